/*
 * Checks the tiled cover that hides the map while it opens: the shuffled order of its tiles, how
 * many are drawn at each phase and when the mesh is rebuilt. Cover builds a sized cover on a
 * canvas with a sequence begun, while Order yields the order for a given seed. Tests set a phase
 * with SetTime, call BuildMesh and count vertices.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu.Map;

public sealed class MapCoverMosaicTests
{
    /// <summary>
    /// Turns vertex counts into tile counts; it must match what the graphic emits per tile.
    /// </summary>
    private const int VerticesPerTile = 12;

    private static CleanMapOverlayGraphic Cover(float width = 1080f, float height = 1920f)
    {
        var canvas = UiFactory.CreateScreenCanvas("Canvas");
        var rt = UiFactory.CreateRect("Cover", canvas.RectTransform);
        // With both anchors on one point, SizeDelta is the actual size of the cover.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        var cover = rt.GameObject.AddComponent<CleanMapOverlayGraphic>();
        cover.Configure(new Color(0.008f, 0.025f, 0.045f, 0.94f), new Color(0.16f, 0.74f, 0.86f, 0.16f));
        cover.BeginSequence();
        return cover;
    }

    private static int[] Order(uint seed)
    {
        var cover = new GameObject("Order").AddComponent<CleanMapOverlayGraphic>();
        cover.BuildTileOrder(seed);
        return cover.TileOrder.ToArray();
    }

    [Fact]
    public void TheBaseSeedAlwaysGivesTheSameShuffledPermutation()
    {
        using var engine = GameTest.Engine();
        var first = Order(CleanMapOverlayGraphic.BaseSeed);
        Assert.Equal(first, Order(CleanMapOverlayGraphic.BaseSeed));
        // Sorted, the order must be exactly 0 to 44, so no tile is missing or repeated: 45 tiles
        // in 5 columns and 9 rows.
        Assert.Equal(Enumerable.Range(0, 45), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 45), first);
    }

    [Fact]
    public void EachOpeningUsesANewSeedAndOrder()
    {
        using var engine = GameTest.Engine();
        var cover = new GameObject("Cover").AddComponent<CleanMapOverlayGraphic>();
        var orders = new List<int[]>();
        for (uint n = 1; n <= 3; n++)
        {
            cover.BeginSequence();
            Assert.Equal(n, cover.Sequence);
            // The seed mixes the opening's number with the base seed. The product may wrap, which
            // first happens at n = 6, hence unchecked.
            Assert.Equal(Order(unchecked(n * 747796405u) ^ CleanMapOverlayGraphic.BaseSeed), cover.TileOrder);
            orders.Add(cover.TileOrder.ToArray());
        }
        Assert.Equal(3, orders.Select(o => string.Join(",", o)).Distinct().Count());
    }

    /// <summary>
    /// Partly covered phases accept a range, since the count depends on timing; at 0.27, 15 to 30
    /// of the 45 tiles are up.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0, 0)]
    [InlineData(0.02f, 0, 0)]
    [InlineData(0.27f, 15, 30)]
    [InlineData(0.52f, 45, 45)]
    [InlineData(0.6f, 45, 45)]
    [InlineData(0.64f, 45, 45)]
    [InlineData(0.97f, 0, 0)]
    [InlineData(1.0f, 0, 0)]
    public void TilesPopInHoldAndDissolveWithThePhase(float phase, int minTiles, int maxTiles)
    {
        using var engine = GameTest.Engine();
        var cover = Cover();
        cover.SetTime(phase, phase * 3.1f);
        int tiles = cover.BuildMesh().CurrentVertCount / VerticesPerTile;
        Assert.InRange(tiles, minTiles, maxTiles);
    }

    [Fact]
    public void TheTopRowFadesBeforeTheBottomRow()
    {
        using var engine = GameTest.Engine();
        var cover = Cover();
        var rect = cover.RectTransform.Rect;
        float rowHeight = rect.Height / 9f;
        // Early in the dissolve: rows are counted by where their tiles' vertices lie.
        cover.SetTime(0.8f, 2.5f);
        var vertices = cover.BuildMesh().Vertices;
        // Y grows upwards, so the ninth row begins eight row heights above the bottom edge.
        int top = vertices.Count(v => v.Position.Y > rect.Y + 8 * rowHeight);
        int bottom = vertices.Count(v => v.Position.Y < rect.Y + rowHeight);
        Assert.Equal(0, top);
        // The bottom row is still whole: 5 tiles of 12 vertices, 60 in all.
        Assert.Equal(5 * VerticesPerTile, bottom);
    }

    [Theory]
    [InlineData(0f, 1920f)]
    [InlineData(1080f, 0f)]
    public void ACoverWithoutAreaDrawsNothing(float width, float height)
    {
        using var engine = GameTest.Engine();
        var cover = Cover(width, height);
        cover.SetTime(0.6f, 1.9f);
        Assert.Equal(0, cover.BuildMesh().CurrentVertCount);
    }

    [Fact]
    public void TinyTimeStepsAndTimesPastTheEndDoNotRebuild()
    {
        using var engine = GameTest.Engine();
        var cover = Cover();
        // A phase step of 0.0005 is too small to rebuild. Phase 1.4 is clamped to 1 and rebuilds
        // once; later times at phase 1 change nothing.
        cover.SetTime(0.5f, 1.55f);
        int version = cover.MeshVersion;
        cover.SetTime(0.5005f, 1.555f);
        Assert.Equal(version, cover.MeshVersion);
        cover.SetTime(1.4f, 4f);
        Assert.Equal((1f, version + 1), (cover.Phase, cover.MeshVersion));
        cover.SetTime(1f, 9f);
        Assert.Equal(version + 1, cover.MeshVersion);
    }
}
