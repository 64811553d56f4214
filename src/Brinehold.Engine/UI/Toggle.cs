namespace Brinehold.Engine.UI;

/// <summary>An on/off control: a click flips it; its <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;

    /// <summary>The check mark, shown only while on.</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    public UiEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsAlive(Group)) Group!.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsAlive(Group)) Group!.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && IsAlive(Group) && !Group!.AllowSwitchOff && Group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && IsAlive(Group)) Group!.NotifyOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (IsAlive(Graphic)) Graphic!.TintColor = Graphic.TintColor.WithAlpha(_isOn ? 1f : 0f);
    }
}
