/*
 * Keeps the canvases of one engine, lays them out and flattens their trees into sorted layers of
 * graphics. UpdateCanvases fits and lays out the active root canvases; CollectLayers then walks
 * them, carrying alpha, ray-cast blocking and clip down from parent to child. Layout has to come
 * first, because the clip rectangles are taken from the transforms as they stand during the walk.
 * The layers are pooled and shared between calls, so a result holds only until the next
 * CollectLayers.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brinehold.Engine.UI;

/// <summary>
/// The UI state of one engine: its canvases in creation order, its event system, and the passes
/// over the UI trees (layout, drawing, ray casts) that visit graphics in draw order.
/// </summary>
internal sealed class UiSystem
{
    /// <summary>
    /// Weak keys: an entry does not keep its engine alive, and the UI state goes when the engine is
    /// collected.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineRuntime, UiSystem> s_systems = new();
    /// <summary>
    /// Shared by the systems of all engines, hence the interlocked increment in Register.
    /// </summary>
    private static long s_order;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Layer> _layers = new();
    private readonly Stack<Layer> _layerPool = new();

    public static UiSystem For(EngineRuntime runtime) => s_systems.GetValue(runtime, static _ => new UiSystem());

    public EventSystem? EventSystem;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Register(Canvas canvas)
    {
        // Registering twice keeps the first order; a canvas that was unregistered and comes back
        // gets a new, higher one.
        if (_canvases.Contains(canvas)) return;
        canvas.Order = Interlocked.Increment(ref s_order);
        _canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void UpdateCanvases()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        // Iterates over a copy, so a canvas registered or removed during layout does not break the
        // loop.
        foreach (var c in _canvases.ToArray())
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            UpdateCanvas(c, screen);
        }
    }

    /// <summary>
    /// Frame and screen size of the last query update; -1 means none was made inside a frame.
    /// </summary>
    private int _queryFrame = -1;
    private Vector2 _queryScreen;

    /// <summary>
    /// Brings the canvases up to date for a query (a ray cast): once per frame while the engine runs
    /// a frame, every time outside one (tools and tests change things between calls).
    /// </summary>
    public void UpdateCanvasesForQuery(EngineRuntime runtime)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        // A changed screen size forces a new layout even within the same frame.
        if (runtime.InFrame && _queryFrame == runtime.Clock.FrameCount && _queryScreen == screen) return;
        UpdateCanvases();
        // An update made outside a frame is stored as -1, so it cannot stand in for the next one
        // inside a frame.
        _queryFrame = runtime.InFrame ? runtime.Clock.FrameCount : -1;
        _queryScreen = screen;
    }

    public void UpdateCanvas(Canvas c) => UpdateCanvas(c, new Vector2(Screen.Width, Screen.Height));

    private static void UpdateCanvas(Canvas c, Vector2 screen)
    {
        if (c.IsScreenSpace) c.FitToScreen(screen);
        LayoutRebuilder.Rebuild(c.RectTransform);
    }

    // ---- draw-order traversal ----

    /// <summary>One graphic as the passes see it.</summary>
    internal struct Entry
    {
        public Graphic Graphic;
        public float Alpha;
        public bool BlocksRaycasts;
        public Rect? Clip;
    }

    /// <summary>A canvas (or a nested canvas that overrides sorting) and its graphics in draw order.</summary>
    internal sealed class Layer
    {
        public Canvas Canvas = null!;
        public int SortingOrder;
        public long Order;
        public readonly List<Entry> Entries = new();
    }

    /// <summary>Walks every active root canvas; layers come out in draw order (lowest sort first).</summary>
    public List<Layer> CollectLayers()
    {
        // Empties last call's layers into the pool, so their entry lists keep their capacity.
        foreach (var l in _layers) { l.Entries.Clear(); _layerPool.Push(l); }
        _layers.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var layer = NewLayer(c);
            Walk(c.Transform, layer, 1f, true, null, c.EffectiveCamera, isLayerRoot: true);
        }
        _layers.Sort(static (a, b) =>
        {
            int k = a.SortingOrder.CompareTo(b.SortingOrder);
            // List.Sort is not stable, so equal sorting orders are settled by registration order:
            // the later canvas draws on top.
            return k != 0 ? k : a.Order.CompareTo(b.Order);
        });
        return _layers;
    }

    private Layer NewLayer(Canvas c)
    {
        var layer = _layerPool.Count > 0 ? _layerPool.Pop() : new Layer();
        layer.Canvas = c;
        layer.SortingOrder = c.SortingOrder;
        layer.Order = c.Order;
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Visits a parent before its children and siblings by index, which gives the draw order. The
    /// alpha, blocks and clip parameters are by value, so changes made here reach the descendants
    /// but not the siblings.
    /// </summary>
    private void Walk(Transform t, Layer layer, float alpha, bool blocks, Rect? clip, Camera? camera, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!isLayerRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled && nested.OverrideSorting)
            {
                var inner = NewLayer(nested);
                // The nested canvas leaves its parent's layer but still inherits alpha, blocking,
                // clip and camera. Passing isLayerRoot as true stops the same object from being
                // taken as nested again, which would recurse without end.
                Walk(t, inner, alpha, blocks, clip, camera, isLayerRoot: true);
                return;
            }
        }
        Graphic? graphic = null;
        Rect? childClip = clip;
        foreach (var comp in go.ComponentList)
        {
            switch (comp)
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    // Groups multiply: 0.5 inside 0.5 gives 0.25, while a group that ignores its
                    // parents starts again from its own alpha.
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case Graphic gr when gr.Enabled && !gr.IsDestroyed && graphic is null:
                    graphic = gr;
                    break;
                case IUiClipper m when ((Behaviour)m).Enabled && !((Behaviour)m).IsDestroyed && t is RectTransform rt:
                    var r = RectTransformUtility.ScreenBounds(rt, camera);
                    // Narrows the clip for the children only; this object's own graphic keeps the
                    // inherited one.
                    childClip = childClip is { } cc ? Intersect(cc, r) : r;
                    break;
            }
        }
        if (graphic is not null)
        {
            // Added after the component loop, so a canvas group on the same object counts whatever
            // the component order.
            bool hiddenByMask = go.GetComponent<Mask>() is { Enabled: true, ShowMaskGraphic: false };
            if (!hiddenByMask) layer.Entries.Add(new Entry { Graphic = graphic, Alpha = alpha, BlocksRaycasts = blocks, Clip = clip });
            else layer.Entries.Add(new Entry { Graphic = graphic, Alpha = 0f, BlocksRaycasts = blocks, Clip = clip });
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), layer, alpha, blocks, childClip, camera, isLayerRoot: false);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not meet give an empty one, not a negative size: X spans 0..10 and
        // 20..30 yield 20..20.
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
