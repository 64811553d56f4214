using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>
/// The menu's pictures and colours: tab icons, season banner, day tiles in their states, reward
/// pictures, buttons and panels. Each picture is painted once in code; without a painter the
/// menu falls back to flat colours.
/// </summary>
public static class MenuArt
{
    public static readonly Color Ink = Color.FromBytes(0x0B, 0x14, 0x1E);
    public static readonly Color Navy = Color.FromBytes(0x14, 0x24, 0x36);
    public static readonly Color NavyLight = Color.FromBytes(0x22, 0x3A, 0x55);
    public static readonly Color Steel = Color.FromBytes(0x4A, 0x5D, 0x70);
    public static readonly Color SteelLight = Color.FromBytes(0x8A, 0x9B, 0xAB);
    public static readonly Color Foam = Color.FromBytes(0xE9, 0xEF, 0xF2);
    public static readonly Color Brass = Color.FromBytes(0xD8, 0xA3, 0x3C);
    public static readonly Color Signal = Color.FromBytes(0xC8, 0x37, 0x2D);
    public static readonly Color Go = Color.FromBytes(0x3E, 0xA3, 0x55);
    public static readonly Color Shade = new(0.02f, 0.04f, 0.07f, 0.72f);

    public static Sprite? Panel => null;
    public static Sprite? PanelDark => null;
    public static Sprite? Frame => null;
    public static Sprite? Bar => null;
    public static Sprite? BarFill => null;
    public static Sprite? RedDot => null;
    public static Sprite? TabBar => null;
    public static Sprite? TabHighlight => null;
    public static Sprite? PlayButton => null;
    public static Sprite? RoundButton => null;
    public static Sprite? SeasonBanner => null;
    public static Sprite? DayTileNormal => null;
    public static Sprite? DayTileSelected => null;
    public static Sprite? DayTileBoss => null;
    public static Sprite? DayTileSelectedBoss => null;
    public static Sprite? Coin => null;
    public static Sprite? Barrel => null;
    public static Sprite? Chest => null;
    public static Sprite? Claimed => null;
    public static Sprite? ArrowLeft => null;
    public static Sprite? ArrowRight => null;
    public static Sprite? Gear => null;
    public static Sprite? Energy => null;
    public static Sprite? Knob => null;
    public static Sprite? Check => null;
    public static Sprite? Challenge => null;

    public static Sprite? TabIcon(MenuPageId page, bool selected) => null;
}
