/*
 * Draws the stretchable plates, frames, bars and buttons of the naval look as vector drawings,
 * plus a round disc and a soft glow. RegisterFrames and RegisterButtons hand SpriteArt an id with
 * a callback, and the drawing work happens inside that callback, not at registration. The plate,
 * frame, bar and button drawings set a nine-slice Border, so corner detail must stay inside that
 * margin when sizes change. Y grows downwards, and shapes painted later cover earlier ones.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

public static partial class NavalArt
{
    private static void RegisterFrames()
    {
        // The two panels share one drawing; the dark one only swaps in darker colours for gradient
        // and rim.
        SpriteArt.Register(Panel, () => PanelDrawing(P.NavyLight, P.Navy, P.Steel));
        SpriteArt.Register(PanelDark, () => PanelDrawing(P.Navy, P.Ink, P.NavyLight));
        SpriteArt.Register(Frame, () => FrameDrawing(plate: true));
        SpriteArt.Register(FrameTrim, () => FrameDrawing(plate: false));
        SpriteArt.Register(Bar, () => BarDrawing(P.Ink, P.Steel));
        // The default rim has zero alpha, which makes BarDrawing skip the outline and leaves a
        // plain fill.
        SpriteArt.Register(BarFill, () => BarDrawing(P.Foam, default));
        SpriteArt.Register(Round, () => new SpriteDrawing(IconSize, IconSize).Circle(64, 64, 62, SpritePaint.Fill(P.Foam)));
        SpriteArt.Register(Glow, GlowDrawing);
    }

    // Riveted plate: the rivets sit inside the nine-slice border so stretching never smears them.
    private static SpriteDrawing PanelDrawing(Color top, Color bottom, Color rim)
    {
        const int s = 96;
        var d = new SpriteDrawing(s, s) { Border = new Vector4(30f) };
        // The shadow spans y 4 to 96 and the plate over it y 2 to 92, so a 4-unit dark edge shows
        // below.
        d.Rect(2, 4, s - 4, s - 4, SpritePaint.Fill(P.Ink.WithAlpha(0.55f)), 18);
        d.Rect(2, 2, s - 4, s - 6, SpritePaint.VerticalGradient(top, bottom, 2, s - 4), 18);
        d.Rect(4, 4, s - 8, s - 10, SpritePaint.Stroke(rim, 3f), 16);
        d.Line(20, 8, s - 20, 8, P.SteelLight.WithAlpha(0.45f), 2f);
        // Corner rivets reach at most 16.2 units in from the left and top, well within the 30-unit
        // border. The lower pair uses s - 17 because the plate ends at 92, not at the canvas edge.
        foreach (var (x, y) in new[] { (13f, 13f), (s - 13f, 13f), (13f, s - 17f), (s - 13f, s - 17f) })
        {
            d.Circle(x, y, 3.2f, SpritePaint.Fill(P.SteelLight));
            d.Circle(x - 0.8f, y - 0.8f, 1.2f, SpritePaint.Fill(P.Foam.WithAlpha(0.8f)));
        }
        return d;
    }

    // Brass trim with corner brackets, over a dark plate or (trim only) over whatever plate a screen tints.
    private static SpriteDrawing FrameDrawing(bool plate)
    {
        const int s = 128;
        var d = new SpriteDrawing(s, s) { Border = new Vector4(44f) };
        if (plate) d.Rect(3, 3, s - 6, s - 6, SpritePaint.VerticalGradient(P.Navy, P.Ink, 3, s - 3), 14);
        d.Rect(5, 5, s - 10, s - 10, SpritePaint.Stroke(P.Brass, 5f), 12);
        d.Rect(13, 13, s - 26, s - 26, SpritePaint.Stroke(P.BrassDark, 2f), 6);
        const float a = 30f, e = 5f;
        // sx and sy point each bracket's arms inwards: the top right one runs (123, 35), (123, 5),
        // (93, 5). Arms end 35 units from the canvas edge, inside the 44-unit border, so
        // stretching leaves them alone.
        foreach (var (x, y, sx, sy) in new[] { (e, e, 1f, 1f), (s - e, e, -1f, 1f), (e, s - e, 1f, -1f), (s - e, s - e, -1f, -1f) })
        {
            var bracket = new SpritePath().MoveTo(x, y + sy * a).LineTo(x, y).LineTo(x + sx * a, y);
            d.Path(bracket, SpritePaint.Stroke(P.BrassLight, 7f));
        }
        return d;
    }

    // A capsule track for health and progress bars; the fill is white so it takes any tint.
    private static SpriteDrawing BarDrawing(Color fill, Color rim)
    {
        const int w = 64, h = 24;
        // Radius 10 fits inside these margins, so the rounded ends keep their shape while the
        // middle stretches.
        var d = new SpriteDrawing(w, h) { Border = new Vector4(12f, 11f, 12f, 11f) };
        d.Rect(1, 1, w - 2, h - 2, SpritePaint.Fill(fill), 10);
        if (rim.A > 0f) d.Rect(1.5f, 1.5f, w - 3, h - 3, SpritePaint.Stroke(rim, 2f), 10);
        return d;
    }

    private static SpriteDrawing GlowDrawing()
    {
        var d = new SpriteDrawing(IconSize, IconSize);
        // Radii fall from 62 to 13 in steps of 7. The faint discs pile up, eight deep at the
        // centre and one at the rim, which gives the fade without a radial gradient.
        for (int i = 0; i < 8; i++)
            d.Circle(64, 64, 62 - i * 7, SpritePaint.Fill(P.Foam.WithAlpha(0.09f)));
        return d;
    }

    private static void RegisterButtons()
    {
        foreach (var style in Enum.GetValues<NavalButtonStyle>())
        {
            // Declared inside the loop, so each pair of callbacks captures its own style's
            // colours.
            var (top, bottom, lip) = ButtonColours(style);
            SpriteArt.Register(ButtonId(style, NavalButtonState.Normal), () => ButtonDrawing(top, bottom, lip, pressed: false));
            // Passing bottom twice flattens the gradient, so a pressed button also loses its lit
            // upper half.
            SpriteArt.Register(ButtonId(style, NavalButtonState.Pressed), () => ButtonDrawing(bottom, bottom, lip, pressed: true));
        }
        // Only Secondary gets a disabled drawing here; it borrows the pressed shape, low and
        // without a highlight, in greys.
        SpriteArt.Register(ButtonId(NavalButtonStyle.Secondary, NavalButtonState.Disabled),
            () => ButtonDrawing(Color.FromBytes(0x6B, 0x72, 0x78), Color.FromBytes(0x50, 0x56, 0x5C), Color.FromBytes(0x36, 0x3A, 0x3E), pressed: true));
    }

    private static (Color Top, Color Bottom, Color Lip) ButtonColours(NavalButtonStyle style) => style switch
    {
        NavalButtonStyle.Primary => (P.BrassLight, P.Brass, P.BrassDark),
        NavalButtonStyle.Danger => (Color.FromBytes(0xE2, 0x5A, 0x4C), P.Signal, P.SignalDark),
        NavalButtonStyle.Confirm => (Color.FromBytes(0x62, 0xC2, 0x72), P.Go, P.GoDark),
        _ => (P.SteelLight, P.Steel, P.NavyLight),
    };

    // A raised plate with a darker lip below; pressed, the plate sits down on its lip.
    private static SpriteDrawing ButtonDrawing(Color top, Color bottom, Color lip, bool pressed)
    {
        const int w = 192, h = 96;
        const float lipHeight = 8f;
        var d = new SpriteDrawing(w, h) { Border = new Vector4(40f, 40f, 40f, 36f) };
        // The plate is 84 high and the lip ends at 94. Raised, the plate covers 2 to 86 and shows
        // 8 units of lip; pressed, it covers 6 to 90 and shows 4.
        float y = pressed ? lipHeight - 2f : 2f;
        d.Rect(2, lipHeight, w - 4, h - lipHeight - 2, SpritePaint.Fill(lip), 24);
        d.Rect(2, y, w - 4, h - lipHeight - 4, SpritePaint.VerticalGradient(top, bottom, y, y + h - lipHeight - 4), 24);
        d.Rect(3.5f, y + 1.5f, w - 7, h - lipHeight - 7, SpritePaint.Stroke(lip, 3f), 22);
        if (!pressed) d.Line(28, y + 10, w - 28, y + 10, P.Foam.WithAlpha(0.35f), 3f);
        return d;
    }
}
