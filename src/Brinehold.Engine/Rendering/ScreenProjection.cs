using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A camera's world-to-screen projection as it stood when taken (<see cref="Camera.CurrentScreenProjection"/>):
/// the view, the field of view, the aspect and the pixel rectangle worked out once, for projecting
/// many points. Gives exactly what <see cref="Camera.WorldToScreenPoint"/> gives while the camera and
/// the screen stay as they were. The default one, of no camera, leaves points as they are: an overlay
/// canvas's points are screen pixels already.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly bool _projects;
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _tanHalfFov;
    private readonly float _aspect;
    private readonly Rect _pixels;

    internal ScreenProjection(Matrix4x4 worldToCamera, float tanHalfFov, float aspect, Rect pixels)
    {
        _projects = true;
        _worldToCamera = worldToCamera;
        _tanHalfFov = tanHalfFov;
        _aspect = aspect;
        _pixels = pixels;
    }

    /// <summary>A world point as a screen pixel (y from the bottom) with its depth in z; z &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (!_projects) return world;
        var vp = ToViewport(world, _worldToCamera, _tanHalfFov, _aspect);
        return new Vector3(_pixels.X + vp.X * _pixels.Width, _pixels.Y + vp.Y * _pixels.Height, vp.Z);
    }

    /// <summary>A world point as a viewport point (0..1 across the viewport) with its depth in z.</summary>
    internal static Vector3 ToViewport(Vector3 world, in Matrix4x4 worldToCamera, float tanHalfFov, float aspect)
    {
        var v = Vector3.Transform(world, worldToCamera);
        float z = v.Z;
        // A point on the camera plane has no projection; keep it finite.
        float w = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        float nx = v.X / (w * tanHalfFov * aspect);
        float ny = v.Y / (w * tanHalfFov);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, z);
    }
}
