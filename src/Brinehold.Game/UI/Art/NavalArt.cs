namespace Brinehold.UI;

/// <summary>
/// The shared art of every screen, painted in code through <see cref="SpriteArt"/>: frames,
/// buttons in their states and the icons, in <see cref="NavalPalette"/>'s colours. Content names
/// art by these ids; the recipes register at launch and on first use.
/// </summary>
public static partial class NavalArt
{
    public const string Panel = "naval.panel";
    public const string PanelDark = "naval.panel.dark";
    public const string Frame = "naval.frame";
    public const string FrameTrim = "naval.frame.trim";
    public const string Bar = "naval.bar";
    public const string BarFill = "naval.bar.fill";
    public const string Round = "naval.round";
    public const string Glow = "naval.glow";

    public const string IconGold = "naval.icon.gold";
    public const string IconOil = "naval.icon.oil";
    public const string IconEnergy = "naval.icon.energy";
    public const string IconGun = "naval.icon.gun";
    public const string IconMissile = "naval.icon.missile";
    public const string IconMissile2 = "naval.icon.missile2";
    public const string IconDrone = "naval.icon.drone";
    public const string IconHypersonic = "naval.icon.hypersonic";
    public const string IconFreeze = "naval.icon.freeze";
    public const string IconHealth = "naval.icon.health";
    public const string IconPause = "naval.icon.pause";
    public const string IconClose = "naval.icon.close";
    public const string IconStar = "naval.icon.star";
    public const string IconLock = "naval.icon.lock";

    /// <summary>Side of the square icon drawings, in pixels.</summary>
    public const int IconSize = 128;

    private static readonly PaintedArtSet s_art = new(Panel, RegisterAll);

    /// <summary>The sprite of the art <paramref name="id"/> (a blank stand-in, with a warning, for an unknown id).</summary>
    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    /// <summary>The id of the button art of <paramref name="style"/> in <paramref name="state"/>.</summary>
    public static string ButtonId(NavalButtonStyle style, NavalButtonState state) => (style, state) switch
    {
        (NavalButtonStyle.Primary, NavalButtonState.Normal) => "naval.button.primary",
        (NavalButtonStyle.Primary, NavalButtonState.Pressed) => "naval.button.primary.pressed",
        (NavalButtonStyle.Secondary, NavalButtonState.Normal) => "naval.button.secondary",
        (NavalButtonStyle.Secondary, NavalButtonState.Pressed) => "naval.button.secondary.pressed",
        (NavalButtonStyle.Danger, NavalButtonState.Normal) => "naval.button.danger",
        (NavalButtonStyle.Danger, NavalButtonState.Pressed) => "naval.button.danger.pressed",
        (NavalButtonStyle.Confirm, NavalButtonState.Normal) => "naval.button.confirm",
        (NavalButtonStyle.Confirm, NavalButtonState.Pressed) => "naval.button.confirm.pressed",
        // One disabled look for every family: a greyed button must not read as any action.
        (_, NavalButtonState.Disabled) => "naval.button.disabled",
        _ => "naval.button.secondary",
    };

    public static Sprite Button(NavalButtonStyle style, NavalButtonState state) => Get(ButtonId(style, state));

    /// <summary>Registers every recipe once per process; the recipes are pure, so this is safe to repeat.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered() => s_art.EnsureRegistered();

    private static void RegisterAll()
    {
        RegisterFrames();
        RegisterButtons();
        RegisterIcons();
        RegisterHud();
    }
}
