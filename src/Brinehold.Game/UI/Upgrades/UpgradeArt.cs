/*
 * Supplies sprites by string id, each backed by a function that builds a SpriteDrawing from
 * shapes. RegisterAll hands the fixed pictures to SpriteArt, and the lookups by id call
 * EnsureRegistered first, so they also work before the launch hook has run. Card faces are
 * different: CardArtwork registers one per card id on first need. In the drawings y grows
 * downwards and later shapes cover earlier ones, so the order of the calls is part of the picture.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

/// <summary>
/// Pictures of the upgrade screens, painted in code in the game's palette: a portrait of each
/// weapon, the card slot frames, the ammunition pip, and a card face for cards whose artwork has
/// no picture of its own (coloured by rarity, marked by what the card does).
/// </summary>
public static class UpgradeArt
{
    public const string SlotEmptyId = "upgrades.slot.empty";
    public const string SlotAssignedId = "upgrades.slot.assigned";
    public const string SlotLockedId = "upgrades.slot.locked";
    public const string AmmoPipId = "upgrades.ammo";
    public const string WeaponTileId = "upgrades.weapon.tile";
    public const string WeaponTileSelectedId = "upgrades.weapon.tile.selected";
    private const string CardPrefix = "upgrades.card.";

    private static readonly PaintedArtSet s_art = new(SlotEmptyId, RegisterAll);

    /// <summary>
    /// Registration and lookup both build the id here, so they cannot drift apart; Missile2 gives
    /// upgrades.weapon.missile2. The tile ids share this prefix, so a weapon type named Tile would
    /// collide with WeaponTileId.
    /// </summary>
    public static string WeaponPortraitId(WeaponType weapon) => "upgrades.weapon." + weapon.ToString().ToLowerInvariant();

    /// <summary>
    /// Null for a weapon that has no picture registered under its id, so a new WeaponType needs a
    /// line in RegisterAll to be shown.
    /// </summary>
    public static Sprite? WeaponPortrait(WeaponType weapon)
    {
        EnsureRegistered();
        return SpriteArt.TryGet(WeaponPortraitId(weapon), out var s) ? s : null;
    }

    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    /// <summary>The card's own artwork when it has a picture, else its painted face.</summary>
    public static Sprite? CardArtwork(PowerupCardData card)
    {
        if (SpriteArt.TryGet(card.CollectionArtwork, out var own)) return own;
        string id = CardPrefix + card.Id;
        // One face per card id, registered once. Tier and effect row are read at that moment, so a
        // later change to the card's rarity does not repaint a face that is already registered.
        if (!SpriteArt.IsRegistered(id))
        {
            int tier = card.RarityTier;
            int row = WeaponPowerupModifiers.GetEffectRow(card.Id);
            SpriteArt.Register(id, () => CardFace(tier, row));
        }
        return SpriteArt.TryGet(id, out var face) ? face : null;
    }

    /// <summary>
    /// Runs at launch and again from the lookups. NavalArt's own pictures are registered before
    /// this set.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered()
    {
        NavalArt.EnsureRegistered();
        s_art.EnsureRegistered();
    }

    /// <summary>
    /// Passes functions, not finished drawings. The two missiles, the slot frames and the tiles
    /// share one painter each and differ only in arguments.
    /// </summary>
    private static void RegisterAll()
    {
        SpriteArt.Register(WeaponPortraitId(WeaponType.Gun), GunPortrait);
        SpriteArt.Register(WeaponPortraitId(WeaponType.Missile), () => MissilePortrait(heavy: false));
        SpriteArt.Register(WeaponPortraitId(WeaponType.Missile2), () => MissilePortrait(heavy: true));
        SpriteArt.Register(WeaponPortraitId(WeaponType.SingleDrone), DronePortrait);
        SpriteArt.Register(SlotEmptyId, () => SlotFrame(P.Steel, P.Navy, dashed: true));
        SpriteArt.Register(SlotAssignedId, () => SlotFrame(P.Brass, P.NavyLight, dashed: false));
        SpriteArt.Register(SlotLockedId, SlotLocked);
        SpriteArt.Register(AmmoPipId, AmmoPip);
        SpriteArt.Register(WeaponTileId, () => WeaponTile(P.Steel, 3f));
        SpriteArt.Register(WeaponTileSelectedId, () => WeaponTile(P.BrassLight, 7f));
    }

    // Twin barrels on a turret ring, seen from the side; a sea line under it.
    private static SpriteDrawing GunPortrait()
    {
        var d = Portrait();
        d.Rect(60, 120, 136, 34, SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 120, 154), 10);
        // The gradient limits repeat the shape's own top and bottom, 86 and 120. Moving the turret
        // means changing both, or the shading no longer spans it.
        d.Path(SpritePath.Polygon(80, 120, 176, 120, 160, 86, 96, 86), SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 86, 120));
        d.Rect(140, 90, 96, 10, SpritePaint.Fill(P.Foam), 4);
        d.Rect(140, 106, 96, 10, SpritePaint.Fill(P.Foam), 4);
        // Overlaps the last 8 units of both barrels and stands 2 above the upper and 2 below the
        // lower, tying the muzzles together.
        d.Rect(228, 88, 10, 30, SpritePaint.Fill(P.SteelLight), 3);
        d.Circle(118, 103, 9, SpritePaint.Fill(P.Ink));
        d.Circle(118, 103, 4, SpritePaint.Fill(P.Signal));
        return d;
    }

    /// <summary>
    /// Both missiles share this outline around the centre line y; heavy makes the body thicker,
    /// turns the trim from brass to signal colour and adds a second band.
    /// </summary>
    private static SpriteDrawing MissilePortrait(bool heavy)
    {
        var d = Portrait();
        // The body spans y - h/2 to y + h/2: 89 to 111 for the light one, 85 to 115 for the heavy
        // one. The fins reach 20 further, to 135 at most, so h has to stay below 40 to keep them
        // clear of the rail at 140.
        float h = heavy ? 30f : 22f, y = 100f;
        d.Rect(44, 140, 168, 12, SpritePaint.Fill(P.Steel), 4);
        d.Path(SpritePath.Polygon(60, y - h / 2, 196, y - h / 2, 232, y, 196, y + h / 2, 60, y + h / 2), SpritePaint.VerticalGradient(P.Foam, P.SteelLight, y - h / 2, y + h / 2));
        d.Path(SpritePath.Polygon(60, y - h / 2, 40, y - h / 2 - 20, 84, y - h / 2), SpritePaint.Fill(heavy ? P.Signal : P.Brass));
        d.Path(SpritePath.Polygon(60, y + h / 2, 40, y + h / 2 + 20, 84, y + h / 2), SpritePaint.Fill(heavy ? P.Signal : P.Brass));
        d.Rect(150, y - h / 2, 12, h, SpritePaint.Fill(heavy ? P.Signal : P.Brass));
        if (heavy) d.Rect(118, y - h / 2, 8, h, SpritePaint.Fill(P.Signal));
        d.Ellipse(40, y, 14, h / 3, SpritePaint.Fill(P.Amber.WithAlpha(0.85f)));
        return d;
    }

    /// <summary>
    /// Wings and body mirror each other around y = 104: the wing tips lie at 48 and 160, the body
    /// at 96 and 112. The body is painted after the wings and covers their roots.
    /// </summary>
    private static SpriteDrawing DronePortrait()
    {
        var d = Portrait();
        d.Path(SpritePath.Polygon(70, 100, 200, 48, 214, 60, 110, 104, 214, 148, 200, 160), SpritePaint.VerticalGradient(P.SteelLight, P.Steel, 48, 160));
        d.Path(SpritePath.Polygon(70, 96, 226, 96, 236, 104, 226, 112, 70, 112), SpritePaint.Fill(P.Foam));
        d.Rect(52, 98, 20, 12, SpritePaint.Fill(P.Steel), 3);
        d.Ellipse(48, 104, 6, 20, SpritePaint.Fill(P.SteelLight.WithAlpha(0.6f)));
        d.Circle(214, 104, 5, SpritePaint.Fill(P.Signal));
        return d;
    }

    /// <summary>
    /// The shared 256 by 192 background, which each weapon picture paints over.
    /// </summary>
    private static SpriteDrawing Portrait()
    {
        var d = new SpriteDrawing(256, 192);
        d.Rect(0, 0, 256, 192, SpritePaint.VerticalGradient(P.NavyLight, P.Navy, 0, 192), 22);
        d.Rect(8, 160, 240, 24, SpritePaint.Fill(P.Ice.WithAlpha(0.12f)), 8);
        var wave = new SpritePath().MoveTo(16, 168);
        // Each step ends 32 further right at height 168, with its control point midway,
        // alternately above at 160 and below at 176. Seven steps run from 16 to 240, leaving 16
        // free on both sides; an eighth would end at 272, outside the picture.
        for (int i = 0; i < 7; i++) wave.QuadTo(32 + i * 32, i % 2 == 0 ? 160 : 176, 48 + i * 32, 168);
        d.Path(wave, SpritePaint.Stroke(P.Ice.WithAlpha(0.45f), 3f));
        return d;
    }

    private static SpriteDrawing WeaponTile(Color rim, float width)
    {
        // The border has to contain the rounded corners, so that stretching the tile affects only
        // its middle: inset 3 plus radius 20 is 23, within the 28 kept on each side.
        var d = new SpriteDrawing(96, 96) { Border = new Vector4(28f) };
        d.Rect(3, 3, 90, 90, SpritePaint.VerticalGradient(P.NavyLight, P.Ink, 3, 93), 20);
        // Inset 5 with radius 18 has the same corner centre as inset 3 with radius 20, so rim and
        // body curve together.
        d.Rect(5, 5, 86, 86, SpritePaint.Stroke(rim, width), 18);
        return d;
    }

    /// <summary>
    /// Paints both open slot states: a solid rim returns early, while the dashed version goes on to
    /// add its dashes and a plus sign.
    /// </summary>
    private static SpriteDrawing SlotFrame(Color rim, Color fill, bool dashed)
    {
        var d = new SpriteDrawing(160, 160);
        d.Rect(6, 6, 148, 148, SpritePaint.VerticalGradient(fill, P.Ink, 6, 154), 24);
        if (!dashed)
        {
            d.Rect(9, 9, 142, 142, SpritePaint.Stroke(rim, 7f), 22);
            return d;
        }
        // A broken rim marks an open place waiting for a card.
        for (int i = 0; i < 4; i++)
        {
            // Dashes start at 20, 50, 80 and 110, each 18 long with 12 between them; the same
            // offset serves all four sides.
            float a = 20f + i * 30f;
            d.Rect(a, 8, 18, 5, SpritePaint.Fill(rim));
            d.Rect(a, 147, 18, 5, SpritePaint.Fill(rim));
            d.Rect(8, a, 5, 18, SpritePaint.Fill(rim));
            d.Rect(147, a, 5, 18, SpritePaint.Fill(rim));
        }
        // Two bars of 12 by 48 crossing at the centre (80, 80) make the plus.
        d.Rect(74, 56, 12, 48, SpritePaint.Fill(rim.WithAlpha(0.8f)), 4);
        d.Rect(56, 74, 48, 12, SpritePaint.Fill(rim.WithAlpha(0.8f)), 4);
        return d;
    }

    // A riveted hatch with a padlock: the slot is bought before a card fits.
    private static SpriteDrawing SlotLocked()
    {
        var d = new SpriteDrawing(160, 160);
        d.Rect(6, 6, 148, 148, SpritePaint.VerticalGradient(P.Steel, P.Ink, 6, 154), 24);
        d.Rect(9, 9, 142, 142, SpritePaint.Stroke(P.SteelLight.WithAlpha(0.6f), 4f), 22);
        foreach (var (x, y) in new[] { (24f, 24f), (136f, 24f), (24f, 136f), (136f, 136f) })
            d.Circle(x, y, 5f, SpritePaint.Fill(P.SteelLight));
        // The shackle is painted before the lock body, whose top edge at 64 covers the ends of the
        // arc at 66.
        d.Arc(80, 66, 20, 180, 180, SpritePaint.Stroke(P.Foam, 8f));
        d.Rect(52, 64, 56, 46, SpritePaint.Fill(P.Brass), 8);
        d.Circle(80, 84, 7, SpritePaint.Fill(P.Ink));
        // Overlaps the circle above, which reaches down to 91, so the two read as one keyhole.
        d.Rect(77, 86, 6, 14, SpritePaint.Fill(P.Ink));
        return d;
    }

    /// <summary>
    /// The tip's base and the case's top meet at y = 20 with equal width, 8 to 24, so there is no
    /// seam to see; a change to one needs the same change to the other.
    /// </summary>
    private static SpriteDrawing AmmoPip()
    {
        var d = new SpriteDrawing(32, 64);
        d.Path(SpritePath.Polygon(8, 20, 16, 2, 24, 20), SpritePaint.Fill(P.BrassLight));
        d.Rect(8, 20, 16, 40, SpritePaint.VerticalGradient(P.Brass, P.BrassDark, 20, 60), 3);
        return d;
    }

    private static SpriteDrawing CardFace(int tier, int effectRow)
    {
        // Tiers outside 1 to 5 are pulled in: 0 is painted as 1, and 9 as 5, the brass face.
        var (top, bottom) = Math.Clamp(tier, 1, 5) switch
        {
            1 => (P.SteelLight, P.Steel),
            2 => (P.Go, P.GoDark),
            3 => (P.Ice, P.NavyLight),
            4 => (P.Amber, P.SignalDark),
            _ => (P.BrassLight, P.BrassDark),
        };
        var d = new SpriteDrawing(192, 256);
        d.Rect(4, 4, 184, 248, SpritePaint.VerticalGradient(top, bottom, 4, 252), 20);
        d.Rect(16, 16, 160, 224, SpritePaint.VerticalGradient(P.NavyLight, P.Ink, 16, 240), 14);
        d.Rect(18, 18, 156, 220, SpritePaint.Stroke(top.WithAlpha(0.8f), 3f), 12);
        DrawGlyph(d, effectRow, top);
        // One dot per tier, 24 apart and centred on x = 96. Tier 3 gives 72, 96 and 120; tier 5
        // runs from 48 to 144, still inside the inner panel.
        for (int i = 0; i < Math.Clamp(tier, 1, 5); i++)
            d.Circle(96 - (Math.Clamp(tier, 1, 5) - 1) * 12 + i * 24, 214, 7, SpritePaint.Fill(top));
        return d;
    }

    // The glyph says what the card changes: rate, heat, magazine, hits, aim, volleys, blast, refill or speed.
    private static void DrawGlyph(SpriteDrawing d, int row, Color ink)
    {
        // The glyph centre, in the middle of the 192 wide card and above the dots. Only the
        // circles, the cross lines and the arc use it; the polygons and bars have fixed
        // coordinates and would have to be moved by hand.
        const float cx = 96f, cy = 112f;
        // Rows without a case of their own, such as 4 or 7 to 10, get the default shell, so a new
        // effect needs a case here to look different.
        switch (row)
        {
            case 1:
                for (int i = 0; i < 3; i++) d.Path(SpritePath.Polygon(50 + i * 34, 80, 80 + i * 34, 112, 50 + i * 34, 144), SpritePaint.Fill(ink));
                break;
            case 2:
                // Five bars of 12 with gaps of 5 run from 56 to 136, which centres them on 96.
                for (int i = 0; i < 5; i++) d.Rect(56 + i * 17, 74, 12, 76, SpritePaint.Fill(ink), 4);
                break;
            case 3:
                // Always ice coloured, so here only the frame and the dots show the rarity.
                d.Path(SpritePath.Polygon(96, 64, 104, 104, 140, 112, 104, 120, 96, 160, 88, 120, 52, 112, 88, 104), SpritePaint.Fill(P.Ice));
                break;
            case 5:
                d.Circle(cx, cy, 40, SpritePaint.Stroke(ink, 6f));
                d.Circle(cx, cy, 14, SpritePaint.Stroke(ink, 5f));
                d.Line(cx - 56, cy, cx + 56, cy, ink, 4f);
                d.Line(cx, cy - 56, cx, cy + 56, ink, 4f);
                break;
            case 6:
                d.Path(SpritePath.Polygon(52, 84, 132, 84, 148, 96, 132, 108, 52, 108), SpritePaint.Fill(ink));
                // The first shell again, moved 8 left and 36 down.
                d.Path(SpritePath.Polygon(44, 120, 124, 120, 140, 132, 124, 144, 44, 144), SpritePaint.Fill(ink));
                break;
            case 11:
            // Both rows share the burst; row 12 adds a bar across its lower edge.
            case 12:
                d.Circle(cx, cy, 44, SpritePaint.Fill(ink.WithAlpha(0.35f)));
                d.Circle(cx, cy, 26, SpritePaint.Fill(P.Amber));
                d.Circle(cx, cy, 12, SpritePaint.Fill(P.BrassLight));
                if (row == 12) d.Rect(40, 150, 112, 8, SpritePaint.Fill(P.Ice), 4);
                break;
            case 13:
                // Sweeps 300 degrees and leaves a gap of 60, where the arrow head below turns the
                // ring into a loop.
                d.Arc(cx, cy, 38, 30, 300, SpritePaint.Stroke(ink, 10f));
                d.Path(SpritePath.Polygon(126, 70, 140, 100, 110, 96), SpritePaint.Fill(ink));
                break;
            case 14:
                // Each streak lies 10 further right and 20 lower than the one before, trailing
                // behind the arrow head.
                for (int i = 0; i < 3; i++) d.Rect(44 + i * 10, 84 + i * 20, 60, 8, SpritePaint.Fill(ink.WithAlpha(0.6f)), 4);
                d.Path(SpritePath.Polygon(110, 84, 150, 112, 110, 140), SpritePaint.Fill(ink));
                break;
            default:
                // Damage cards: a shell with a burst behind it.
                d.Path(SpritePath.Polygon(96, 56, 108, 72, 136, 64, 124, 92, 148, 112, 120, 122, 128, 152, 100, 138, 80, 160, 74, 132, 44, 128, 64, 104, 48, 80, 80, 80),
                    SpritePaint.Fill(P.Amber.WithAlpha(0.8f)));
                d.Rect(84, 76, 24, 60, SpritePaint.Fill(ink), 8);
                break;
        }
    }
}
