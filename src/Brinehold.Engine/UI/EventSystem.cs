/*
 * Routes each touch of the frame by phase to Press, Move or Release, which share one
 * PointerEventData per finger id through _pointers. Hit queries run through the static RaycastAll,
 * which walks layers and their graphics backwards so that the topmost hit comes first. The press
 * fixes the click, press and drag targets, and later phases reuse them; a release looks up the
 * click handler under the pointer only to compare it. ExecuteEvents finds and calls the handlers,
 * so the code here decides which object gets an event and in what order.
 */
using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Turns this frame's touches (the mouse is pointer 0) into UI events: each pointer is ray-cast
/// against the canvases (highest sort order first, then the graphic drawn last first), a press
/// goes to the first down handler up the hierarchy, a release over the object that would take the
/// click clicks it, and movement past <see cref="DragThreshold"/> starts a drag. One per scene.
/// </summary>
[ExecutionOrder(-1500)]
public sealed class EventSystem : Behaviour
{
    /// <summary>
    /// Keyed by finger id. A press replaces the entry, and moves or releases without one are
    /// ignored.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Reused by RaycastFirst and overwritten by each call, so take what is needed before the next
    /// query.
    /// </summary>
    private readonly List<RaycastResult> _hits = new(16);

    /// <summary>Pixels a pointer must move before a drag begins.</summary>
    public int DragThreshold = 10;

    /// <summary>The enabled event system of the running engine, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var es = UiSystem.For(EngineRuntime.CurrentOrDefault).EventSystem;
            return IsAlive(es) && es!.IsActiveAndEnabled ? es : null;
        }
    }

    /// <summary>The control that last took a press (input fields type while selected).</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    protected override void OnEnable()
    {
        var ui = UiSystem.For(Runtime);
        // The first active system keeps the slot; a later one takes it only when the holder is
        // dead or inactive.
        if (!IsAlive(ui.EventSystem) || !ui.EventSystem!.IsActiveAndEnabled) ui.EventSystem = this;
    }

    protected override void OnDisable()
    {
        var ui = UiSystem.For(Runtime);
        // Only the holder clears the slot, so disabling a second system leaves the current one in
        // place.
        if (ui.EventSystem == this) ui.EventSystem = null;
        // A finger still down is forgotten here: its later moves and release find no entry until
        // it presses again.
        _pointers.Clear();
    }

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (CurrentSelectedGameObject == selected) return;
        var old = CurrentSelectedGameObject;
        // Set before the callbacks, so they read the new selection and selecting the same object
        // again returns at once.
        CurrentSelectedGameObject = selected;
        if (old is not null && IsAlive(old)) ExecuteEvents.Execute<Selectable>(old, s => s.OnDeselected());
        if (selected is not null) ExecuteEvents.Execute<Selectable>(selected, s => s.OnSelected());
    }

    /// <summary>The tracked state of a pointer that is down, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>True when the pointer's last ray cast hit a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.GameObject is { } go && IsAlive(go);

    /// <summary>Every graphic under <paramref name="screenPosition"/>, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => RaycastAll(Runtime, screenPosition, results);

    internal static void RaycastAll(EngineRuntime runtime, Vector2 point, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var ui = UiSystem.For(runtime);
        // Must come before CollectLayers, so the layers and rectangles tested below are read after
        // the canvas update.
        ui.UpdateCanvasesForQuery(runtime);
        var layers = ui.CollectLayers();
        for (int li = layers.Count - 1; li >= 0; li--)
        {
            var layer = layers[li];
            var raycaster = Raycaster(layer.Canvas);
            // Without an enabled raycaster the whole layer is skipped, and the point falls through
            // to the layers below.
            if (raycaster is null) continue;
            var camera = layer.Canvas.EffectiveCamera;
            if (!layer.Canvas.IsScreenSpace && camera is null) continue;
            var entries = layer.Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                var g = e.Graphic;
                if (!g.RaycastTarget || !e.BlocksRaycasts) continue;
                // Clip edges are inclusive: with XMin 0 and XMax 100, a point at x = 100 still
                // passes.
                if (e.Clip is { } clip && !(point.X >= clip.XMin && point.X <= clip.XMax && point.Y >= clip.YMin && point.Y <= clip.YMax)) continue;
                if (raycaster.IgnoreReversedGraphics && IsReversed(g.Transform, point, camera)) continue;
                if (!RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, point, camera)) continue;
                if (!g.HitTestShape(point, camera)) continue;
                if (!PassesFilters(g.Transform, point, camera)) continue;
                results.Add(new RaycastResult
                {
                    GameObject = g.GameObject, Graphic = g, Canvas = layer.Canvas,
                    SortingOrder = layer.SortingOrder, Depth = i, ScreenPosition = point,
                });
            }
        }
    }

    private static GraphicRaycaster? Raycaster(Canvas canvas)
    {
        // A nested canvas without a raycaster borrows the root's; if the one found is disabled the
        // result is null, with no second fallback.
        var r = canvas.GetComponent<GraphicRaycaster>() ?? canvas.RootCanvas.GetComponent<GraphicRaycaster>();
        return r is not null && r.Enabled ? r : null;
    }

    // A graphic turned away from the viewer (its face points along the ray) is not hit.
    private static bool IsReversed(Transform t, Vector2 point, Camera? camera)
    {
        var facing = t.TransformDirection(Vector3.UnitZ);
        var ray = camera is null ? Vector3.UnitZ : camera.ScreenPointToRay(point).Direction;
        // In an overlay an unturned graphic gives 1 and can be hit; a half turn about y gives -1,
        // and edge-on gives 0, which also counts as reversed.
        return Vector3.Dot(facing, ray) <= 0f;
    }

    /// <summary>
    /// Climbs from the graphic to the root, and one refusing filter rejects the hit. An ignoring
    /// group silences only the canvas groups checked after it; other filters higher up are still
    /// asked.
    /// </summary>
    private static bool PassesFilters(Transform start, Vector2 point, Camera? camera)
    {
        bool ignoreParentGroups = false;
        for (var t = start; t is not null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.GameObject.ComponentList)
            {
                // The climb ends at a canvas with its own sorting, but only after the remaining
                // components of that object are checked.
                if (c is Canvas { Enabled: true, OverrideSorting: true }) stop = true;
                if (c is not ICanvasRaycastFilter f || c.IsDestroyed) continue;
                if (c is Behaviour { Enabled: false }) continue;
                if (c is CanvasGroup g)
                {
                    if (ignoreParentGroups) continue;
                    if (g.IgnoreParentGroups) ignoreParentGroups = true;
                }
                if (!f.IsRaycastLocationValid(point, camera)) return false;
            }
            if (stop) break;
        }
        return true;
    }

    protected override void Update()
    {
        var touches = Runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++) Process(touches[i]);
        float scroll = Runtime.Input.ScrollDelta;
        if (scroll != 0f)
        {
            // Scrolling uses its own event data, so the tracked press and drag of pointer 0 stay
            // untouched.
            var data = new PointerEventData(0) { Position = Runtime.Input.MousePosition, ScrollDelta = new Vector2(0f, scroll) };
            data.PointerCurrentRaycast = RaycastFirst(data.Position);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(data.PointerCurrentRaycast.GameObject, h => h.OnScroll(data));
        }
    }

    private RaycastResult RaycastFirst(Vector2 point)
    {
        RaycastAll(Runtime, point, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    private void Process(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(touch);
                break;
            case TouchPhase.Moved:
            // A still finger is ray-cast again too, since the UI may have moved beneath it.
            case TouchPhase.Stationary:
                if (_pointers.TryGetValue(touch.FingerId, out var moving)) Move(moving, touch);
                break;
            default:
                if (_pointers.TryGetValue(touch.FingerId, out var released)) Release(released, touch);
                break;
        }
    }

    private void Press(Touch touch)
    {
        var data = new PointerEventData(touch.FingerId)
        {
            Position = touch.Position,
            PressPosition = touch.Position,
            Button = touch.Button,
            EligibleForClick = true,
        };
        // Stored before any handler runs, so GetPointer already finds this press from inside
        // OnPointerDown.
        _pointers[touch.FingerId] = data;
        var hit = RaycastFirst(touch.Position);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        var go = hit.GameObject;
        data.RawPointerPress = go;
        data.PointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(data));
        // With no down handler, the click target counts as pressed and so still receives the
        // pointer-up.
        data.PointerPress = press ?? data.PointerClick;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
        var selectable = ExecuteEvents.GetEventHandler<Selectable>(data.PointerPress ?? go);
        // Null when no selectable is found, so a press on empty space clears the selection.
        SetSelectedGameObject(selectable);
    }

    private void Move(PointerEventData data, Touch touch)
    {
        // Taken before Position is overwritten, or the delta would be zero.
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.PointerCurrentRaycast = RaycastFirst(touch.Position);
        if (data.PointerDrag is null || !IsAlive(data.PointerDrag)) return;
        // Measured from the press point, not the last move: from (100, 100) to (106, 108) is
        // exactly 10 pixels, which starts a drag at the default threshold.
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            // When one object takes both press and drag, the press survives and can still end in a
            // click.
            if (data.PointerPress != data.PointerDrag)
            {
                // A drag taken by a parent (a scroll view) cancels the press on the child.
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.PointerClick = null;
            }
        }
        // The move that starts a drag also sends its first OnDrag; a finger that has not moved
        // sends none.
        if (data.Dragging && data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Release(PointerEventData data, Touch touch)
    {
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.PointerCurrentRaycast = RaycastFirst(touch.Position);
        // Handlers run in the order up, click, end drag. PointerPress is null here if a drag
        // cancelled the press.
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast.GameObject);
        // Handlers are compared, not the graphics hit: pressing a button's label and releasing on
        // its icon clicks, as both resolve to the button. Phases other than Ended never click.
        if (touch.Phase == TouchPhase.Ended && data.EligibleForClick && data.PointerClick is not null && data.PointerClick == clickTarget)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerClick, h => h.OnPointerClick(data));
        if (data.Dragging && data.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        // Needed because pointer 0 keeps its entry after release.
        data.Dragging = false;
        data.PointerPress = null;
        // The mouse stays tracked (it still hovers); a lifted finger is gone.
        if (touch.FingerId != 0) _pointers.Remove(touch.FingerId);
    }
}
