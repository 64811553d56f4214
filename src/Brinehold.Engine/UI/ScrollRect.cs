using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A scroll view: dragging (or the mouse wheel) moves <see cref="Content"/> inside
/// <see cref="Viewport"/>; put a <see cref="RectMask2D"/> on the viewport to clip, and a graphic
/// that catches rays on it so a press between the content's controls still drags. The content
/// follows the finger, glides on after release (<see cref="Inertia"/>) and stops at its ends; a
/// finger that lands on a gliding list stops it. A press that never moves past the event system's
/// drag threshold stays a tap on the control under it. Positions are also set through the
/// normalised positions (0 = bottom / left, 1 = top / right). Timers run on unscaled time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    /// <summary>How far one step of the mouse wheel moves the content, in the viewport's units.</summary>
    public float ScrollSensitivity = 90f;

    public UiEvent<Vector2> OnValueChanged = new();

    [NonSerializedState] public Vector2 Velocity;

    private bool _dragging;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private Vector2 _lastReported = new(float.NaN, float.NaN);
    private readonly Vector3[] _corners = new Vector3[4];

    private RectTransform ViewRect => IsAlive(Viewport) ? Viewport! : (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float cs = content.Size.ComponentAt(axis), vs = view.Size.ComponentAt(axis);
        float vmin = view.Min.ComponentAt(axis), cmin = content.Min.ComponentAt(axis);
        if (cs <= vs || Mathf.Approximately(cs, vs)) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!Bounds(out var view, out var content) || !IsAlive(Content)) return;
        float hidden = content.Size.ComponentAt(axis) - view.Size.ComponentAt(axis);
        float targetMin = view.Min.ComponentAt(axis) - value * hidden;
        float shift = targetMin - content.Min.ComponentAt(axis);
        var ap = Content!.AnchoredPosition;
        if (axis == 0) ap.X += shift; else ap.Y += shift;
        if (MathF.Abs(shift) > 0.001f) Content.AnchoredPosition = ap;
        ReportIfMoved();
    }

    /// <summary>The viewport rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = ViewRect.Rect;
        content = default;
        if (!IsAlive(Content)) return false;
        Content!.GetWorldCorners(_corners);
        var vr = ViewRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in _corners)
        {
            var p = vr.InverseTransformPoint(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view is treated as view-sized around its pivot, as the view can't scroll it.
        var size = new Vector2(x1 - x0, y1 - y0);
        var min = new Vector2(x0, y0);
        var excess = view.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; size.X = view.Width; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; size.Y = view.Height; }
        content = new Rect(min, size);
        return true;
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted || !Bounds(out var view, out var content)) return offset;
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    private bool PointerLocal(PointerEventData data, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, data.Position,
            GetComponentInParent<Canvas>()?.EffectiveCamera, out local);

    /// <summary>Speed (units a second) above which a finger landing on the list only stops it and taps nothing.</summary>
    public const float CatchSpeed = 100f;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        if (Velocity.Length() > CatchSpeed) eventData.EligibleForClick = false;
        Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsAlive(Content)) return;
        // From the press point, so the content keeps up with the finger across the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition,
                GetComponentInParent<Canvas>()?.EffectiveCamera, out _pointerStart)) return;
        _contentStart = Content!.AnchoredPosition;
        _prevPosition = _contentStart;
        Velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsAlive(Content) || !PointerLocal(eventData, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContent(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsAlive(Content)) return;
        // Turning the wheel up (positive) brings the content above into view: the content moves down.
        Velocity = Vector2.Zero;
        var position = Content!.AnchoredPosition - eventData.ScrollDelta * ScrollSensitivity;
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContent(position);
    }

    private void SetContent(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position != Content!.AnchoredPosition) Content.AnchoredPosition = position;
        ReportIfMoved();
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (!IsAlive(Content)) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content!.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = offset.ComponentAt(axis), v = Velocity.ComponentAt(axis), p = position.ComponentAt(axis);
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; Velocity.X = v; } else { position.Y = p; Velocity.Y = v; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                var clampOffset = CalculateOffset(position - Content.AnchoredPosition);
                position += clampOffset;
                if (clampOffset.X != 0) Velocity.X = 0f;
                if (clampOffset.Y != 0) Velocity.Y = 0f;
            }
            SetContent(position);
        }
        if (_dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
    }

    private void ReportIfMoved()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        _lastReported = n;
        OnValueChanged.Invoke(n);
    }
}
