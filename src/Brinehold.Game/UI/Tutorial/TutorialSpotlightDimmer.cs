/*
 * Draws the dim layer and answers its hit tests from one rectangle, _spotlightRect, kept in the
 * local space of canvasRoot. ShowFullDim, SetTarget and SetCanvasRect choose between no hole, a
 * hole that follows a target and a fixed hole. A target's hole is measured again on SetTarget, on
 * RefreshSpotlightRect and at each mesh build, while a fixed one stays as given. The mesh build
 * converts the hole to the layer's own space, whereas hit tests compare in canvas space.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

/// <summary>
/// The tutorial's full-screen dim layer: one quad over its rectangle, or four quads around a
/// rectangular hole. Touches inside the hole pass to what lies below; elsewhere the layer catches
/// them. A touch on it counts as a touch on interactive UI (see <see cref="BattleInputGate"/>).
/// </summary>
public sealed class TutorialSpotlightDimmer : Graphic, IBattleInputBlocker
{
    /// <summary>
    /// Scratch buffer shared by all instances; its contents only hold within one RecomputeHole
    /// call.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    public RectTransform? canvasRoot;
    public RectTransform? target;
    public Vector2 padding = new(24f, 24f);
    public bool hasSpotlight;
    private Rect _spotlightRect;
    private bool _usesCanvasRect;

    public Rect SpotlightRect => _spotlightRect;
    /// <summary>
    /// The flag alone is not enough: a hole also needs a target or a fixed rectangle to take its
    /// shape from.
    /// </summary>
    public bool HasSpotlight => hasSpotlight && (target is not null || _usesCanvasRect);

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = true;
        FillCanvasRoot();
    }

    /// <summary>
    /// Keeps a root that is already set; the mode setters call it again in case no parent canvas
    /// was found in Awake.
    /// </summary>
    private void FillCanvasRoot()
    {
        if (canvasRoot is null) canvasRoot = GameObject.GetComponentInParent<Canvas>()?.RectTransform;
    }

    private static Camera? CameraOf(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        // An overlay canvas has no camera, and the screen conversions expect null for it.
        return canvas is null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
    }

    public void ShowFullDim()
    {
        FillCanvasRoot();
        target = null;
        hasSpotlight = false;
        _usesCanvasRect = false;
    }

    public void SetTarget(RectTransform? newTarget, Vector2 newPadding)
    {
        FillCanvasRoot();
        target = newTarget;
        padding = newPadding;
        // Must be cleared before RecomputeHole, which returns early while a fixed rectangle is in
        // use.
        _usesCanvasRect = false;
        hasSpotlight = newTarget is not null;
        RecomputeHole();
    }

    public void SetCanvasRect(Rect canvasRect)
    {
        FillCanvasRoot();
        target = null;
        // Taken as it is, in canvasRoot's local space, with neither padding nor clamping.
        _spotlightRect = canvasRect;
        hasSpotlight = true;
        _usesCanvasRect = true;
    }

    public void RefreshSpotlightRect() => RecomputeHole();

    private void RecomputeHole()
    {
        if (!HasSpotlight || canvasRoot is null || _usesCanvasRect || target is null || !EngineObject.IsAlive(target)) return;
        target.GetWorldCorners(s_corners);
        var camera = CameraOf(canvasRoot);
        // Infinite starting bounds let the first converted corner replace them. If no corner
        // converts, minX stays infinite and the previous rectangle is kept.
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var corner in s_corners)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(camera, corner);
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRoot, screen, camera, out var p)) continue;
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        if (float.IsInfinity(minX)) return;
        var r = canvasRoot.Rect;
        // Padding is added first, then cut at the canvas edge: with an edge at -960, minX -950 and
        // padding 24 give -974, clamped to -960.
        float xMin = Math.Clamp(minX - padding.X, r.XMin, r.XMax);
        float yMin = Math.Clamp(minY - padding.Y, r.YMin, r.YMax);
        float xMax = Math.Clamp(maxX + padding.X, r.XMin, r.XMax);
        float yMax = Math.Clamp(maxY + padding.Y, r.YMin, r.YMax);
        _spotlightRect = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (canvasRoot is null) return;
        var own = RectTransform.Rect;
        if (!HasSpotlight)
        {
            AddQuad(vh, own.XMin, own.YMin, own.XMax, own.YMax);
            return;
        }
        RecomputeHole();
        var a = RectTransform.InverseTransformPoint(canvasRoot.TransformPoint(new Vector3(_spotlightRect.XMin, _spotlightRect.YMin, 0f)));
        var b = RectTransform.InverseTransformPoint(canvasRoot.TransformPoint(new Vector3(_spotlightRect.XMax, _spotlightRect.YMax, 0f)));
        // Min and max put the corners back in order if the conversion flips an axis.
        float hx = MathF.Min(a.X, b.X), hy = MathF.Min(a.Y, b.Y);
        float hw = MathF.Max(a.X, b.X) - hx, hh = MathF.Max(a.Y, b.Y) - hy;
        // The side strips take the full height and the other two only the hole's width, so no
        // strips overlap and darken twice. For a layer from -960 to 960 and a hole from -100 to
        // 100, the sides cover -960 to -100 and 100 to 960.
        AddQuad(vh, own.XMin, own.YMin, hx, own.YMax);
        AddQuad(vh, hx + hw, own.YMin, own.XMax, own.YMax);
        AddQuad(vh, hx, hy + hh, hx + hw, own.YMax);
        AddQuad(vh, hx, own.YMin, hx + hw, hy);
    }

    private void AddQuad(VertexHelper vh, float xMin, float yMin, float xMax, float yMax)
    {
        // A hole touching the layer's edge leaves a strip of zero width or height, which is
        // skipped.
        if (xMax - xMin <= 0f || yMax - yMin <= 0f) return;
        // Indices count from the vertices already added: the second quad starts at 4 and uses 4,
        // 5, 6 and 4, 6, 7.
        int i = vh.CurrentVertCount;
        vh.AddVert(new Vector2(xMin, yMin), Color, new Vector2(0f, 0f));
        vh.AddVert(new Vector2(xMin, yMax), Color, new Vector2(0f, 1f));
        vh.AddVert(new Vector2(xMax, yMax), Color, new Vector2(1f, 1f));
        vh.AddVert(new Vector2(xMax, yMin), Color, new Vector2(1f, 0f));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i, i + 2, i + 3);
    }

    protected override bool HitTestShape(Vector2 screenPoint, Camera? camera)
    {
        // True means the layer catches the touch, which is also the answer when the point cannot
        // be converted.
        if (!HasSpotlight || canvasRoot is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRoot, screenPoint, camera, out var p)) return true;
        return !_spotlightRect.Contains(p);
    }
}
