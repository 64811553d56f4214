using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas in screen space covers the screen: its rectangle is the
/// screen size divided by <see cref="ScaleFactor"/> (set by a <see cref="CanvasScaler"/>), and its
/// world space is screen pixels with y from the bottom. Canvases draw in ascending
/// <see cref="SortingOrder"/>; a nested canvas draws with its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortingOrder;

    /// <summary>For a nested canvas: draw as its own layer with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    public bool PixelPerfect;

    /// <summary>The camera of a camera or world-space canvas.</summary>
    public Camera? WorldCamera;

    public float PlaneDistance = 100f;

    [SerializeField] private float _scaleFactor = 1f;

    /// <summary>Canvas units to screen pixels. Positive; a scaler overwrites it every update.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    internal long Order;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The top canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>
    /// The camera that projects this canvas: a world-space canvas's camera; null for screen-space
    /// canvases, whose world space is screen pixels (a camera canvas is laid out and hit like an overlay).
    /// </summary>
    public Camera? EffectiveCamera =>
        RootCanvas.RenderMode == CanvasRenderMode.WorldSpace ? RootCanvas.WorldCamera : null;

    internal bool IsScreenSpace => RootCanvas.RenderMode != CanvasRenderMode.WorldSpace;

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }

    protected override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Warning($"[UI] Canvas on '{Name}' needs a rect transform; create the object with UiFactory.");
    }

    protected override void OnEnable()
    {
        if (Transform is not UI.RectTransform) return;
        UiSystem.For(Runtime).Register(this);
        if (IsRootCanvas) UiSystem.For(Runtime).UpdateCanvas(this);
    }

    protected override void OnDisable() => UiSystem.For(Runtime).Unregister(this);

    /// <summary>Lays out every canvas now: screen size, scale, layout groups and fitters.</summary>
    public static void ForceUpdateCanvases() => UiSystem.For(EngineRuntime.CurrentOrDefault).UpdateCanvases();

    /// <summary>Sizes and places a root screen-space canvas over a screen of the given size.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        var rt = RectTransform;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) ScaleFactor = scaler.ComputeScaleFactor(screen, RenderMode);
        var size = screen / ScaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = screen * 0.5f;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
    }
}
