using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

/// <summary>
/// The menu's pictures, painted once in code through <see cref="SpriteArt"/> in the game's one
/// palette: tab icons, the tab bar and its highlight, the season banner, day tiles in their
/// states, reward pictures, arrows, the gear, slider knob and check mark. Shared frames, buttons
/// and currency icons come from <see cref="NavalArt"/>. Headless (no painter) the pictures are
/// blank at their sizes.
/// </summary>
public static partial class MenuArt
{
    public static Color Ink => P.Ink;
    public static Color Navy => P.Navy;
    public static Color NavyLight => P.NavyLight;
    public static Color Steel => P.Steel;
    public static Color SteelLight => P.SteelLight;
    public static Color Foam => P.Foam;
    public static Color Brass => P.Brass;
    public static Color Signal => P.Signal;
    public static Color Go => P.Go;
    public static Color Shade => P.Shade;

    public const string TabBarId = "menu.tabbar";
    public const string TabHighlightId = "menu.tab.highlight";
    public const string SeasonBannerId = "menu.season.banner";
    public const string DayNormalId = "menu.day.normal";
    public const string DaySelectedId = "menu.day.selected";
    public const string DayBossId = "menu.day.boss";
    public const string DaySelectedBossId = "menu.day.boss.selected";
    public const string ChestId = "menu.chest";
    public const string ClaimedId = "menu.claimed";
    public const string RedDotId = "menu.reddot";
    public const string ArrowLeftId = "menu.arrow.left";
    public const string ArrowRightId = "menu.arrow.right";
    public const string GearId = "menu.gear";
    public const string KnobId = "menu.knob";
    public const string CheckId = "menu.check";

    private static readonly PaintedArtSet s_art = new(TabBarId, RegisterAll);

    public static Sprite Panel => NavalArt.Get(NavalArt.Panel);
    public static Sprite PanelDark => NavalArt.Get(NavalArt.PanelDark);
    public static Sprite Frame => NavalArt.Get(NavalArt.Frame);
    public static Sprite Bar => NavalArt.Get(NavalArt.Bar);
    public static Sprite BarFill => NavalArt.Get(NavalArt.BarFill);
    public static Sprite RoundButton => NavalArt.Button(NavalButtonStyle.Danger, NavalButtonState.Normal);
    public static Sprite PlayButton => NavalArt.Button(NavalButtonStyle.Confirm, NavalButtonState.Normal);
    public static Sprite Coin => NavalArt.Get(NavalArt.IconGold);
    public static Sprite Barrel => NavalArt.Get(NavalArt.IconOil);
    public static Sprite Energy => NavalArt.Get(NavalArt.IconEnergy);
    public static Sprite Challenge => NavalArt.Get(NavalArt.IconStar);

    public static Sprite TabBar => Get(TabBarId);
    public static Sprite TabHighlight => Get(TabHighlightId);
    public static Sprite SeasonBanner => Get(SeasonBannerId);
    public static Sprite DayTileNormal => Get(DayNormalId);
    public static Sprite DayTileSelected => Get(DaySelectedId);
    public static Sprite DayTileBoss => Get(DayBossId);
    public static Sprite DayTileSelectedBoss => Get(DaySelectedBossId);
    public static Sprite Chest => Get(ChestId);
    public static Sprite Claimed => Get(ClaimedId);
    public static Sprite RedDot => Get(RedDotId);
    public static Sprite ArrowLeft => Get(ArrowLeftId);
    public static Sprite ArrowRight => Get(ArrowRightId);
    public static Sprite Gear => Get(GearId);
    public static Sprite Knob => Get(KnobId);
    public static Sprite Check => Get(CheckId);

    /// <summary>The id of a tab's icon, bright when its tab is selected.</summary>
    public static string TabIconId(MenuPageId page, bool selected) =>
        "menu.tab." + page.ToString().ToLowerInvariant() + (selected ? ".selected" : "");

    public static Sprite TabIcon(MenuPageId page, bool selected) => Get(TabIconId(page, selected));

    /// <summary>A chest's closed picture by sprite id: every chest shows the menu's chest until chests have their own art.</summary>
    public static Sprite? ChestSprite(string id) => SpriteArt.TryGet(id, out var sprite) ? sprite : Chest;

    private static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    /// <summary>Registers every recipe once per process; the recipes are pure, so this is safe to repeat.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered()
    {
        NavalArt.EnsureRegistered();
        s_art.EnsureRegistered();
    }

    private static void RegisterAll()
    {
        RegisterFrames();
        RegisterTiles();
        RegisterIcons();
    }
}
