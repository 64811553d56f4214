using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A perspective camera looking along its transform's +z. Screen points are pixels with y from the
/// bottom of the screen; a screen point's z is its depth along the view direction (negative
/// behind the camera). Viewport points are 0..1 across the camera's own rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>The viewport as fractions of the screen, from the bottom left.</summary>
    public Rect Rect = new(0f, 0f, 1f, 1f);
    /// <summary>Layers this camera draws (bit n selects layer n).</summary>
    public int CullingMask = LayerMask.AllLayers;
    /// <summary>Whether the post-processing volumes apply to this camera's picture.</summary>
    public bool RenderPostProcessing = true;

    /// <summary>Raised for this camera right before the host draws it (position locks go here).</summary>
    public event Action<Camera>? BeforeCull;

    /// <summary>Draw order: lower depths draw first, higher ones over them.</summary>
    public float Depth
    {
        get => _depth;
        set { _depth = value; Runtime.Rendering.CameraDepthChanged(); }
    }

    /// <summary>The main camera of the current engine, or null.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrDefault.Rendering.MainCamera;

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineRuntime.CurrentOrDefault.Rendering.Cameras;

    /// <summary>The viewport in screen pixels, from the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ClampedRect;
            return new Rect(r.X * Screen.Width, r.Y * Screen.Height, r.Width * Screen.Width, r.Height * Screen.Height);
        }
        set
        {
            float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
            Rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0f ? p.Width / p.Height : 1f;
        }
    }

    private Rect ClampedRect
    {
        get
        {
            float x0 = Mathf.Clamp01(Rect.X), y0 = Mathf.Clamp01(Rect.Y);
            float x1 = Mathf.Clamp01(Rect.X + Rect.Width), y1 = Mathf.Clamp01(Rect.Y + Rect.Height);
            return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    private float TanHalfFov => MathF.Tan(Mathf.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>World to camera space: camera at the origin looking along +z, y up, x right.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            // Scale does not belong in a view: use position and rotation only.
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>A world point as a viewport point (0..1 across the viewport) with its depth in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenProjection.ToViewport(world, WorldToCameraMatrix, TanHalfFov, Aspect);

    /// <summary>A world point as a screen pixel (y from the bottom) with its depth in z; z &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => CurrentScreenProjection().WorldToScreenPoint(world);

    /// <summary>The projection as the camera and the screen are now, to project many points with (valid until either changes).</summary>
    public ScreenProjection CurrentScreenProjection() => new(WorldToCameraMatrix, TanHalfFov, Aspect, PixelRect);

    /// <summary>The world point at depth z in front of the camera under viewport point (x, y).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraPoint(new Vector2(viewport.X, viewport.Y), viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The world point at depth z in front of the camera under screen pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        return ViewportToWorldPoint(vp);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dirLocal = ViewportToCameraPoint(new Vector2(viewport.X, viewport.Y), 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rot));
        var near = Transform.Position + Vector3.Transform(dirLocal * NearClipPlane, rot);
        return new Ray(near, dir);
    }

    /// <summary>The ray from the near plane through a screen pixel (y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private Vector3 ViewportToCameraPoint(Vector2 vp, float depth)
    {
        float t = TanHalfFov;
        float x = (vp.X * 2f - 1f) * t * Aspect * depth;
        float y = (vp.Y * 2f - 1f) * t * depth;
        return new Vector3(x, y, depth);
    }

    internal void RaiseBeforeCull() => EventDispatch.Raise(BeforeCull, this);

    protected override void OnEnable() => Runtime.Rendering.Add(this);
    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
