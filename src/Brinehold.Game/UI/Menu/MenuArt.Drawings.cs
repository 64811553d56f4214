/*
 * Paints the menu's own pictures as vector recipes. The three Register methods hand SpriteArt a
 * function under each id, and each recipe builds a new SpriteDrawing from palette colours and
 * fixed coordinates, so recipes share no mutable state. Y grows downwards, and later shapes lie
 * over earlier ones, so the order of draw calls in a recipe is part of the picture. The tab icon
 * methods take their colour as a parameter, which lets one drawing serve both the normal and the
 * selected state.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

public static partial class MenuArt
{
    private const int Icon = 128;

    private static void RegisterFrames()
    {
        SpriteArt.Register(TabBarId, () =>
        {
            // The brass strips take 5 + 3 = 8 units at the top, well inside the smallest border
            // inset of 20.
            var d = new SpriteDrawing(96, 96) { Border = new Vector4(20f, 20f, 20f, 24f) };
            d.Rect(0, 0, 96, 96, SpritePaint.VerticalGradient(P.Navy, P.Ink, 0, 96));
            d.Rect(0, 0, 96, 5, SpritePaint.Fill(P.Brass));
            d.Rect(0, 5, 96, 3, SpritePaint.Fill(P.BrassDark));
            return d;
        });
        SpriteArt.Register(TabHighlightId, () =>
        {
            // The border of 30 exceeds 4 + 24 = 28, where the rounded corner ends. The rim below
            // is inset by 2 more with a radius 2 smaller, which keeps both curves concentric.
            var d = new SpriteDrawing(96, 96) { Border = new Vector4(30f) };
            d.Rect(4, 4, 88, 88, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 4, 92), 24);
            d.Rect(6, 6, 84, 84, SpritePaint.Stroke(P.Brass, 4f), 22);
            return d;
        });
        SpriteArt.Register(SeasonBannerId, SeasonBannerDrawing);
    }

    // A pennant-ended ribbon with a wave line: the campaign's season title rides on it.
    private static SpriteDrawing SeasonBannerDrawing()
    {
        var d = new SpriteDrawing(256, 96) { Border = new Vector4(60f, 30f, 60f, 30f) };
        // The point at x 16 cuts the notch into the ribbon's end. The second polygon mirrors the
        // first by 256 - x (44 becomes 212), so change them together. The plate drawn next starts
        // at x 20 and hides their inner ends.
        d.Path(SpritePath.Polygon(0, 14, 44, 14, 44, 86, 0, 86, 16, 50), SpritePaint.Fill(P.BrassDark));
        d.Path(SpritePath.Polygon(256, 14, 212, 14, 212, 86, 256, 86, 240, 50), SpritePaint.Fill(P.BrassDark));
        d.Rect(20, 6, 216, 82, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 6, 88), 10);
        d.Rect(22, 8, 212, 78, SpritePaint.Stroke(P.Brass, 4f), 9);
        var wave = new SpritePath().MoveTo(64, 76);
        // Every arc ends back at y 76 while its control point alternates between 70 and 82, so
        // crests and troughs take turns. Step 0 bends through (80, 70) to (88, 76); step 7 ends at
        // x 200, inside the plate's edge at 236.
        for (int i = 0; i < 8; i++) wave.QuadTo(80 + i * 16, i % 2 == 0 ? 70 : 82, 80 + i * 16 + 8, 76);
        d.Path(wave, SpritePaint.Stroke(P.Ice.WithAlpha(0.35f), 2f));
        return d;
    }

    /// <summary>
    /// One id for each pairing of selected and boss. The flags add only the extra shapes and the
    /// rim width; the colours are passed separately, so both must be kept in step here.
    /// </summary>
    private static void RegisterTiles()
    {
        SpriteArt.Register(DayNormalId, () => DayTile(P.NavyLight, P.Navy, P.Steel, selected: false, boss: false));
        SpriteArt.Register(DaySelectedId, () => DayTile(P.Steel, P.NavyLight, P.BrassLight, selected: true, boss: false));
        SpriteArt.Register(DayBossId, () => DayTile(P.SignalDark, P.Ink, P.Signal, selected: false, boss: true));
        SpriteArt.Register(DaySelectedBossId, () => DayTile(P.Signal, P.SignalDark, P.BrassLight, selected: true, boss: true));
    }

    // A riveted hatch: boss days carry a warship silhouette under the number, selected ones a brass rim.
    private static SpriteDrawing DayTile(Color top, Color bottom, Color rim, bool selected, bool boss)
    {
        const int w = 160, h = 224;
        var d = new SpriteDrawing(w, h);
        // The shadow runs from y 8 to 224 and the body from 4 to 216, so 8 units of shadow show
        // below. The body's gradient ends at h - 8 = 216 to match its lower edge.
        d.Rect(4, 8, w - 8, h - 8, SpritePaint.Fill(P.Ink.WithAlpha(0.6f)), 22);
        d.Rect(4, 4, w - 8, h - 12, SpritePaint.VerticalGradient(top, bottom, 4, h - 8), 22);
        d.Rect(7, 7, w - 14, h - 18, SpritePaint.Stroke(rim, selected ? 7f : 3f), 19);
        d.Rect(16, h - 80, w - 32, 56, SpritePaint.Fill(P.Ink.WithAlpha(0.45f)), 12);
        foreach (var (x, y) in new[] { (20f, 20f), (w - 20f, 20f) })
            d.Circle(x, y, 4f, SpritePaint.Fill(P.SteelLight.WithAlpha(0.8f)));
        if (boss)
        {
            // Hull, bridge and mast meet edge to edge at y 40 and y 24 without overlapping,
            // because two layers of 75% ink would show as a darker patch.
            var hull = SpritePath.Polygon(26, 40, 134, 40, 122, 56, 38, 56);
            d.Path(hull, SpritePaint.Fill(P.Ink.WithAlpha(0.75f)));
            d.Rect(66, 24, 30, 16, SpritePaint.Fill(P.Ink.WithAlpha(0.75f)), 3);
            d.Rect(80, 12, 4, 12, SpritePaint.Fill(P.Ink.WithAlpha(0.75f)));
        }
        // Drawn last, so on a selected boss tile this bar crosses the mast's top, from y 12 to 16.
        if (selected) d.Rect(10, 10, w - 20, 6, SpritePaint.Fill(P.BrassLight.WithAlpha(0.7f)), 3);
        return d;
    }

    private static void RegisterIcons()
    {
        foreach (var tab in MenuTabs.All)
        {
            // Read once here, so both recipes hold the drawing function itself and need not go
            // back to the tab when they run.
            var draw = tab.Icon;
            SpriteArt.Register(TabIconId(tab.Page, false), () => draw(P.SteelLight));
            SpriteArt.Register(TabIconId(tab.Page, true), () => draw(P.BrassLight));
        }
        SpriteArt.Register(ChestId, ChestIcon);
        SpriteArt.Register(ClaimedId, () =>
        {
            // The lighter disc is 6 units smaller in radius, which leaves the darker one visible
            // as a ring.
            var d = new SpriteDrawing(Icon, Icon).Circle(64, 64, 58, SpritePaint.Fill(P.GoDark)).Circle(64, 64, 52, SpritePaint.Fill(P.Go));
            return d.Path(new SpritePath().MoveTo(36, 66).LineTo(56, 86).LineTo(94, 44), SpritePaint.Stroke(P.Foam, 14f));
        });
        SpriteArt.Register(RedDotId, () => new SpriteDrawing(64, 64).Circle(32, 32, 30, SpritePaint.Fill(P.Foam))
            .Circle(32, 32, 25, SpritePaint.Fill(P.Signal)));
        SpriteArt.Register(ArrowLeftId, () => Arrow(left: true));
        SpriteArt.Register(ArrowRightId, () => Arrow(left: false));
        SpriteArt.Register(GearId, GearIcon);
        // The shadow's centre is 4 lower and its radius 2 larger, so it reaches y 94 against the
        // knob's 88 but stays hidden at the top.
        SpriteArt.Register(KnobId, () => new SpriteDrawing(96, 96).Circle(48, 52, 42, SpritePaint.Fill(P.Ink.WithAlpha(0.5f)))
            .Circle(48, 48, 40, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 8, 88)).Circle(48, 48, 40, SpritePaint.Stroke(P.BrassDark, 4f)));
        SpriteArt.Register(CheckId, () => new SpriteDrawing(Icon, Icon)
            .Path(new SpritePath().MoveTo(26, 66).LineTo(54, 94).LineTo(104, 34), SpritePaint.Stroke(P.Go, 20f)));
    }

    /// <summary>
    /// Three faces of a crate meet at (64, 70). Their opacities of 85%, 100% and 70% shade them
    /// from a single colour, so any tint keeps the solid look.
    /// </summary>
    internal static SpriteDrawing ShopIcon(Color c)
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Path(SpritePath.Polygon(18, 48, 64, 26, 110, 48, 64, 70), SpritePaint.Fill(c.WithAlpha(0.85f)));
        d.Path(SpritePath.Polygon(18, 48, 64, 70, 64, 116, 18, 94), SpritePaint.Fill(c));
        d.Path(SpritePath.Polygon(110, 48, 64, 70, 64, 116, 110, 94), SpritePaint.Fill(c.WithAlpha(0.7f)));
        // The strap joins the midpoints of two opposite edges of the lid: (18, 48)-(64, 26) gives
        // (41, 37), and (110, 48)-(64, 70) gives (87, 59).
        d.Line(41, 37, 87, 59, P.Ink.WithAlpha(0.5f), 6f);
        return d;
    }

    internal static SpriteDrawing AttackIcon(Color c)
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Circle(64, 64, 40, SpritePaint.Stroke(c, 10f));
        d.Circle(64, 64, 10, SpritePaint.Fill(c));
        // The four ticks mirror each other about 64: 8 to 38 on one side, 90 to 120 on the other.
        // The 59 is 64 less half the width of 10.
        d.Rect(59, 8, 10, 30, SpritePaint.Fill(c), 4);
        d.Rect(59, 90, 10, 30, SpritePaint.Fill(c), 4);
        d.Rect(8, 59, 30, 10, SpritePaint.Fill(c), 4);
        d.Rect(90, 59, 30, 10, SpritePaint.Fill(c), 4);
        return d;
    }

    internal static SpriteDrawing UpgradeIcon(Color c)
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Path(new SpritePath().MoveTo(24, 70).LineTo(64, 30).LineTo(104, 70), SpritePaint.Stroke(c, 16f));
        d.Path(new SpritePath().MoveTo(24, 106).LineTo(64, 66).LineTo(104, 106), SpritePaint.Stroke(c.WithAlpha(0.7f), 16f));
        return d;
    }

    internal static SpriteDrawing RanksIcon(Color c)
    {
        var d = new SpriteDrawing(Icon, Icon);
        // All three bars stand on y 116 (36 + 80, 62 + 54, 78 + 38), so a change of height needs
        // an opposite change of y.
        d.Rect(48, 36, 32, 80, SpritePaint.Fill(c), 4);
        d.Rect(12, 62, 32, 54, SpritePaint.Fill(c.WithAlpha(0.75f)), 4);
        d.Rect(84, 78, 32, 38, SpritePaint.Fill(c.WithAlpha(0.6f)), 4);
        d.Path(NavalArt.Star(64, 18, 14, 6), SpritePaint.Fill(c));
        return d;
    }

    private static SpriteDrawing ChestIcon()
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Rect(14, 50, 100, 62, SpritePaint.VerticalGradient(P.BrassDark, P.Oil, 50, 112), 8);
        d.Rect(14, 22, 100, 36, SpritePaint.VerticalGradient(P.Brass, P.BrassDark, 22, 58), 14);
        // Lid and body overlap between y 50 and 58; this band covers the lid's lower edge, so it
        // must follow both.
        d.Rect(14, 52, 100, 8, SpritePaint.Fill(P.BrassLight));
        d.Rect(54, 44, 20, 28, SpritePaint.Fill(P.BrassLight), 4);
        d.Circle(64, 60, 4, SpritePaint.Fill(P.Ink));
        d.Rect(14, 22, 100, 90, SpritePaint.Stroke(P.Ink.WithAlpha(0.6f), 4f), 10);
        return d;
    }

    private static SpriteDrawing Arrow(bool left)
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Circle(64, 66, 58, SpritePaint.Fill(P.Ink.WithAlpha(0.5f)));
        d.Circle(64, 64, 56, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 8, 120));
        d.Circle(64, 64, 54, SpritePaint.Stroke(P.Brass, 4f));
        // The right chevron is the left one mirrored by 128 - x: 76 becomes 52 and 48 becomes 80.
        var chevron = left ? new SpritePath().MoveTo(76, 36).LineTo(48, 64).LineTo(76, 92) : new SpritePath().MoveTo(52, 36).LineTo(80, 64).LineTo(52, 92);
        d.Path(chevron, SpritePaint.Stroke(P.Foam, 12f));
        return d;
    }

    private static SpriteDrawing GearIcon()
    {
        var d = new SpriteDrawing(Icon, Icon);
        d.Rect(4, 4, 120, 120, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 4, 124), 26);
        d.Rect(6, 6, 116, 116, SpritePaint.Stroke(P.Steel, 4f), 24);
        // Eight teeth 45 degrees apart close the circle. A tooth's inner end lies 24 units from
        // the centre, so the hub of radius 30 joins them all.
        for (int i = 0; i < 8; i++)
            d.Path(NavalArt.Turned(i * 45f, 64, 64, 56, 22, 72, 22, 72, 40, 56, 40), SpritePaint.Fill(P.SteelLight));
        d.Circle(64, 64, 30, SpritePaint.Fill(P.SteelLight));
        // The hole is a navy disc painted on top, not a cut-out, so it must suit the plate's
        // colour.
        d.Circle(64, 64, 13, SpritePaint.Fill(P.Navy));
        return d;
    }
}
