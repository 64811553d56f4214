/*
 * Maps pointer positions to a number, and the number back to anchors. A press or drag goes through
 * SetFromPointer to NormalizedValue, then Value, and ends in Set, the only method that writes the
 * stored value. Set clamps, rounds if asked, redraws through UpdateVisuals and only then calls the
 * listeners. The range may run backwards (MinValue above MaxValue), since Set orders the two ends
 * before clamping.
 */
using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along its rectangle; the fill rectangle's anchors and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private float _value;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    public UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0, since it has no span to measure the value against.
        get => MinValue == MaxValue ? 0f : Mathf.InverseLerp(MinValue, MaxValue, _value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Forced, so the stored value is clamped to the range and the anchors are redrawn even
        // when it is unchanged; listeners stay silent.
        Set(_value, notify: false, force: true);
    }

    private void Set(float input, bool notify, bool force = false)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // NaN would pass through Math.Clamp and never equal the stored value, so it becomes the
        // lower end.
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value && !force) return;
        _value = v;
        UpdateVisuals();
        if (notify && !force) OnValueChanged.Invoke(v);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (IsAlive(FillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // With n = 0.25, LeftToRight fills X from 0 to 0.25 and RightToLeft from 0.75 to 1;
            // the other axis keeps its full 0..1 span.
            if (Axis == 0) { if (Reversed) min.X = 1f - n; else max.X = n; }
            else { if (Reversed) min.Y = 1f - n; else max.Y = n; }
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (IsAlive(HandleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            if (Axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            HandleRect!.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData data)
    {
        // The fill's anchors are fractions of its parent, so the pointer is measured in that same
        // rectangle; without one, the slider's own rectangle serves.
        var area = (FillRect?.Parent as RectTransform) ?? RectTransform;
        var canvas = GetComponentInParent<Canvas>();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, data.Position, canvas?.EffectiveCamera, out var local)) return;
        var r = area.Rect;
        float t = Axis == 0 ? Mathf.InverseLerp(r.XMin, r.XMax, local.X) : Mathf.InverseLerp(r.YMin, r.YMax, local.Y);
        // Mirrors as UpdateVisuals does: a RightToLeft press a quarter of the way from the left
        // gives 0.75.
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
