using Brinehold.Audio;
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI.Comic;

/// <summary>
/// The intro comic's pictures, painted once in code through <see cref="SpriteArt"/> in the game's
/// palette: the panels (the night coast with the depot's lights, the oil platform, the radar room,
/// the commander, the hostile fleet on the horizon, the player's gun and drone) and the comic's
/// lettering pieces (caption boxes, speech bubbles with their tails, the effect burst, the page).
/// Content names them by these ids.
/// </summary>
public static partial class ComicArt
{
    public const string Page = "comic.page";
    public const string Caption = "comic.caption";
    public const string Bubble = "comic.bubble";
    public const string BubbleTail = "comic.bubble.tail";
    public const string Burst = "comic.burst";
    public const string CoastNight = "comic.coast.night";
    public const string RigAtSea = "comic.rig.sea";
    public const string RadarScreen = "comic.radar";
    public const string Commander = "comic.commander";
    public const string FleetHorizon = "comic.fleet.horizon";
    public const string Gun = "comic.gun";
    public const string Drone = "comic.drone";

    /// <summary>Ink of the panel borders and lettering.</summary>
    public static readonly Color InkLine = Color.FromBytes(0x07, 0x0B, 0x10);
    /// <summary>The paper of captions and bubbles.</summary>
    public static readonly Color Paper = Color.FromBytes(0xF4, 0xEE, 0xDC);
    public static readonly Color CaptionPaper = Color.FromBytes(0xF3, 0xD9, 0x8C);

    private static readonly PaintedArtSet s_art = new(Page, RegisterAll);

    /// <summary>Every id this class paints.</summary>
    public static IReadOnlyList<string> Ids { get; } =
        [Page, Caption, Bubble, BubbleTail, Burst, CoastNight, RigAtSea, RadarScreen, Commander, FleetHorizon, Gun, Drone];

    /// <summary>Registers every recipe once per process; the recipes are pure, so this is safe to repeat.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered() => s_art.EnsureRegistered();

    private static void RegisterAll()
    {
        SpriteArt.Register(Page, PageDrawing);
        SpriteArt.Register(Caption, CaptionDrawing);
        SpriteArt.Register(Bubble, BubbleDrawing);
        SpriteArt.Register(BubbleTail, BubbleTailDrawing);
        SpriteArt.Register(Burst, BurstDrawing);
        SpriteArt.Register(CoastNight, CoastNightDrawing);
        SpriteArt.Register(RigAtSea, RigDrawing);
        SpriteArt.Register(RadarScreen, RadarDrawing);
        SpriteArt.Register(Commander, CommanderDrawing);
        SpriteArt.Register(FleetHorizon, FleetDrawing);
        SpriteArt.Register(Gun, GunDrawing);
        SpriteArt.Register(Drone, DroneDrawing);
    }

    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    // A dark page: deep navy at the top to ink at the bottom, with a faint rule along each edge.
    private static SpriteDrawing PageDrawing()
    {
        var d = new SpriteDrawing(64, 256);
        d.Rect(0, 0, 64, 256, SpritePaint.VerticalGradient(P.Navy, P.Ink, 0, 256));
        return d;
    }

    private static SpriteDrawing CaptionDrawing()
    {
        var d = new SpriteDrawing(96, 96) { Border = new Vector4(24f) };
        d.Rect(4, 6, 88, 88, SpritePaint.Fill(InkLine.WithAlpha(0.55f)), 6);
        d.Rect(2, 2, 88, 88, SpritePaint.VerticalGradient(CaptionPaper, Color.FromBytes(0xE6, 0xC2, 0x6A), 2, 90), 6);
        d.Rect(4, 4, 84, 84, SpritePaint.Stroke(InkLine, 5f), 5);
        return d;
    }

    private static SpriteDrawing BubbleDrawing()
    {
        var d = new SpriteDrawing(128, 128) { Border = new Vector4(46f) };
        d.Rect(5, 7, 120, 120, SpritePaint.Fill(InkLine.WithAlpha(0.4f)), 44);
        d.Rect(3, 3, 120, 120, SpritePaint.Fill(Paper), 44);
        d.Rect(5, 5, 116, 116, SpritePaint.Stroke(InkLine, 6f), 42);
        return d;
    }

    // The tail points down and left from its top edge; the builder mirrors it for the other side.
    private static SpriteDrawing BubbleTailDrawing()
    {
        var d = new SpriteDrawing(64, 64);
        d.Path(SpritePath.Polygon(14, 0, 50, 0, 6, 60), SpritePaint.Fill(Paper));
        d.Path(new SpritePath().MoveTo(14, 2).LineTo(6, 60).LineTo(50, 2), SpritePaint.Stroke(InkLine, 5f));
        return d;
    }

    // A jagged star for sound lettering.
    private static SpriteDrawing BurstDrawing()
    {
        var d = new SpriteDrawing(256, 200);
        d.Path(Star(128, 100, 124, 96, 78, 58, 14, 0.3f), SpritePaint.Fill(InkLine));
        d.Path(Star(128, 100, 114, 86, 70, 50, 14, 0.3f), SpritePaint.Fill(P.BrassLight));
        d.Path(Star(128, 100, 92, 68, 56, 40, 14, 0.3f), SpritePaint.Fill(P.Amber));
        return d;
    }

    /// <summary>A star of <paramref name="points"/> spikes on an ellipse, every other spike a little longer.</summary>
    internal static SpritePath Star(float cx, float cy, float rx, float ry, float ix, float iy, int points, float turn)
    {
        var path = new SpritePath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = turn + MathF.PI * i / points;
            bool outer = i % 2 == 0;
            float grow = outer && i % 4 == 0 ? 1f : 0.86f;
            float x = cx + MathF.Cos(a) * (outer ? rx * grow : ix);
            float y = cy + MathF.Sin(a) * (outer ? ry * grow : iy);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        return path.Close();
    }

    /// <summary>The panel's ink border, drawn last over its picture.</summary>
    private static void Border(SpriteDrawing d)
    {
        d.Rect(3, 3, d.Width - 6, d.Height - 6, SpritePaint.Stroke(InkLine, 7f));
        d.Rect(9, 9, d.Width - 18, d.Height - 18, SpritePaint.Stroke(P.Foam.WithAlpha(0.25f), 1.5f));
    }

    /// <summary>Scattered stars in the top part of a panel, the same every time.</summary>
    private static void Stars(SpriteDrawing d, float maxY, int count, uint seed)
    {
        var rng = new XorShift32(seed);
        for (int i = 0; i < count; i++)
        {
            float x = 12 + rng.Unit() * (d.Width - 24);
            float y = 12 + rng.Unit() * (maxY - 12);
            float r = 0.8f + rng.Unit() * 1.6f;
            d.Circle(x, y, r, SpritePaint.Fill(P.Foam.WithAlpha(0.4f + rng.Unit() * 0.5f)));
        }
    }

    /// <summary>A light with its glow.</summary>
    private static void Light(SpriteDrawing d, float x, float y, float r, Color c)
    {
        d.Circle(x, y, r * 4f, SpritePaint.Fill(c.WithAlpha(0.12f)));
        d.Circle(x, y, r * 2f, SpritePaint.Fill(c.WithAlpha(0.3f)));
        d.Circle(x, y, r, SpritePaint.Fill(c));
    }

    /// <summary>Horizontal glints of light on the water below <paramref name="x"/>.</summary>
    private static void Reflection(SpriteDrawing d, float x, float top, float bottom, Color c, uint seed)
    {
        var rng = new XorShift32(seed);
        for (float y = top; y < bottom; y += 7f)
        {
            float w = 6f + rng.Unit() * 18f;
            float dx = (rng.Unit() - 0.5f) * 10f;
            d.Rect(x + dx - w / 2f, y, w, 2.2f, SpritePaint.Fill(c.WithAlpha(0.25f + 0.5f * (1f - (y - top) / (bottom - top)))));
        }
    }
}
