namespace Brinehold.UI;

/// <summary>
/// The game's one palette: deep navy and gunmetal for surfaces, brass for highlights and rewards,
/// signal colours for state. Chosen to keep contrast on a small portrait screen over a bright sea.
/// </summary>
public static class NavalPalette
{
    public static readonly Color Ink = Color.FromBytes(0x0B, 0x14, 0x1E);
    public static readonly Color Navy = Color.FromBytes(0x14, 0x24, 0x36);
    public static readonly Color NavyLight = Color.FromBytes(0x22, 0x3A, 0x55);
    public static readonly Color Steel = Color.FromBytes(0x4A, 0x5D, 0x70);
    public static readonly Color SteelLight = Color.FromBytes(0x8A, 0x9B, 0xAB);
    public static readonly Color Foam = Color.FromBytes(0xE9, 0xEF, 0xF2);
    public static readonly Color Brass = Color.FromBytes(0xD8, 0xA3, 0x3C);
    public static readonly Color BrassLight = Color.FromBytes(0xF3, 0xCD, 0x6E);
    public static readonly Color BrassDark = Color.FromBytes(0x8E, 0x62, 0x1C);
    public static readonly Color Signal = Color.FromBytes(0xC8, 0x37, 0x2D);
    public static readonly Color SignalDark = Color.FromBytes(0x7E, 0x1E, 0x19);
    public static readonly Color Go = Color.FromBytes(0x3E, 0xA3, 0x55);
    public static readonly Color GoDark = Color.FromBytes(0x23, 0x66, 0x33);
    public static readonly Color Amber = Color.FromBytes(0xF0, 0x9A, 0x2A);
    public static readonly Color Sonar = Color.FromBytes(0x5F, 0xE0, 0xB0);
    public static readonly Color SonarDark = Color.FromBytes(0x0E, 0x3B, 0x33);
    public static readonly Color Ice = Color.FromBytes(0x8C, 0xD8, 0xF5);
    public static readonly Color Oil = Color.FromBytes(0x26, 0x22, 0x2A);
    /// <summary>Dims the world behind modal screens.</summary>
    public static readonly Color Shade = new(0.02f, 0.04f, 0.07f, 0.72f);
}
