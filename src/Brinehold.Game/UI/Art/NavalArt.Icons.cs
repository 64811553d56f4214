/*
 * Draws the resource, weapon, status and control icons, and holds the shape helpers Icon, Star and
 * Turned. RegisterIcons pairs ids with drawing callbacks in SpriteArt; a callback takes a new
 * canvas from Icon, adds shapes from back to front and returns it. Coordinates are literals
 * centred near (64, 64) with y growing downwards, so they do not follow a change to IconSize.
 * Gradients take their start and end y from the shape they fill, so moving a shape means moving
 * those numbers too.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

public static partial class NavalArt
{
    private static void RegisterIcons()
    {
        SpriteArt.Register(IconGold, GoldIcon);
        SpriteArt.Register(IconOil, OilIcon);
        SpriteArt.Register(IconEnergy, EnergyIcon);
        SpriteArt.Register(IconGun, GunIcon);
        SpriteArt.Register(IconMissile, () => MissileIcon(twin: false));
        SpriteArt.Register(IconMissile2, () => MissileIcon(twin: true));
        SpriteArt.Register(IconDrone, DroneIcon);
        SpriteArt.Register(IconHypersonic, HypersonicIcon);
        SpriteArt.Register(IconFreeze, FreezeIcon);
        SpriteArt.Register(IconHealth, HealthIcon);
        SpriteArt.Register(IconPause, PauseIcon);
        SpriteArt.Register(IconClose, CloseIcon);
        // The dark star is slightly larger and 2 units lower, so it shows as a rim around the
        // bright one, heavier at the bottom.
        SpriteArt.Register(IconStar, () => Icon().Path(Star(64, 66, 58, 24), SpritePaint.Fill(P.BrassDark))
            .Path(Star(64, 64, 54, 22), SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 10, 118)));
        SpriteArt.Register(IconLock, LockIcon);
    }

    /// <summary>
    /// Returns a new canvas per call, which matters because the drawing methods add shapes to it in
    /// place.
    /// </summary>
    private static SpriteDrawing Icon() => new(IconSize, IconSize);

    /// <summary>A star of <paramref name="points"/> points around (cx, cy), the first pointing up.</summary>
    public static SpritePath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SpritePath();
        // Vertices alternate between the outer and inner radius, so five points need ten vertices,
        // 36 degrees apart.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Subtracting a quarter turn puts vertex 0 at (cx, cy - outer), which is straight up
            // because y grows downwards.
            float a = MathF.PI * i / points - MathF.PI / 2f;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        return path.Close();
    }

    /// <summary>A closed polygon of x, y pairs turned by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static SpritePath Turned(float degrees, float cx, float cy, params float[] points)
    {
        // Standard rotation, clockwise here because y grows downwards: 90 degrees about (0, 0)
        // takes (10, 0) to (0, 10), below the centre. Pass an even number of values, as they are
        // read in pairs.
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        // Results go to a new array, so an array passed in by the caller is left unchanged.
        var turned = new float[points.Length];
        for (int i = 0; i + 1 < points.Length; i += 2)
        {
            float x = points[i] - cx, y = points[i + 1] - cy;
            turned[i] = cx + x * c - y * s;
            turned[i + 1] = cy + x * s + y * c;
        }
        return SpritePath.Polygon(turned);
    }

    private static SpriteDrawing GoldIcon()
    {
        var d = Icon();
        // The dark disc sits 6 units below the bright one and shows as the coin's thick lower
        // edge.
        d.Circle(64, 68, 56, SpritePaint.Fill(P.BrassDark));
        d.Circle(64, 62, 56, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 6, 118));
        d.Circle(64, 62, 42, SpritePaint.Stroke(P.BrassDark, 5f));
        d.Path(Star(64, 63, 28, 12), SpritePaint.Fill(P.BrassDark));
        // Radius 50 puts the shine on the bare band between the inner ring at 42 and the coin's
        // edge at 56.
        d.Arc(64, 62, 50, 200, 70, SpritePaint.Stroke(P.Foam.WithAlpha(0.6f), 5f));
        return d;
    }

    private static SpriteDrawing OilIcon()
    {
        var d = Icon();
        // The right side runs down and the left side mirrors it about x 64, back to the tip at
        // (64, 8). Change control points in pairs to keep the drop symmetrical.
        var drop = new SpritePath().MoveTo(64, 8).CubicTo(80, 36, 108, 60, 108, 82)
            .CubicTo(108, 106, 88, 122, 64, 122).CubicTo(40, 122, 20, 106, 20, 82).CubicTo(20, 60, 48, 36, 64, 8).Close();
        d.Path(drop, SpritePaint.VerticalGradient(Color.FromBytes(0x4A, 0x43, 0x52), P.Oil, 8, 122));
        d.Path(drop, SpritePaint.Stroke(P.SteelLight, 4f));
        d.Path(new SpritePath().MoveTo(42, 80).QuadTo(42, 98, 58, 106), SpritePaint.Stroke(P.Foam.WithAlpha(0.7f), 6f));
        return d;
    }

    private static SpriteDrawing EnergyIcon()
    {
        var d = Icon();
        var bolt = SpritePath.Polygon(76, 6, 24, 72, 58, 72, 46, 122, 104, 50, 68, 50, 84, 6);
        d.Path(bolt, SpritePaint.VerticalGradient(P.BrassLight, P.Amber, 6, 122));
        d.Path(bolt, SpritePaint.Stroke(P.BrassDark, 4f));
        return d;
    }

    private static SpriteDrawing GunIcon()
    {
        var d = Icon();
        // Three rounds, 30 units apart and 22 wide, leave gaps of 8; the wider band near the base
        // narrows that to 6.
        foreach (float x in new[] { 34f, 64f, 94f })
        {
            d.Rect(x - 11, 52, 22, 62, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 52, 114), 3);
            // The tip reaches down to y 54 while the case starts at 52, so the overlap hides the
            // seam.
            d.Path(new SpritePath().MoveTo(x - 11, 54).QuadTo(x - 11, 16, x, 12).QuadTo(x + 11, 16, x + 11, 54).Close(),
                SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 12, 54));
            d.Rect(x - 12, 102, 24, 8, SpritePaint.Fill(P.BrassDark), 2);
        }
        return d;
    }

    private static SpriteDrawing MissileIcon(bool twin)
    {
        var d = Icon();
        float[] offsets = twin ? new[] { -20f, 20f } : new[] { 0f };
        // A missile with fins reaches 25 units to each side at full size. At 0.8 it reaches 20, so
        // twins centred on x 44 and 84 just meet at 64 instead of overlapping. Only widths are
        // scaled; heights stay the same.
        float scale = twin ? 0.8f : 1f;
        foreach (float dx in offsets)
        {
            float cx = 64 + dx, w = 11 * scale;
            var body = new SpritePath().MoveTo(cx, 8).QuadTo(cx + w, 22, cx + w, 40).LineTo(cx + w, 96)
                .LineTo(cx - w, 96).LineTo(cx - w, 40).QuadTo(cx - w, 22, cx, 8).Close();
            d.Path(SpritePath.Polygon(cx - w, 76, cx - w - 14 * scale, 104, cx - w, 98), SpritePaint.Fill(P.Signal));
            d.Path(SpritePath.Polygon(cx + w, 76, cx + w + 14 * scale, 104, cx + w, 98), SpritePaint.Fill(P.Signal));
            d.Path(body, SpritePaint.VerticalGradient(P.Foam, P.SteelLight, 8, 96));
            d.Path(body, SpritePaint.Stroke(P.Steel, 3f));
            d.Rect(cx - w, 30, 2 * w, 8, SpritePaint.Fill(P.Signal));
            // The flame starts at y 98, just clear of the body's outline, whose base is at 96.
            d.Path(SpritePath.Polygon(cx - w * 0.7f, 98, cx + w * 0.7f, 98, cx, 122), SpritePaint.Fill(P.Amber));
        }
        return d;
    }

    private static SpriteDrawing DroneIcon()
    {
        var d = Icon();
        d.Line(30, 30, 98, 98, P.Steel, 10f);
        d.Line(98, 30, 30, 98, P.Steel, 10f);
        // Rotors are painted over the arm ends, and the body comes later to cover the point where
        // the arms cross.
        foreach (var (x, y) in new[] { (28f, 28f), (100f, 28f), (28f, 100f), (100f, 100f) })
        {
            d.Circle(x, y, 22, SpritePaint.Fill(P.SteelLight.WithAlpha(0.35f)));
            d.Circle(x, y, 22, SpritePaint.Stroke(P.SteelLight, 3f));
            d.Circle(x, y, 6, SpritePaint.Fill(P.Ink));
        }
        d.Rect(46, 44, 36, 40, SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 44, 84), 10);
        d.Circle(64, 72, 7, SpritePaint.Fill(P.Signal));
        return d;
    }

    private static SpriteDrawing HypersonicIcon()
    {
        var d = Icon();
        // The outer streaks run to x 52 and tuck under the dart painted next. The middle one stops
        // at 40, short of the tail notch at x 50. Comparing floats with == works because y holds
        // the same literal.
        foreach (float y in new[] { 40f, 64f, 88f })
            d.Line(8, y, y == 64f ? 40 : 52, y, P.Ice.WithAlpha(0.8f), 5f);
        var dart = SpritePath.Polygon(122, 64, 60, 42, 44, 30, 50, 64, 44, 98, 60, 86);
        d.Path(dart, SpritePaint.VerticalGradient(P.Foam, P.SteelLight, 30, 98));
        d.Path(dart, SpritePaint.Stroke(P.Steel, 3f));
        d.Path(SpritePath.Polygon(122, 64, 96, 56, 96, 72), SpritePaint.Fill(P.Signal));
        return d;
    }

    private static SpriteDrawing FreezeIcon()
    {
        var d = Icon();
        // Three lines through the centre, 60 degrees apart with the first vertical, make the six
        // arms.
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * i / 3f + MathF.PI / 2f, c = MathF.Cos(a), s = MathF.Sin(a);
            d.Line(64 - 54 * c, 64 - 54 * s, 64 + 54 * c, 64 + 54 * s, P.Ice, 9f);
            // sign chooses the end of the line and k the side of the arm. Multiplying the barb by
            // sign as well keeps it pointing outwards at both ends. For i 0, sign 1, k 1 the barb
            // goes from (64, 98) to about (52.7, 109.3).
            foreach (float sign in new[] { -1f, 1f })
            {
                float bx = 64 + sign * 34 * c, by = 64 + sign * 34 * s;
                for (int k = -1; k <= 1; k += 2)
                {
                    float b = a + k * MathF.PI / 4f;
                    float ex = bx + sign * 16 * MathF.Cos(b), ey = by + sign * 16 * MathF.Sin(b);
                    d.Line(bx, by, ex, ey, P.Ice, 6f);
                }
            }
        }
        d.Circle(64, 64, 9, SpritePaint.Fill(P.Foam));
        return d;
    }

    private static SpriteDrawing HealthIcon()
    {
        var d = Icon();
        var shield = new SpritePath().MoveTo(64, 6).LineTo(114, 22).CubicTo(114, 72, 96, 104, 64, 122)
            .CubicTo(32, 104, 14, 72, 14, 22).Close();
        d.Path(shield, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 6, 122));
        d.Path(shield, SpritePaint.Stroke(P.SteelLight, 5f));
        // Both bars of the cross are 64 by 20 and share the centre (64, 62), so move them
        // together.
        d.Rect(54, 30, 20, 64, SpritePaint.Fill(P.Go), 4);
        d.Rect(32, 52, 64, 20, SpritePaint.Fill(P.Go), 4);
        return d;
    }

    /// <summary>
    /// Both bars are 24 wide with a gap of 20, leaving 30 units on either side.
    /// </summary>
    private static SpriteDrawing PauseIcon() =>
        Icon().Rect(30, 22, 24, 84, SpritePaint.Fill(P.Foam), 6).Rect(74, 22, 24, 84, SpritePaint.Fill(P.Foam), 6);

    private static SpriteDrawing CloseIcon() =>
        Icon().Line(30, 30, 98, 98, P.Foam, 18f).Line(98, 30, 30, 98, P.Foam, 18f);

    private static SpriteDrawing LockIcon()
    {
        var d = Icon();
        // The shackle's legs end at y 60 and the body, painted after it, starts at 56 and hides
        // their cut ends. The curve peaks near y 16, well below its control points at 8, so the
        // thick stroke stays on the canvas.
        d.Path(new SpritePath().MoveTo(38, 60).LineTo(38, 42).CubicTo(38, 8, 90, 8, 90, 42).LineTo(90, 60),
            SpritePaint.Stroke(P.SteelLight, 12f));
        d.Rect(22, 56, 84, 64, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 56, 120), 10);
        d.Circle(64, 82, 9, SpritePaint.Fill(P.BrassDark));
        d.Rect(60, 84, 8, 20, SpritePaint.Fill(P.BrassDark), 3);
        return d;
    }
}
