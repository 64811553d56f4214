namespace Brinehold.Engine.UI;

/// <summary>
/// Base of the controls (button, toggle, slider, scroll bar, input field): interactable or not,
/// pressed while a pointer holds it, and tinting its target graphic for its state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool _interactable = true;
    private int _pressCount;

    public SelectableTransition Transition = SelectableTransition.ColorTint;
    public ColorBlock Colors = new();

    /// <summary>The graphic tinted by the transition (defaults to the graphic on this object).</summary>
    public Graphic? TargetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressCount = 0;
            ApplyState(instant: false);
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public bool IsPressed => _pressCount > 0;

    public bool IsSelected { get; private set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintElapsed, _tintDuration;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pressCount = 0;
        if (IsAlive(TargetGraphic)) TargetGraphic!.TintColor = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressCount++;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (_pressCount > 0) _pressCount--;
        ApplyState(instant: false);
    }

    internal virtual void OnSelected() { IsSelected = true; ApplyState(false); }
    internal virtual void OnDeselected() { IsSelected = false; ApplyState(false); }

    /// <summary>The tint the current state asks for.</summary>
    public Color StateColor
    {
        get
        {
            var c = !IsInteractable() ? Colors.DisabledColor
                : IsPressed ? Colors.PressedColor
                : IsSelected ? Colors.SelectedColor
                : Colors.NormalColor;
            return c * Colors.ColorMultiplier;
        }
    }

    private bool _lastInteractable = true;

    protected void ApplyState(bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || !IsAlive(TargetGraphic)) return;
        var target = StateColor;
        if (instant || Colors.FadeDuration <= 0f)
        {
            TargetGraphic!.TintColor = target;
            _tintTo = target;
            _tintDuration = 0f;
            return;
        }
        _tintFrom = TargetGraphic!.TintColor;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = Colors.FadeDuration;
    }

    protected override void Update()
    {
        // A canvas group can switch interaction off from outside; follow it.
        bool now = IsInteractable();
        if (now != _lastInteractable)
        {
            _lastInteractable = now;
            if (!now) _pressCount = 0;
            ApplyState(instant: false);
        }
        if (_tintDuration > 0f && IsAlive(TargetGraphic))
        {
            _tintElapsed += Time.UnscaledDeltaTime;
            float t = Mathf.Clamp01(_tintElapsed / _tintDuration);
            TargetGraphic!.TintColor = t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
            if (t >= 1f) _tintDuration = 0f;
        }
        OnUpdate();
    }

    /// <summary>Per-frame work of a control (called from the selectable's update).</summary>
    protected virtual void OnUpdate() { }
}
