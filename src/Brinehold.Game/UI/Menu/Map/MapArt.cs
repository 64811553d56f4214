/*
 * Draws the location map's pictures in code from vector shapes and palette colours. Get runs the
 * registration through s_art before it looks a sprite up, and the launch hook on EnsureRegistered
 * asks for the same registration before the first scene. RegisterAll ties each id to a drawing
 * function; Node, Glow and Skull serve two ids each with different colours. Coast, Strait and Rig
 * add their shapes to the sky and sea that Preview hands them. Coordinates are pixels of each
 * drawing's own canvas, with y growing downwards.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

/// <summary>The location map's painted art: the chart, the node medallions and glows, the difficulty skulls and the locations' previews.</summary>
public static class MapArt
{
    public const string ChartId = "map.chart";
    public const string NodeId = "map.node";
    public const string NodeSelectedId = "map.node.selected";
    public const string GlowId = "map.glow";
    public const string GlowSelectedId = "map.glow.selected";
    public const string SkullId = "map.skull";
    public const string SkullDimId = "map.skull.dim";
    public const string CoastPreviewId = "map-coast";
    public const string StraitPreviewId = "map-strait";
    public const string RigPreviewId = "map-oil-rig";

    private static readonly PaintedArtSet s_art = new(ChartId, RegisterAll);

    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered() => s_art.EnsureRegistered();

    /// <summary>
    /// Handed to s_art as its callback. An id missing here has no drawing behind it, so a new
    /// constant needs a line of its own below.
    /// </summary>
    private static void RegisterAll()
    {
        SpriteArt.Register(ChartId, Chart);
        SpriteArt.Register(NodeId, () => Node(P.NavyLight, P.Navy, P.Steel));
        SpriteArt.Register(NodeSelectedId, () => Node(P.Steel, P.NavyLight, P.BrassLight));
        SpriteArt.Register(GlowId, () => Glow(P.Ice.WithAlpha(0.18f)));
        SpriteArt.Register(GlowSelectedId, () => Glow(P.BrassLight.WithAlpha(0.55f)));
        SpriteArt.Register(SkullId, () => Skull(P.Signal));
        SpriteArt.Register(SkullDimId, () => Skull(P.Steel.WithAlpha(0.6f)));
        SpriteArt.Register(CoastPreviewId, Coast);
        SpriteArt.Register(StraitPreviewId, Strait);
        SpriteArt.Register(RigPreviewId, Rig);
    }

    // A sea chart: depth bands, a grid and the coastlines the nodes sit on.
    private static SpriteDrawing Chart()
    {
        const int w = 270, h = 480;
        var d = new SpriteDrawing(w, h);
        d.Rect(0, 0, w, h, SpritePaint.VerticalGradient(P.NavyLight, P.Ink, 0, h));
        // Both loops include the far edge: 270 / 30 gives 10 vertical lines and 480 / 30 gives 17
        // horizontal ones. The land is painted later and is translucent, so the grid still shows
        // through it.
        for (int x = 0; x <= w; x += 30) d.Line(x, 0, x, h, P.Ice.WithAlpha(0.08f), 1f);
        for (int y = 0; y <= h; y += 30) d.Line(0, y, w, y, P.Ice.WithAlpha(0.08f), 1f);
        d.Path(SpritePath.Polygon(0, 300, 40, 290, 70, 320, 60, 370, 90, 420, 70, 480, 0, 480), SpritePaint.Fill(P.Steel.WithAlpha(0.55f)));
        d.Path(SpritePath.Polygon(270, 120, 220, 140, 200, 190, 230, 240, 215, 290, 270, 320), SpritePaint.Fill(P.Steel.WithAlpha(0.55f)));
        d.Path(SpritePath.Polygon(0, 0, 120, 0, 100, 40, 50, 60, 0, 50), SpritePaint.Fill(P.Steel.WithAlpha(0.45f)));
        // Each QuadTo takes a control point and then an end point. The second control point (110,
        // 220) mirrors the first (150, 380) about the join at (130, 300), which keeps the route
        // smooth there; move one and the other must follow.
        var route = new SpritePath().MoveTo(70, 420).QuadTo(150, 380, 130, 300).QuadTo(110, 220, 180, 170).QuadTo(230, 120, 150, 70);
        d.Path(route, SpritePaint.Stroke(P.BrassLight.WithAlpha(0.35f), 2f));
        return d;
    }

    private static SpriteDrawing Node(Color top, Color bottom, Color rim)
    {
        var d = new SpriteDrawing(128, 128);
        // The dark disc sits 4 pixels lower and is 2 wider than the face, so it shows mainly as a
        // shadow below: it ends at y 126, the face at 120.
        d.Circle(64, 68, 58, SpritePaint.Fill(P.Ink.WithAlpha(0.6f)));
        d.Circle(64, 64, 56, SpritePaint.VerticalGradient(top, bottom, 8, 120));
        d.Circle(64, 64, 54, SpritePaint.Stroke(rim, 6f));
        d.Circle(64, 64, 42, SpritePaint.Stroke(P.Ice.WithAlpha(0.25f), 2f));
        return d;
    }

    private static SpriteDrawing Glow(Color colour)
    {
        var d = new SpriteDrawing(128, 128);
        // Six discs with radii 62 down to 32 overlap, so the centre gets six layers and the outer
        // edge one, which gives a soft falloff. For the selected glow each layer has alpha 0.55 *
        // 0.22, about 0.12.
        for (int i = 0; i < 6; i++) d.Circle(64, 64, 62 - i * 6, SpritePaint.Fill(colour.WithAlpha(colour.A * 0.22f)));
        return d;
    }

    private static SpriteDrawing Skull(Color colour)
    {
        var d = new SpriteDrawing(64, 64);
        d.Ellipse(32, 28, 22, 20, SpritePaint.Fill(colour));
        d.Rect(20, 38, 24, 16, SpritePaint.Fill(colour), 4);
        // Eyes, nose and teeth use opaque ink whatever the colour passed in, so the dim variant
        // fades only the bone.
        d.Circle(24, 28, 6, SpritePaint.Fill(P.Ink));
        d.Circle(40, 28, 6, SpritePaint.Fill(P.Ink));
        d.Path(SpritePath.Polygon(32, 34, 28, 42, 36, 42), SpritePaint.Fill(P.Ink));
        for (int i = 0; i < 3; i++) d.Line(25 + i * 7, 46, 25 + i * 7, 54, P.Ink, 2f);
        return d;
    }

    private static SpriteDrawing Preview(out int w, out int h)
    {
        w = 320;
        h = 200;
        var d = new SpriteDrawing(w, h);
        // The sky gradient ends at y 90 and the sea rectangle starts there, so 90 is the horizon
        // that the previews' shapes are placed against.
        d.Rect(0, 0, w, h, SpritePaint.VerticalGradient(P.Ice.WithAlpha(0.8f), P.NavyLight, 0, 90));
        d.Rect(0, 90, w, h - 90, SpritePaint.VerticalGradient(P.NavyLight, P.Ink, 90, h));
        // The row repeats every three strokes, at y 120, 142 and 164, while x moves on by 50; the
        // last stroke ends at x 300, inside the 320 canvas.
        for (int i = 0; i < 6; i++) d.Line(20 + i * 50, 120 + i % 3 * 22, 50 + i * 50, 120 + i % 3 * 22, P.Foam.WithAlpha(0.25f), 2f);
        return d;
    }

    private static SpriteDrawing Coast()
    {
        var d = Preview(out int w, out int h);
        d.Path(SpritePath.Polygon(0, 80, 140, 70, 190, 110, 0, 130), SpritePaint.Fill(P.Steel));
        d.Rect(40, 48, 36, 30, SpritePaint.Fill(P.SteelLight), 4);
        d.Rect(86, 54, 28, 22, SpritePaint.Fill(P.SteelLight), 4);
        d.Rect(130, 30, 6, 50, SpritePaint.Fill(P.Brass));
        d.Path(SpritePath.Polygon(240, 150, 300, 150, 290, 162, 250, 162), SpritePaint.Fill(P.Oil));
        _ = w; _ = h;
        return d;
    }

    private static SpriteDrawing Strait()
    {
        var d = Preview(out int w, out int h);
        d.Path(SpritePath.Polygon(0, 20, 70, 40, 110, 100, 90, 200, 0, 200), SpritePaint.Fill(P.Steel));
        // The two shores leave a channel about 100 pixels wide at its narrowest, near y 100 to
        // 110. The dark shape drawn last, from x 140 to 190, has to stay inside it.
        d.Path(SpritePath.Polygon(w, 10, 240, 50, 210, 110, 230, h, w, h), SpritePaint.Fill(P.Steel));
        d.Path(SpritePath.Polygon(20, 60, 60, 70, 70, 110), SpritePaint.Fill(P.SteelLight.WithAlpha(0.6f)));
        d.Path(SpritePath.Polygon(140, 140, 190, 140, 182, 152, 148, 152), SpritePaint.Fill(P.Oil));
        return d;
    }

    private static SpriteDrawing Rig()
    {
        var d = Preview(out int w, out int h);
        d.Rect(120, 60, 90, 14, SpritePaint.Fill(P.SteelLight));
        // Both legs are set 8 pixels in from the deck's ends and run from its underside at y 74 to
        // 154, well past the horizon at 90, so they stand in the water.
        d.Rect(128, 74, 8, 80, SpritePaint.Fill(P.Steel));
        d.Rect(194, 74, 8, 80, SpritePaint.Fill(P.Steel));
        d.Rect(160, 20, 8, 40, SpritePaint.Fill(P.Brass));
        d.Path(SpritePath.Polygon(164, 6, 176, 20, 152, 20), SpritePaint.Fill(P.Amber));
        _ = w; _ = h;
        return d;
    }
}
