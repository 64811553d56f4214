using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI.Tutorial;

/// <summary>
/// The lessons' pictures, painted once in code through <see cref="SpriteArt"/> in the game's
/// palette: the pointing hand that marks what to touch (drawn pointing up; the overlay turns it)
/// and the commander's portrait shown beside every lesson's message.
/// </summary>
public static class TutorialArt
{
    public const string Pointer = "tutorial.pointer";
    public const string Commander = "tutorial.commander";

    /// <summary>Drawing size of the hand; its fingertip is at the top centre.</summary>
    public const int PointerWidth = 160, PointerHeight = 220;

    public const int PortraitSize = 256;

    private static readonly Lock s_gate = new();
    private static bool s_registered;

    private static readonly Color Glove = P.Foam;
    private static readonly Color Crease = P.SteelLight;
    private static readonly Color Skin = Color.FromBytes(0xC6, 0x8F, 0x66);
    private static readonly Color SkinShade = Color.FromBytes(0x96, 0x66, 0x46);
    private static readonly Color Tunic = Color.FromBytes(0x16, 0x26, 0x3C);

    public static IReadOnlyList<string> Ids { get; } = [Pointer, Commander];

    /// <summary>Registers both recipes once per process; the recipes are pure, so this is safe to repeat.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered()
    {
        lock (s_gate)
        {
            if (s_registered && SpriteArt.IsRegistered(Pointer)) return;
            SpriteArt.Register(Pointer, PointerDrawing);
            SpriteArt.Register(Commander, CommanderDrawing);
            s_registered = true;
        }
    }

    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    // A gloved hand, index finger up, with a brass cuff and three tap marks around the fingertip.
    // Every part is first stroked thick in ink and then filled, so the parts share one outline.
    private static SpriteDrawing PointerDrawing()
    {
        var d = new SpriteDrawing(PointerWidth, PointerHeight);
        void Parts(SpritePaint paint, float dx, float dy)
        {
            d.Rect(64 + dx, 30 + dy, 32, 100, paint, 16);      // index finger
            d.Rect(92 + dx, 96 + dy, 30, 44, paint, 15);       // curled middle finger
            d.Rect(112 + dx, 106 + dy, 26, 40, paint, 13);     // curled ring finger
            d.Rect(44 + dx, 104 + dy, 92, 74, paint, 28);      // palm
            d.Ellipse(42 + dx, 136 + dy, 16, 26, paint);       // thumb
        }
        Parts(SpritePaint.Fill(P.Ink.WithAlpha(0.35f)), 5, 7);
        Parts(SpritePaint.Stroke(P.Ink, 12f), 0, 0);
        Parts(SpritePaint.Fill(Glove), 0, 0);
        d.Line(96, 112, 96, 134, Crease, 4f);
        d.Line(114, 120, 114, 140, Crease, 4f);
        d.Path(new SpritePath().MoveTo(52, 128).QuadTo(62, 146, 80, 148), SpritePaint.Stroke(Crease, 4f));
        d.Line(74, 44, 74, 78, P.Foam.WithAlpha(0.9f), 5f);
        // The cuff.
        d.Rect(52, 172, 84, 34, SpritePaint.Stroke(P.Ink, 10f), 8);
        d.Rect(52, 172, 84, 34, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 172, 206), 8);
        d.Line(60, 196, 128, 196, P.BrassDark, 3f);
        // Tap marks.
        d.Line(80, 4, 80, 18, P.BrassLight, 6f);
        d.Line(48, 14, 58, 26, P.BrassLight, 6f);
        d.Line(112, 14, 102, 26, P.BrassLight, 6f);
        return d;
    }

    // The commander: a bust in a navy tunic with brass epaulettes and a peaked cap with a white
    // crown and a brass badge, on a riveted plate inside a brass frame.
    private static SpriteDrawing CommanderDrawing()
    {
        const int s = PortraitSize;
        var d = new SpriteDrawing(s, s);
        d.Rect(4, 4, s - 8, s - 8, SpritePaint.VerticalGradient(P.NavyLight, P.Ink, 4, s - 4), 22);
        d.Circle(128, 112, 92, SpritePaint.Fill(P.Sonar.WithAlpha(0.08f)));
        d.Circle(128, 112, 92, SpritePaint.Stroke(P.Sonar.WithAlpha(0.18f), 2f));
        d.Line(36, 112, 220, 112, P.Sonar.WithAlpha(0.12f), 2f);
        d.Line(128, 20, 128, 204, P.Sonar.WithAlpha(0.12f), 2f);

        // Shoulders and tunic, cut by the plate's bottom edge.
        d.Path(new SpritePath().MoveTo(22, 250).QuadTo(26, 186, 92, 178).LineTo(164, 178).QuadTo(230, 186, 234, 250).Close(), SpritePaint.Fill(Tunic));
        d.Path(SpritePath.Polygon(104, 178, 128, 222, 152, 178), SpritePaint.Fill(P.Foam));
        d.Path(SpritePath.Polygon(121, 186, 128, 236, 135, 186), SpritePaint.Fill(P.Ink));
        d.Rect(38, 188, 52, 14, SpritePaint.Fill(P.Brass), 5);
        d.Rect(166, 188, 52, 14, SpritePaint.Fill(P.Brass), 5);
        for (int i = 0; i < 3; i++)
        {
            d.Line(44 + i * 16, 190, 44 + i * 16, 200, P.BrassDark, 2f);
            d.Line(172 + i * 16, 190, 172 + i * 16, 200, P.BrassDark, 2f);
        }
        d.Circle(128, 238, 4, SpritePaint.Fill(P.BrassLight));
        d.Rect(160, 212, 34, 10, SpritePaint.Fill(P.Signal), 2);
        d.Rect(160, 224, 34, 8, SpritePaint.Fill(P.Go), 2);

        // Neck and face.
        d.Rect(110, 148, 36, 38, SpritePaint.Fill(SkinShade), 8);
        d.Ellipse(128, 122, 44, 52, SpritePaint.Fill(Skin));
        d.Ellipse(84, 124, 7, 12, SpritePaint.Fill(SkinShade));
        d.Ellipse(172, 124, 7, 12, SpritePaint.Fill(SkinShade));
        d.Line(100, 106, 120, 109, P.Ink, 5f);
        d.Line(136, 109, 156, 106, P.Ink, 5f);
        d.Ellipse(110, 118, 5, 4, SpritePaint.Fill(P.Ink));
        d.Ellipse(146, 118, 5, 4, SpritePaint.Fill(P.Ink));
        d.Path(new SpritePath().MoveTo(128, 122).LineTo(122, 140).LineTo(131, 141), SpritePaint.Stroke(SkinShade, 3f));
        // A grey moustache over a firm mouth.
        d.Path(new SpritePath().MoveTo(106, 152).QuadTo(118, 142, 128, 148).QuadTo(138, 142, 150, 152).QuadTo(128, 158, 106, 152).Close(),
            SpritePaint.Fill(P.SteelLight));
        d.Line(116, 162, 140, 162, SkinShade, 3f);

        // The peaked cap: white crown, black band, brass badge, black visor.
        d.Path(new SpritePath().MoveTo(72, 84).QuadTo(70, 44, 128, 40).QuadTo(188, 44, 186, 84).Close(), SpritePaint.Fill(P.Foam));
        d.Path(new SpritePath().MoveTo(72, 84).QuadTo(70, 44, 128, 40).QuadTo(188, 44, 186, 84).Close(), SpritePaint.Stroke(P.SteelLight, 3f));
        d.Rect(76, 76, 106, 18, SpritePaint.Fill(P.Ink), 5);
        d.Path(new SpritePath().MoveTo(80, 92).QuadTo(128, 112, 178, 92).LineTo(170, 98).QuadTo(128, 118, 86, 98).Close(), SpritePaint.Fill(P.Ink));
        d.Line(92, 95, 164, 95, P.Brass, 3f);
        d.Ellipse(128, 70, 15, 13, SpritePaint.Fill(P.BrassDark));
        d.Path(NavalArt.Star(128, 70, 12, 5), SpritePaint.Fill(P.BrassLight));

        // The frame.
        d.Rect(4, 4, s - 8, s - 8, SpritePaint.Stroke(P.Brass, 6f), 22);
        d.Rect(12, 12, s - 24, s - 24, SpritePaint.Stroke(P.BrassDark, 2f), 16);
        return d;
    }
}
