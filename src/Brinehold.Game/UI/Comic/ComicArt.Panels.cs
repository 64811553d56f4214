/*
 * Builds the comic's panel pictures as vector recipes that RegisterAll hands to SpriteArt, one
 * parameterless method per panel id. Each recipe creates a fresh SpriteDrawing and paints from
 * back to front, so the order of calls decides what hides what: sky, then sea, then objects, then
 * lights, with Border last over the picture's edges. Coordinates are pixels from the top left with
 * y growing downwards. Random detail from Stars and Reflection comes from fixed seeds, so a recipe
 * gives the same picture each time it runs. The colour fields are shared between panels, while
 * Warship serves both the fleet and the gun panel.
 */
using Brinehold.Audio;
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI.Comic;

public static partial class ComicArt
{
    /// <summary>
    /// Ends the coast's sky gradient at the horizon but starts the rig's and the gun's at the top,
    /// so a change here shifts three panels.
    /// </summary>
    private static readonly Color NightSky = Color.FromBytes(0x10, 0x16, 0x33);
    private static readonly Color DuskSky = Color.FromBytes(0x5A, 0x2E, 0x3E);
    /// <summary>
    /// The lower stop of the sea gradient in the coast, rig and gun panels, which keeps their water
    /// matching.
    /// </summary>
    private static readonly Color DeepSea = Color.FromBytes(0x06, 0x1A, 0x2A);
    private static readonly Color Land = Color.FromBytes(0x0A, 0x0E, 0x14);
    private static readonly Color Lamp = Color.FromBytes(0xFF, 0xC8, 0x5A);
    private static readonly Color Flame = Color.FromBytes(0xFF, 0x8A, 0x1E);
    /// <summary>
    /// The one fill of every Warship piece; with a single opaque tone the overlapping pieces merge
    /// into one silhouette.
    /// </summary>
    private static readonly Color Hostile = Color.FromBytes(0x1A, 0x0C, 0x10);

    // The coast at night: the moon over the sea, the fuel depot's tanks and cranes on the shore, its lights on the water.
    private static SpriteDrawing CoastNightDrawing()
    {
        const int w = 600, h = 420;
        var d = new SpriteDrawing(w, h);
        // The sky runs to y = 260 while the sea starts at 250 and is painted later, so the two
        // overlap by 10 pixels and leave no gap at the horizon.
        d.Rect(0, 0, w, 260, SpritePaint.VerticalGradient(Color.FromBytes(0x05, 0x08, 0x18), NightSky, 0, 260));
        // Stars stop at y = 200, clear of the horizon, and come before the moon so that its opaque
        // disc covers those behind it.
        Stars(d, 200, 46, 0xC0A57u);
        d.Circle(470, 80, 34, SpritePaint.Fill(P.Foam.WithAlpha(0.15f)));
        d.Circle(470, 80, 24, SpritePaint.Fill(Color.FromBytes(0xF2, 0xEC, 0xD0)));
        // The crater's centre is 10 pixels from the moon's, so with radius 6 it reaches 16 and
        // stays inside the disc of 24.
        d.Circle(462, 74, 6, SpritePaint.Fill(Color.FromBytes(0xD8, 0xD0, 0xB4)));
        d.Rect(0, 250, w, h - 250, SpritePaint.VerticalGradient(Color.FromBytes(0x0C, 0x24, 0x3A), DeepSea, 250, h));
        // Glints every 7 pixels from 262 up to but not including 400, 20 in all, fading from the
        // horizon towards the viewer.
        Reflection(d, 470, 262, 400, P.Foam, 11u);
        // The shore with the depot.
        d.Path(SpritePath.Polygon(0, 250, 0, 196, 60, 188, 120, 200, 210, 192, 330, 204, 380, 230, 420, 252, 0, 262), SpritePaint.Fill(Land));
        // Each pair is a tank's centre and half its width: (70, 30) gives a body from x = 40 to
        // 100. The flat ellipse on the body's top edge makes the rectangle read as a cylinder.
        foreach (var (x, r) in new[] { (70f, 30f), (140f, 26f), (206f, 32f) })
        {
            d.Rect(x - r, 158, 2 * r, 40, SpritePaint.Fill(Color.FromBytes(0x1C, 0x26, 0x33)));
            d.Ellipse(x, 158, r, 8, SpritePaint.Fill(Color.FromBytes(0x2A, 0x36, 0x44)));
            d.Rect(x - r, 176, 2 * r, 3, SpritePaint.Fill(P.SteelLight.WithAlpha(0.35f)));
        }
        // Two cranes.
        foreach (float x in new[] { 280f, 340f })
        {
            // The mast is 8 wide, which is why the stay and the lamp below use x + 4, its centre
            // line.
            d.Rect(x, 110, 8, 96, SpritePaint.Fill(Land));
            d.Path(SpritePath.Polygon(x - 50, 112, x + 40, 112, x + 40, 120, x - 50, 120), SpritePaint.Fill(Land));
            d.Line(x + 4, 112, x - 44, 150, Land, 2f);
            Light(d, x + 4, 108, 2.5f, P.Signal);
        }
        // The watch tower with its lamp.
        d.Path(SpritePath.Polygon(392, 250, 404, 140, 414, 140, 426, 250), SpritePaint.Fill(Land));
        // The beam widens from the lamp to 56 pixels at the right edge. It is painted before the
        // lamp, whose solid core then covers the beam's tip.
        d.Path(SpritePath.Polygon(409, 148, 600, 120, 600, 176), SpritePaint.Fill(Lamp.WithAlpha(0.12f)));
        Light(d, 409, 146, 5f, Lamp);
        foreach (var (x, y) in new[] { (44f, 190f), (100f, 196f), (168f, 192f), (236f, 194f), (300f, 204f), (362f, 222f) })
        {
            Light(d, x, y, 3f, Lamp);
            // The reflection starts at 264, just under the shore's lowest edge at 262, so glints
            // fall on water only. Seeding from x gives each lamp its own pattern (44 gives 308);
            // moving a lamp therefore also changes its glints.
            Reflection(d, x, 264, 330, Lamp, (uint)(x * 7f));
        }
        Border(d);
        return d;
    }

    // The platform at sea at dusk: legs in the water, the deck, the derrick and the burning flare.
    private static SpriteDrawing RigDrawing()
    {
        const int w = 600, h = 420;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, 270, SpritePaint.VerticalGradient(NightSky, DuskSky, 0, 270));
        Stars(d, 120, 18, 0xB16u);
        d.Rect(0, 262, w, h - 262, SpritePaint.VerticalGradient(Color.FromBytes(0x2A, 0x24, 0x3A), DeepSea, 262, h));
        d.Rect(0, 262, w, 3, SpritePaint.Fill(Flame.WithAlpha(0.4f)));
        var steel = Color.FromBytes(0x14, 0x18, 0x22);
        foreach (float x in new[] { 190f, 250f, 350f, 410f })
            d.Rect(x, 210, 14, 150, SpritePaint.Fill(steel));
        // The braces run between the centres of the outer legs: 190 + 7 = 197 and 410 + 7 = 417.
        // Move them together with the legs.
        d.Line(197, 330, 417, 250, steel, 5f);
        d.Line(197, 250, 417, 330, steel, 5f);
        // Painted after the legs and braces because the deck, from y = 196 to 222, hides the leg
        // tops at 210.
        d.Rect(160, 196, 290, 26, SpritePaint.Fill(steel));
        d.Rect(170, 160, 120, 38, SpritePaint.Fill(Color.FromBytes(0x22, 0x2A, 0x36)));
        for (int i = 0; i < 5; i++) d.Rect(180 + i * 22, 172, 10, 8, SpritePaint.Fill(Lamp.WithAlpha(0.85f)));
        d.Ellipse(380, 196, 56, 10, SpritePaint.Fill(Color.FromBytes(0x26, 0x30, 0x3E)));
        d.Ellipse(380, 194, 30, 5, SpritePaint.Stroke(P.BrassLight.WithAlpha(0.7f), 2f));
        // The derrick: a lattice tower.
        d.Path(SpritePath.Polygon(300, 196, 322, 60, 334, 60, 356, 196), SpritePaint.Stroke(steel, 5f));
        // Six crossed bays climb 22 pixels each, from y = 196 to 64, just under the tower's top at
        // 60. The sides lean in 3.6 per bay, close to the outline's own slope of 22 over 136. Bay
        // 0 goes from 300–356 at its foot to 303.6–352.4 at its head; change the outline and these
        // steps must follow.
        for (int i = 0; i < 6; i++)
        {
            float y0 = 196 - i * 22, y1 = y0 - 22;
            float l0 = 300 + i * 3.6f, r0 = 356 - i * 3.6f, l1 = l0 + 3.6f, r1 = r0 - 3.6f;
            d.Line(l0, y0, r1, y1, steel, 2.5f);
            d.Line(r0, y0, l1, y1, steel, 2.5f);
        }
        Light(d, 328, 56, 3f, P.Signal);
        // The flare boom and its flame.
        d.Line(440, 200, 520, 120, steel, 6f);
        // Three nested ellipses, from faint glow to bright core. Their centres move down as they
        // shrink, so their lower ends stay close together (132, 128, 123) near the boom's tip at y
        // = 120 and the flame seems to rise from it.
        d.Ellipse(526, 98, 22, 34, SpritePaint.Fill(Flame.WithAlpha(0.35f)));
        d.Ellipse(526, 104, 13, 24, SpritePaint.Fill(Flame));
        d.Ellipse(526, 110, 7, 13, SpritePaint.Fill(Lamp));
        Reflection(d, 526, 270, 400, Flame, 5u);
        // Centred under the lit cabin, which spans 170 to 290. Its seed differs from the flare's,
        // so the two glint patterns don't match.
        Reflection(d, 230, 270, 380, Lamp, 9u);
        Border(d);
        return d;
    }

    // The radar room: a green scope with its sweep and red contacts at its rim.
    private static SpriteDrawing RadarDrawing()
    {
        const int w = 560, h = 420;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, h, SpritePaint.VerticalGradient(Color.FromBytes(0x0E, 0x18, 0x1C), Color.FromBytes(0x04, 0x08, 0x0A), 0, h));
        d.Rect(60, 30, 440, 360, SpritePaint.Fill(Color.FromBytes(0x1A, 0x22, 0x28)), 26);
        d.Rect(60, 30, 440, 360, SpritePaint.Stroke(P.Steel, 4f), 26);
        // The scope sits at the panel's centre. With radius 160 it spans y = 50 to 370, inside the
        // housing's 30 to 390; the rings, sweep and contacts scale from these three values.
        const float cx = 280, cy = 210, r = 160;
        d.Circle(cx, cy, r, SpritePaint.Fill(P.SonarDark));
        // Rings at 40, 80 and 120; the fourth quarter is the rim, stroked later.
        for (int i = 1; i <= 3; i++) d.Circle(cx, cy, r * i / 4f, SpritePaint.Stroke(P.Sonar.WithAlpha(0.35f), 2f));
        d.Line(cx - r, cy, cx + r, cy, P.Sonar.WithAlpha(0.3f), 1.5f);
        d.Line(cx, cy - r, cx, cy + r, P.Sonar.WithAlpha(0.3f), 1.5f);
        // Six slices of 8 with starts 8 apart, from -100 to -60, so they abut without the
        // translucent fills doubling up. Alpha climbs from 0.05 to 0.35, which gives the sweep its
        // fading trail.
        for (int i = 0; i < 6; i++) d.Arc(cx, cy, r - 2, -100 + i * 8, 8, SpritePaint.Fill(P.Sonar.WithAlpha(0.05f + i * 0.06f)));
        // The factors approximate the cosine and sine of 60 degrees, so the line ends at about
        // 0.995 of the radius, just within the rim.
        d.Line(cx, cy, cx + r * 0.5f, cy - r * 0.86f, P.Sonar, 3f);
        d.Circle(cx, cy, r, SpritePaint.Stroke(P.Sonar.WithAlpha(0.8f), 4f));
        // Contacts are offsets in fractions of the radius: (0.05, -0.86) lands at (288, 72.4).
        // Their distances of about 0.81 to 0.86 leave room for the glow, 16 pixels wide around
        // each, inside the rim.
        foreach (var (x, y) in new[] { (-0.55f, -0.62f), (-0.3f, -0.8f), (0.05f, -0.86f), (0.38f, -0.74f), (-0.7f, -0.4f) })
            Light(d, cx + x * r, cy + y * r, 4f, P.Signal);
        d.Circle(cx, cy, 5, SpritePaint.Fill(P.Sonar));
        // Switches under the scope.
        for (int i = 0; i < 4; i++) Light(d, 110 + i * 26, 372, 3f, i == 1 ? P.Signal : P.Go);
        Border(d);
        return d;
    }

    // The commander: a bust in a peaked cap with a brass badge and a headset, a chart behind.
    private static SpriteDrawing CommanderDrawing()
    {
        const int w = 420, h = 460;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, h, SpritePaint.VerticalGradient(Color.FromBytes(0x22, 0x3A, 0x55), Color.FromBytes(0x10, 0x1A, 0x28), 0, h));
        // The lines drift 20 pixels left on their way down and the next set rises 10 to the right,
        // so the chart looks slightly tilted.
        for (int i = 0; i < 6; i++) d.Line(30 + i * 66, 20, 10 + i * 66, 440, P.SteelLight.WithAlpha(0.12f), 2f);
        for (int i = 0; i < 5; i++) d.Line(10, 40 + i * 90, 410, 30 + i * 90, P.SteelLight.WithAlpha(0.12f), 2f);
        var skin = Color.FromBytes(0xC9, 0x95, 0x6E);
        var shade = Color.FromBytes(0x9A, 0x6C, 0x4C);
        var coat = Color.FromBytes(0x1C, 0x2C, 0x22);
        // Shoulders with epaulettes.
        d.Path(new SpritePath().MoveTo(40, 460).QuadTo(50, 330, 150, 316).LineTo(270, 316).QuadTo(370, 330, 380, 460).Close(), SpritePaint.Fill(coat));
        d.Rect(70, 330, 80, 20, SpritePaint.Fill(P.Brass), 6);
        d.Rect(270, 330, 80, 20, SpritePaint.Fill(P.Brass), 6);
        d.Path(SpritePath.Polygon(180, 316, 210, 380, 240, 316), SpritePaint.Fill(P.Foam));
        d.Path(SpritePath.Polygon(200, 330, 210, 400, 220, 330), SpritePaint.Fill(P.SignalDark));
        // The neck covers the top of the shirt and is itself overlapped by the head, whose chin
        // reaches y = 308; the tie starts lower, at 330.
        d.Rect(186, 270, 48, 56, SpritePaint.Fill(shade));
        // The head.
        d.Ellipse(210, 220, 74, 88, SpritePaint.Fill(skin));
        d.Ellipse(180, 214, 10, 6, SpritePaint.Fill(InkLine));
        d.Ellipse(240, 214, 10, 6, SpritePaint.Fill(InkLine));
        // The brows mirror each other about x = 210, with inner ends 4 pixels lower than the outer
        // ones, which makes the look stern.
        d.Line(164, 196, 196, 200, InkLine, 6f);
        d.Line(224, 200, 256, 196, InkLine, 6f);
        d.Path(new SpritePath().MoveTo(210, 222).LineTo(202, 254).LineTo(214, 256), SpritePaint.Stroke(shade, 3f));
        // The control point lies above both ends, so the mouth arches and its corners turn down.
        d.Path(new SpritePath().MoveTo(186, 278).QuadTo(210, 270, 234, 278), SpritePaint.Stroke(InkLine, 4f));
        d.Path(new SpritePath().MoveTo(150, 240).QuadTo(160, 300, 210, 306).QuadTo(260, 300, 270, 240), SpritePaint.Stroke(shade.WithAlpha(0.6f), 3f));
        // Cap.
        d.Path(new SpritePath().MoveTo(124, 168).QuadTo(130, 96, 210, 92).QuadTo(300, 96, 300, 168).Close(), SpritePaint.Fill(Color.FromBytes(0x12, 0x1E, 0x2E)));
        // The peak spans the seam where the crown ends at y = 168, and like the crown it must
        // follow the head to cover the forehead.
        d.Rect(124, 158, 176, 18, SpritePaint.Fill(InkLine), 6);
        d.Circle(210, 130, 16, SpritePaint.Fill(P.Brass));
        d.Circle(210, 130, 8, SpritePaint.Fill(P.BrassLight));
        // Headset.
        d.Path(new SpritePath().MoveTo(132, 232).QuadTo(110, 150, 140, 120), SpritePaint.Stroke(P.Steel, 6f));
        // Centred near the head's left edge at x = 136, the ear cup hides the band's lower end and
        // the start of the microphone arm.
        d.Ellipse(134, 236, 14, 24, SpritePaint.Fill(P.Steel));
        d.Path(new SpritePath().MoveTo(134, 256).QuadTo(150, 290, 188, 288), SpritePaint.Stroke(P.Steel, 4f));
        d.Circle(190, 288, 6, SpritePaint.Fill(InkLine));
        Border(d);
        return d;
    }

    // The hostile fleet as dark silhouettes on a red horizon, searchlights sweeping.
    private static SpriteDrawing FleetDrawing()
    {
        const int w = 640, h = 340;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, 200, SpritePaint.VerticalGradient(Color.FromBytes(0x14, 0x0A, 0x14), Color.FromBytes(0x7E, 0x22, 0x1C), 0, 200));
        d.Rect(0, 196, w, h - 196, SpritePaint.VerticalGradient(Color.FromBytes(0x2C, 0x10, 0x14), Color.FromBytes(0x08, 0x06, 0x0A), 196, h));
        d.Path(SpritePath.Polygon(140, 176, 40, 0, 110, 0), SpritePaint.Fill(P.Foam.WithAlpha(0.1f)));
        // This beam runs to x = 660, past the panel's width of 640, so it leaves through the right
        // edge. Both beams precede the ships, whose hulls then stand in front.
        d.Path(SpritePath.Polygon(470, 168, 600, 0, 660, 40), SpritePaint.Fill(P.Foam.WithAlpha(0.08f)));
        // Warships of three sizes on the horizon line.
        Warship(d, 90, 196, 1.1f);
        Warship(d, 250, 198, 0.7f);
        Warship(d, 360, 196, 1.35f);
        Warship(d, 530, 198, 0.85f);
        Warship(d, 610, 199, 0.5f);
        // Short red glints in three rows, at y = 210, 228 and 246 by i % 3. The last starts at 608
        // and ends at 636, within the panel.
        for (int i = 0; i < 14; i++) d.Rect(i * 46 + 10, 210 + (i % 3) * 18, 28, 2, SpritePaint.Fill(Color.FromBytes(0xC8, 0x37, 0x2D).WithAlpha(0.3f)));
        Border(d);
        return d;
    }

    /// <summary>
    /// Draws one ship standing on the waterline, with every offset and line width multiplied by s,
    /// so a ship scales about that point. The hull reaches from x - 70s to x + 80s: at x = 250 and
    /// s = 0.7 that is 201 to 306. Call it after the sky and sea, which would otherwise paint over
    /// it.
    /// </summary>
    private static void Warship(SpriteDrawing d, float x, float waterline, float s)
    {
        d.Path(SpritePath.Polygon(x - 70 * s, waterline - 16 * s, x + 80 * s, waterline - 16 * s, x + 64 * s, waterline, x - 60 * s, waterline), SpritePaint.Fill(Hostile));
        // Each tier reaches 2s below the top of the one under it (this block ends at 14s above the
        // water, the hull's deck is at 16s), so no seam shows between them.
        d.Rect(x - 30 * s, waterline - 36 * s, 50 * s, 22 * s, SpritePaint.Fill(Hostile));
        d.Rect(x - 14 * s, waterline - 56 * s, 22 * s, 22 * s, SpritePaint.Fill(Hostile));
        d.Rect(x - 4 * s, waterline - 84 * s, 4 * s, 30 * s, SpritePaint.Fill(Hostile));
        d.Line(x - 18 * s, waterline - 74 * s, x + 14 * s, waterline - 74 * s, Hostile, 2.5f * s);
        d.Rect(x + 36 * s, waterline - 26 * s, 26 * s, 6 * s, SpritePaint.Fill(Hostile));
        Light(d, x - 2 * s, waterline - 86 * s, 2f * s, P.Signal);
    }

    // The player's post: the heavy gun behind sandbags, aimed at the sea, a tracer line going out.
    private static SpriteDrawing GunDrawing()
    {
        const int w = 600, h = 420;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, 200, SpritePaint.VerticalGradient(NightSky, Color.FromBytes(0x3A, 0x24, 0x3C), 0, 200));
        d.Rect(0, 196, w, 120, SpritePaint.VerticalGradient(Color.FromBytes(0x14, 0x2A, 0x40), DeepSea, 196, 316));
        Warship(d, 470, 200, 0.35f);
        // The tracer precedes the gun, so the shield later hides its near end at (300, 150). The
        // wider translucent line below adds a glow around it.
        d.Line(300, 150, 590, 60, Lamp, 3f);
        d.Line(330, 140, 570, 66, Lamp.WithAlpha(0.4f), 6f);
        // Sandbags.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 6; i++)
            {
                // Odd rows shift by 48, half the spacing of 96, to stagger the bags like bricks:
                // row 1, bag 0 is centred at (122, 370). Bags are 100 by 40 at steps of 96 and 34,
                // so neighbours overlap and each row covers the lower edge of the one above.
                float x = 30 + i * 96 + (row % 2) * 48, y = 320 + row * 34;
                d.Ellipse(x + 44, y + 16, 50, 20, SpritePaint.Fill(Color.FromBytes(0x6E, 0x5E, 0x40)));
                d.Ellipse(x + 44, y + 16, 50, 20, SpritePaint.Stroke(InkLine, 3f));
            }
        var gunmetal = Color.FromBytes(0x2A, 0x32, 0x3C);
        // Mount, shield and barrel.
        d.Path(SpritePath.Polygon(200, 330, 240, 230, 300, 230, 330, 330), SpritePaint.Fill(gunmetal));
        // The barrel goes on before the shield, which hides its rear end; the light strip after it
        // must stay within these corners.
        d.Path(SpritePath.Polygon(300, 168, 560, 92, 566, 110, 306, 192), SpritePaint.Fill(Color.FromBytes(0x3E, 0x48, 0x54)));
        d.Path(SpritePath.Polygon(306, 174, 560, 98, 562, 104, 308, 182), SpritePaint.Fill(P.SteelLight.WithAlpha(0.6f)));
        d.Rect(556, 86, 20, 30, SpritePaint.Fill(gunmetal), 4);
        d.Path(SpritePath.Polygon(170, 140, 320, 116, 340, 250, 176, 280), SpritePaint.Fill(Color.FromBytes(0x4A, 0x5D, 0x52)));
        // Repeats the fill's corners for the outline, so both lines must change together.
        d.Path(SpritePath.Polygon(170, 140, 320, 116, 340, 250, 176, 280), SpritePaint.Stroke(InkLine, 5f));
        d.Rect(236, 170, 40, 24, SpritePaint.Fill(InkLine), 4);
        d.Circle(256, 182, 6, SpritePaint.Fill(P.Sonar));
        d.Ellipse(575, 100, 20, 14, SpritePaint.Fill(Lamp.WithAlpha(0.8f)));
        Border(d);
        return d;
    }

    // The attack drone against the night: four rotors blurring, its camera eye lit.
    private static SpriteDrawing DroneDrawing()
    {
        const int w = 420, h = 420;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, h, SpritePaint.VerticalGradient(Color.FromBytes(0x0C, 0x12, 0x2A), Color.FromBytes(0x22, 0x3A, 0x55), 0, h));
        Stars(d, 200, 20, 0xD20u);
        var body = Color.FromBytes(0x30, 0x3A, 0x46);
        foreach (var (x, y) in new[] { (90f, 130f), (330f, 130f), (90f, 300f), (330f, 300f) })
        {
            // Arms start at the body's centre, (210, 215), and the body painted afterwards hides
            // where they meet. The translucent disc lets the arm show through like a spinning
            // rotor, while the opaque hub covers the arm's end.
            d.Line(210, 215, x, y, body, 14f);
            d.Ellipse(x, y, 70, 18, SpritePaint.Fill(P.Foam.WithAlpha(0.18f)));
            d.Ellipse(x, y, 70, 18, SpritePaint.Stroke(P.Foam.WithAlpha(0.35f), 2f));
            d.Circle(x, y, 12, SpritePaint.Fill(InkLine));
        }
        d.Rect(150, 170, 120, 90, SpritePaint.Fill(body), 26);
        d.Rect(150, 170, 120, 90, SpritePaint.Stroke(InkLine, 5f), 26);
        d.Rect(170, 182, 80, 14, SpritePaint.Fill(P.Brass), 5);
        d.Circle(210, 240, 22, SpritePaint.Fill(InkLine));
        d.Circle(210, 240, 12, SpritePaint.Fill(P.Signal));
        // The highlight sits 5 pixels up and left of the lens centre, which makes the eye look
        // like curved glass.
        d.Circle(205, 235, 4, SpritePaint.Fill(P.Foam));
        // These two lights lie on the upper rotors' hubs, so they come after the loop that paints
        // the hubs.
        Light(d, 90, 130, 3f, P.Go);
        Light(d, 330, 130, 3f, P.Signal);
        Border(d);
        return d;
    }
}
