/*
 * Draws the battle display's art: ship and timer icons, aiming reticle, radar face, ring and the
 * five kill-streak badges. RegisterHud ties ids to drawing callbacks in SpriteArt, and badge ids
 * come from BadgeId, so registration and lookup agree on the name. Small icons start from the
 * shared Icon canvas, while the radar and badges set their own larger sizes. Coordinates are
 * literal, so changing a canvas size does not rescale its art.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

public static partial class NavalArt
{
    public const string IconShip = "naval.icon.ship";
    public const string IconTimer = "naval.icon.timer";
    public const string Reticle = "naval.reticle";
    public const string RadarFace = "naval.radar";
    public const string Ring = "naval.ring";
    public const string BadgePrefix = "naval.badge.";

    /// <summary>The id of the kill-streak badge of <paramref name="level"/> (1..5).</summary>
    public static string BadgeId(int level) => BadgePrefix + Math.Clamp(level, 1, 5).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void RegisterHud()
    {
        SpriteArt.Register(IconShip, ShipIcon);
        SpriteArt.Register(IconTimer, TimerIcon);
        SpriteArt.Register(Reticle, ReticleDrawing);
        SpriteArt.Register(RadarFace, RadarDrawing);
        SpriteArt.Register(Ring, () => new SpriteDrawing(IconSize, IconSize).Circle(64, 64, 56, SpritePaint.Stroke(P.Foam, 12f)));
        for (int level = 1; level <= 5; level++)
        {
            // The callback needs its own copy: a for loop has one shared variable, which would
            // read 6 in any callback run after the loop.
            int l = level;
            SpriteArt.Register(BadgeId(l), () => BadgeDrawing(l));
        }
    }

    private static SpriteDrawing ShipIcon()
    {
        var d = Icon();
        // The parts stack upwards from the hull's deck at y 76: cabin 52 to 76, funnel 32 to 52,
        // mast up to 14.
        var hull = SpritePath.Polygon(8, 76, 120, 76, 104, 100, 24, 100);
        d.Path(hull, SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 76, 100));
        d.Rect(44, 52, 40, 24, SpritePaint.Fill(P.SteelLight), 4);
        d.Rect(56, 32, 14, 20, SpritePaint.Fill(P.Steel), 3);
        d.Line(63, 32, 63, 14, P.SteelLight, 3f);
        // The two control points lie on one straight line through (64, 110), so the crest runs
        // into the trough without a kink.
        d.Path(new SpritePath().MoveTo(4, 110).QuadTo(34, 100, 64, 110).QuadTo(94, 120, 124, 110), SpritePaint.Stroke(P.Ice, 5f));
        return d;
    }

    private static SpriteDrawing TimerIcon()
    {
        var d = Icon();
        // The face is centred at y 70 rather than 64 to leave room for the crown above; its
        // outline reaches up to 16 and meets the crown, which ends at 18.
        d.Circle(64, 70, 50, SpritePaint.Fill(P.Navy));
        d.Circle(64, 70, 50, SpritePaint.Stroke(P.Foam, 8f));
        d.Rect(54, 6, 20, 12, SpritePaint.Fill(P.Foam), 3);
        d.Line(64, 70, 64, 40, P.Amber, 8f);
        d.Line(64, 70, 86, 82, P.Foam, 6f);
        return d;
    }

    private static SpriteDrawing ReticleDrawing()
    {
        var d = Icon();
        d.Circle(64, 64, 30, SpritePaint.Stroke(P.Foam, 5f));
        // One tick per quarter turn, from radius 40 to 60. Starting at 40 leaves a gap outside the
        // ring of radius 30.
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2f, c = MathF.Cos(a), s = MathF.Sin(a);
            d.Line(64 + c * 40, 64 + s * 40, 64 + c * 60, 64 + s * 60, P.Foam, 6f);
        }
        d.Circle(64, 64, 4, SpritePaint.Fill(P.Foam));
        return d;
    }

    // A dark scope face with a brass bezel; the radar's own lines are drawn over it.
    private static SpriteDrawing RadarDrawing()
    {
        var d = new SpriteDrawing(256, 256);
        // Centred 4 units lower and slightly larger than the face, this disc shows as a shadow
        // along the bottom.
        d.Circle(128, 132, 124, SpritePaint.Fill(P.Ink.WithAlpha(0.6f)));
        d.Circle(128, 128, 122, SpritePaint.VerticalGradient(P.SonarDark, P.Ink, 6, 250));
        d.Circle(128, 128, 120, SpritePaint.Stroke(P.BrassDark, 6f));
        d.Circle(128, 128, 116, SpritePaint.Stroke(P.Brass, 2f));
        // Twelve ticks, 30 degrees apart, run inwards from the inner brass ring at radius 116 to
        // 108.
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6f, c = MathF.Cos(a), s = MathF.Sin(a);
            d.Line(128 + c * 108, 128 + s * 108, 128 + c * 116, 128 + s * 116, P.BrassLight, 3f);
        }
        return d;
    }

    // A chevron shield with as many stars as the streak level, redder and larger as it grows.
    private static SpriteDrawing BadgeDrawing(int level)
    {
        var d = new SpriteDrawing(192, 192);
        // Level 1 is brass, 2 and 3 amber, 4 and 5 red. The shield's outline is the same at every
        // level; colours and star count are what change.
        var top = level >= 4 ? P.Signal : level >= 2 ? P.Amber : P.BrassLight;
        var bottom = level >= 4 ? P.SignalDark : level >= 2 ? P.BrassDark : P.Brass;
        var shield = new SpritePath().MoveTo(96, 8).LineTo(176, 36).CubicTo(176, 112, 146, 160, 96, 184)
            .CubicTo(46, 160, 16, 112, 16, 36).Close();
        d.Path(shield, SpritePaint.VerticalGradient(top, bottom, 8, 184));
        d.Path(shield, SpritePaint.Stroke(P.Ink, 6f));
        d.Path(SpritePath.Polygon(44, 104, 96, 134, 148, 104, 148, 124, 96, 154, 44, 124), SpritePaint.Fill(P.Foam.WithAlpha(0.85f)));
        // Centres the row of stars on x 96: level 3 starts at 70 and gives 70, 96, 122; level 5
        // starts at 44 and ends at 148.
        float spacing = 26f, start = 96f - spacing * (level - 1) / 2f;
        for (int i = 0; i < level; i++)
            d.Path(Star(start + i * spacing, 66, 14, 6), SpritePaint.Fill(P.Foam));
        return d;
    }
}
