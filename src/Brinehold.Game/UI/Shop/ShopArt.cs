/*
 * Draws the shop's sprites from shapes and registers each under a string id with SpriteArt.
 * Registration stores a painter per id rather than a finished picture, and callers fetch sprites
 * by id through Get or Chest. The id helpers are used both to register and to look up, so the two
 * sides stay in step. The painters share one habit: shapes are laid down back to front on a canvas
 * whose y grows downward, so the order of the draw calls decides what covers what.
 */
using P = Brinehold.UI.NavalPalette;

namespace Brinehold.UI;

/// <summary>
/// Pictures of the shop, painted in code in the game's palette: a closed and an open chest for
/// every tier (under the keys the chest content names, "chest-&lt;tier&gt;-closed" and "-open"),
/// oil and gold packs in three sizes, the reveal's upgrade arrow and the offer ribbon.
/// </summary>
public static class ShopArt
{
    public const string UpgradeArrowId = "shop.upgrade-arrow";
    public const string RibbonId = "shop.ribbon";
    public const string RaysId = "shop.rays";
    public const int PackSizes = 3;
    private const int Size = 256;

    private static readonly PaintedArtSet s_art = new(UpgradeArrowId, RegisterAll);

    /// <summary>
    /// Builds the key from the enum member's name, so Rare and open gives "chest-rare-open".
    /// Renaming a tier changes its key, and chest content that names the old key no longer finds
    /// its picture.
    /// </summary>
    public static string ChestSpriteId(ChestTier tier, bool open) => "chest-" + tier.ToString().ToLowerInvariant() + (open ? "-open" : "-closed");

    /// <summary>
    /// Sizes outside the range take the nearest picture: -1 gives "shop.oil.0" and 5 gives
    /// "shop.oil.2".
    /// </summary>
    public static string OilPackId(int size) => "shop.oil." + Math.Clamp(size, 0, PackSizes - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GoldPackId(int size) => "shop.gold." + Math.Clamp(size, 0, PackSizes - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers first, so it can be called before the launch hook has run.
    /// </summary>
    public static Sprite Get(string id)
    {
        EnsureRegistered();
        return SpriteArt.Get(id);
    }

    /// <summary>
    /// Unlike Get, this does not trigger registration; it returns null when nothing is registered
    /// under the id, and the caller must handle that.
    /// </summary>
    public static Sprite? Chest(ChestTier tier, bool open) => SpriteArt.TryGet(ChestSpriteId(tier, open), out var s) ? s : null;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void EnsureRegistered()
    {
        NavalArt.EnsureRegistered();
        s_art.EnsureRegistered();
    }

    private static void RegisterAll()
    {
        foreach (var tier in Enum.GetValues<ChestTier>())
        {
            var t = tier;
            SpriteArt.Register(ChestSpriteId(t, false), () => ChestPicture(t, open: false));
            SpriteArt.Register(ChestSpriteId(t, true), () => ChestPicture(t, open: true));
        }
        for (int i = 0; i < PackSizes; i++)
        {
            // The painters capture this copy because a for loop shares one variable across its
            // rounds. A painter run after the loop would otherwise see i as 3 and draw three
            // barrels for every oil size.
            int n = i;
            SpriteArt.Register(OilPackId(n), () => OilPack(n));
            SpriteArt.Register(GoldPackId(n), () => GoldPack(n));
        }
        SpriteArt.Register(UpgradeArrowId, UpgradeArrow);
        SpriteArt.Register(RibbonId, Ribbon);
        SpriteArt.Register(RaysId, Rays);
    }

    // Wood and metal by tier: common oak with iron, rare navy with steel, epic violet with brass, legendary black with gold.
    private static (Color WoodTop, Color WoodBottom, Color Band, Color BandLight, Color Gem) TierColours(ChestTier tier) => tier switch
    {
        ChestTier.Rare => (Color.FromBytes(0x2E, 0x5C, 0x9A), Color.FromBytes(0x17, 0x2F, 0x55), P.SteelLight, P.Foam, P.Ice),
        ChestTier.Epic => (Color.FromBytes(0x7A, 0x3F, 0xB0), Color.FromBytes(0x3D, 0x1E, 0x5E), P.Brass, P.BrassLight, Color.FromBytes(0xE0, 0x7A, 0xFF)),
        ChestTier.Legendary => (Color.FromBytes(0x3A, 0x2A, 0x22), P.Oil, P.BrassLight, Color.FromBytes(0xFF, 0xF0, 0xB0), P.Amber),
        _ => (Color.FromBytes(0x9A, 0x62, 0x34), Color.FromBytes(0x5A, 0x36, 0x1A), P.Steel, P.SteelLight, P.Go),
    };

    private static SpriteDrawing ChestPicture(ChestTier tier, bool open)
    {
        // A tier without an arm of its own in TierColours gets the oak and iron set.
        var (woodTop, woodBottom, band, bandLight, gem) = TierColours(tier);
        var d = new SpriteDrawing(Size, Size);
        d.Ellipse(128, 226, 104, 16, SpritePaint.Fill(P.Ink.WithAlpha(0.45f)));
        if (open)
        {
            // The glow of what is inside, behind the raised lid.
            d.Ellipse(128, 128, 96, 56, SpritePaint.Fill(gem.WithAlpha(0.35f)));
            d.Path(SpritePath.Polygon(40, 112, 216, 112, 200, 40, 56, 40), SpritePaint.VerticalGradient(woodTop, woodBottom, 40, 112));
            d.Path(SpritePath.Polygon(40, 112, 216, 112, 200, 40, 56, 40), SpritePaint.Stroke(P.Ink.WithAlpha(0.7f), 5f));
            d.Rect(36, 108, 184, 14, SpritePaint.Fill(band), 4);
            // The dark mouth spans y 108 to 144, but the body painted later starts at 126 and
            // hides the lower part, which makes the chest look hollow.
            d.Ellipse(128, 126, 86, 18, SpritePaint.Fill(P.Ink));
            d.Ellipse(128, 122, 70, 12, SpritePaint.Fill(gem.WithAlpha(0.9f)));
            d.Circle(100, 118, 7, SpritePaint.Fill(bandLight));
            d.Circle(150, 114, 5, SpritePaint.Fill(bandLight));
        }
        else
        {
            // The closed lid ends at y 130, four units below the top of the body, so the body
            // overlaps it and no gap shows.
            d.Rect(36, 56, 184, 74, SpritePaint.VerticalGradient(woodTop, woodBottom, 56, 130), 30);
            d.Rect(36, 56, 184, 74, SpritePaint.Stroke(P.Ink.WithAlpha(0.7f), 5f), 30);
            d.Rect(36, 118, 184, 14, SpritePaint.Fill(band), 4);
        }
        d.Rect(36, 126, 184, 90, SpritePaint.VerticalGradient(woodTop, woodBottom, 126, 216), 10);
        d.Rect(36, 126, 184, 90, SpritePaint.Stroke(P.Ink.WithAlpha(0.7f), 5f), 10);
        // Metal bands, corner plates and the lock.
        d.Rect(64, open ? 122 : 56, 20, open ? 94 : 160, SpritePaint.VerticalGradient(bandLight, band, 56, 216), 4);
        // Mirrors the left strap: each is 28 units in from its side of the body, which runs from x
        // 36 to 220.
        d.Rect(172, open ? 122 : 56, 20, open ? 94 : 160, SpritePaint.VerticalGradient(bandLight, band, 56, 216), 4);
        d.Rect(36, 196, 184, 12, SpritePaint.Fill(band), 3);
        d.Rect(108, 124, 40, 48, SpritePaint.VerticalGradient(bandLight, band, 124, 172), 8);
        d.Circle(128, 146, 8, SpritePaint.Fill(open ? gem : P.Ink));
        // Compares by the enum's numeric order, so reordering or inserting tiers changes which
        // chests carry the extra gem.
        if (tier >= ChestTier.Epic)
        {
            d.Circle(128, 186, 10, SpritePaint.Fill(gem));
            d.Circle(125, 183, 3, SpritePaint.Fill(P.Foam.WithAlpha(0.8f)));
        }
        if (tier == ChestTier.Legendary)
        {
            // A small crown of spikes on the lock plate.
            d.Path(SpritePath.Polygon(108, 124, 114, 110, 120, 124, 128, 106, 136, 124, 142, 110, 148, 124), SpritePaint.Fill(bandLight));
        }
        return d;
    }

    // Barrels, one to three by pack size.
    private static SpriteDrawing OilPack(int size)
    {
        var d = new SpriteDrawing(Size, Size);
        d.Ellipse(128, 228, 100, 14, SpritePaint.Fill(P.Ink.WithAlpha(0.4f)));
        float[][] spots = size switch
        {
            0 => [[128, 130]],
            1 => [[96, 140], [160, 140]],
            _ => [[80, 150], [176, 150], [128, 104]],
        };
        // Barrels shrink as their number grows so that they fit the canvas. In the largest pack
        // the upper middle barrel comes last in the list and is painted over the two beside it.
        foreach (var s in spots) Barrel(d, s[0], s[1], size == 0 ? 1.2f : size == 1 ? 1f : 0.86f);
        return d;
    }

    /// <summary>
    /// Centres a barrel on (cx, cy) and scales nearly every measure by k. With k = 1.2 it is 84
    /// wide and 115.2 high.
    /// </summary>
    private static void Barrel(SpriteDrawing d, float cx, float cy, float k)
    {
        float w = 70 * k, h = 96 * k;
        d.Rect(cx - w / 2, cy - h / 2, w, h, SpritePaint.VerticalGradient(Color.FromBytes(0x3C, 0x38, 0x44), P.Oil, cy - h / 2, cy + h / 2), 12 * k);
        d.Rect(cx - w / 2, cy - h / 2 + 14 * k, w, 8 * k, SpritePaint.Fill(P.Amber));
        // Starts 22k above the bottom and is 8k high, which leaves the same 14k margin as the
        // upper hoop.
        d.Rect(cx - w / 2, cy + h / 2 - 22 * k, w, 8 * k, SpritePaint.Fill(P.Amber));
        d.Ellipse(cx, cy - h / 2 + 4 * k, w / 2 - 2, 7 * k, SpritePaint.Fill(P.Steel));
        // An oil drop: two curves run from the tip down to the base, one bulging right and one
        // left.
        d.Path(new SpritePath().MoveTo(cx, cy - 12 * k).QuadTo(cx + 12 * k, cy + 6 * k, cx, cy + 12 * k).QuadTo(cx - 12 * k, cy + 6 * k, cx, cy - 12 * k).Close(),
            SpritePaint.Fill(P.BrassLight));
        // The outline comes last so that the hoops and the lid do not paint over it.
        d.Rect(cx - w / 2, cy - h / 2, w, h, SpritePaint.Stroke(P.Ink.WithAlpha(0.7f), 4f), 12 * k);
    }

    // Stacks of coins, taller and more of them by pack size.
    private static SpriteDrawing GoldPack(int size)
    {
        var d = new SpriteDrawing(Size, Size);
        d.Ellipse(128, 228, 100, 14, SpritePaint.Fill(P.Ink.WithAlpha(0.4f)));
        (float X, int Coins)[] stacks = size switch
        {
            0 => [(128f, 4)],
            1 => [(96f, 5), (160f, 3)],
            _ => [(72f, 4), (128f, 7), (184f, 5)],
        };
        foreach (var (x, coins) in stacks)
        {
            // Coins are painted from the bottom up, so each one covers the back of the coin below.
            for (int c = 0; c < coins; c++)
            {
                // Each coin sits 18 units above the last: the first is at 214 and the seventh at
                // 214 - 6 * 18 = 106.
                float y = 214 - c * 18;
                d.Ellipse(x, y, 34, 12, SpritePaint.Fill(P.BrassDark));
                // The face is raised 5 units above the dark ellipse, which stays visible below as
                // the coin's edge. Its gradient runs from y - 17 to y + 7, exactly the height of
                // the face.
                d.Ellipse(x, y - 5, 34, 12, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, y - 17, y + 7));
                d.Ellipse(x, y - 5, 34, 12, SpritePaint.Stroke(P.BrassDark, 2.5f));
            }
        }
        // Only the largest pack gets the big coin. Its lower edge at y 90 meets the top of the
        // middle stack, whose highest face reaches 106 - 17 = 89.
        if (size == PackSizes - 1)
        {
            d.Circle(128, 60, 30, SpritePaint.VerticalGradient(P.BrassLight, P.Brass, 30, 90));
            d.Circle(128, 60, 30, SpritePaint.Stroke(P.BrassDark, 4f));
            d.Circle(128, 60, 18, SpritePaint.Stroke(P.BrassDark.WithAlpha(0.6f), 3f));
        }
        return d;
    }

    private static SpriteDrawing UpgradeArrow()
    {
        var d = new SpriteDrawing(96, 96);
        // Slightly larger and two units lower than the green disc, so it shows as a soft shadow
        // around it.
        d.Circle(48, 50, 44, SpritePaint.Fill(P.Ink.WithAlpha(0.5f)));
        d.Circle(48, 48, 42, SpritePaint.VerticalGradient(P.Go, P.GoDark, 6, 90));
        d.Path(SpritePath.Polygon(48, 16, 76, 48, 58, 48, 58, 78, 38, 78, 38, 48, 20, 48), SpritePaint.Fill(P.Foam));
        return d;
    }

    private static SpriteDrawing Ribbon()
    {
        var d = new SpriteDrawing(320, 96);
        // Both ends are notched 24 units deep, at (296, 48) and (24, 48), to give the swallowtail
        // shape.
        d.Path(SpritePath.Polygon(0, 10, 320, 10, 296, 48, 320, 86, 0, 86, 24, 48), SpritePaint.VerticalGradient(P.Signal, P.SignalDark, 10, 86));
        d.Path(SpritePath.Polygon(0, 10, 320, 10, 296, 48, 320, 86, 0, 86, 24, 48), SpritePaint.Stroke(P.BrassLight, 3f));
        return d;
    }

    // Soft rays behind a chest on the reveal.
    private static SpriteDrawing Rays()
    {
        var d = new SpriteDrawing(Size, Size);
        for (int i = 0; i < 12; i++)
        {
            // Twelve wedges start 30 degrees apart and are 12 degrees wide, which leaves gaps of
            // 18 degrees. The second runs from 30 to 42 degrees.
            float a0 = i * 30f * MathF.PI / 180f, a1 = (i * 30f + 12f) * MathF.PI / 180f;
            d.Path(SpritePath.Polygon(128, 128, 128 + 128 * MathF.Cos(a0), 128 + 128 * MathF.Sin(a0), 128 + 128 * MathF.Cos(a1), 128 + 128 * MathF.Sin(a1)),
                SpritePaint.Fill(P.BrassLight.WithAlpha(0.18f)));
        }
        d.Circle(128, 128, 60, SpritePaint.Fill(P.BrassLight.WithAlpha(0.2f)));
        return d;
    }
}
