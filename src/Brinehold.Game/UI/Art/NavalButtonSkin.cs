namespace Brinehold.UI;

/// <summary>
/// Shows a button's state with the shared button art: the normal, pressed or disabled plate on
/// its target image. The colour tint is switched off so the plate keeps its own colours.
/// </summary>
public sealed class NavalButtonSkin : Behaviour
{
    public NavalButtonStyle Style = NavalButtonStyle.Secondary;
    public Selectable? Target;
    public Image? Plate;

    private NavalButtonState _shown = (NavalButtonState)(-1);
    private NavalButtonStyle _shownStyle;

    /// <summary>The look the button has now.</summary>
    public NavalButtonState State =>
        !IsAlive(Target) || !Target!.IsInteractable() ? NavalButtonState.Disabled
        : Target.IsPressed ? NavalButtonState.Pressed
        : NavalButtonState.Normal;

    /// <summary>Skins <paramref name="button"/> in <paramref name="style"/>, with its target graphic as the plate.</summary>
    public static NavalButtonSkin Apply(Selectable button, NavalButtonStyle style)
    {
        var skin = button.GameObject.GetComponent<NavalButtonSkin>() ?? button.GameObject.AddComponent<NavalButtonSkin>();
        skin.Style = style;
        skin.Target = button;
        skin.Plate = button.TargetGraphic as Image ?? button.GameObject.GetComponent<Image>();
        button.Transition = SelectableTransition.None;
        skin.Refresh();
        return skin;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Puts the art of the current state on the plate when it changed.</summary>
    public void Refresh()
    {
        if (!IsAlive(Plate)) return;
        var state = State;
        if (state == _shown && Style == _shownStyle && Plate!.Sprite is not null) return;
        _shown = state;
        _shownStyle = Style;
        Plate!.Sprite = NavalArt.Button(Style, state);
        Plate.Type = ImageType.Sliced;
        Plate.Color = Color.White;
    }
}
