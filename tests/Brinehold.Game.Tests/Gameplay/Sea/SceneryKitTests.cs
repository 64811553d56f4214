using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class SceneryKitTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create(9, typeof(SceneryKit).Assembly);

    public SceneryKitTests() => _engine.LoadScene("scenery", () => { });

    public void Dispose() => _engine.Dispose();

    // near, far, fine length, step, growth
    [Theory]
    [InlineData(-8f, -520f, 220f, 512f / 72f, 1.15f)]
    [InlineData(-160f, 1100f, 420f, 10.5f, 1.12f)]
    [InlineData(40f, 560f, 220f, 5f, 1.15f)]
    // Growth 1: an even grid whose step does not divide the length.
    [InlineData(0f, 100f, 0f, 7f, 1f)]
    public void GradedLinesRunFromEndToEndFineNearAndWideningAway(float near, float far, float fineLength, float step, float growth)
    {
        var lines = SceneryKit.Graded(near, far, fineLength, step, growth);

        Assert.Equal(MathF.Min(near, far), lines[0]);
        Assert.Equal(MathF.Max(near, far), lines[^1]);
        var gaps = new float[lines.Length - 1];
        for (int i = 0; i < gaps.Length; i++)
        {
            gaps[i] = lines[i + 1] - lines[i];
            Assert.True(gaps[i] > step * 0.4f, $"gap {i} is a sliver: {gaps[i]}");
        }
        // Walk the gaps from the near end: the first ones are the fine step, none shrinks before the last.
        if (far < near) Array.Reverse(gaps);
        float covered = 0f;
        for (int i = 0; i < gaps.Length - 1; i++)
        {
            if (covered + step <= fineLength) Assert.Equal(step, gaps[i], 3);
            if (i > 0) Assert.True(gaps[i] >= gaps[i - 1] - 1e-3f, $"gap {i} ({gaps[i]}) is narrower than the one before ({gaps[i - 1]})");
            covered += gaps[i];
        }
    }

    [Fact]
    public void TheFineRegionKeepsTheLinesOfTheEvenGridItReplaces()
    {
        // The coast's shore: the old even grid had 72 columns from -520 to -8.
        var lines = SceneryKit.Graded(-8f, -520f, 220f, 512f / 72f, 1.15f);
        for (int k = 0; k * 512f / 72f <= 220f; k++)
            Assert.Contains(lines, x => MathF.Abs(x - (-8f - k * 512f / 72f)) < 1e-3f);
        Assert.True(lines.Length < 50, $"{lines.Length} columns");
    }

    private static float Hills(float x, float z) => 3f * MathF.Sin(x * 0.1f) + 2f * MathF.Cos(z * 0.07f) + x * 0.02f;

    private static float[] Lines(int cells, float step) => Enumerable.Range(0, cells + 1).Select(i => i * step).ToArray();

    // One corner of a triangle as drawn: where it is, how it is lit and what colour it has.
    private static string Corner(Vector3 v, Vector3 n, Color c) => FormattableString.Invariant($"{v.X:0.###},{v.Y:0.###},{v.Z:0.###}|{n.X:0.###},{n.Y:0.###},{n.Z:0.###}|{c.R:0.###},{c.G:0.###},{c.B:0.###}");

    private static List<string> DrawnTriangles(IEnumerable<Mesh> meshes)
    {
        var list = new List<string>();
        foreach (var m in meshes)
        {
            var v = m.Vertices;
            var n = m.Normals;
            var c = m.Colors;
            var t = m.Triangles;
            for (int k = 0; k < t.Length; k += 3)
                list.Add(Corner(v[t[k]], n[t[k]], c[t[k]]) + " " + Corner(v[t[k + 1]], n[t[k + 1]], c[t[k + 1]]) + " " + Corner(v[t[k + 2]], n[t[k + 2]], c[t[k + 2]]));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // columns, rows, cells a piece
    [Theory]
    [InlineData(30, 25, 12)]   // neither side a multiple of the piece
    [InlineData(24, 24, 12)]   // both sides exact multiples
    [InlineData(5, 3, 12)]     // smaller than one piece
    [InlineData(13, 1, 4)]     // one row of cells
    [InlineData(7, 9, 1)]      // a piece per cell
    public void TerrainPiecesDrawEveryCellOnceAsTheWholeTerrainDrawsIt(int columns, int rows, int cells)
    {
        var xs = Lines(columns, 5f);
        var zs = Lines(rows, 7f);
        var whole = SceneryKit.Terrain("Whole", xs, zs, Hills);

        var pieces = SceneryKit.Pieces(whole, columns, rows, cells);

        Assert.Equal((columns + cells - 1) / cells * ((rows + cells - 1) / cells), pieces.Count);
        // Each triangle once, with the whole terrain's normals and colours at its corners: no gap,
        // no overlap and no seam of light along a piece's border.
        Assert.Equal(DrawnTriangles([whole]), DrawnTriangles(pieces));
        foreach (var piece in pieces)
        {
            var b = piece.Bounds;
            Assert.True(b.Size.X <= cells * 5f + 1e-3f && b.Size.Z <= cells * 7f + 1e-3f, $"{piece.Name} spans {b.Size}");
        }
    }

    [Fact]
    public void TheCoastsShoreIsDrawnInPiecesThatTogetherAreTheWholeTerrain()
    {
        var map = EngineObject.Instantiate(new LocationSceneryTemplates().FindTemplate(LocationSceneryTemplates.CoastMap)!);
        var shore = map.Transform.Find(CoastScenery.MapRootName + "/Shoreline");
        Assert.NotNull(shore);
        var renderers = shore!.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 10, $"{renderers.Length} pieces");
        var meshes = renderers.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        var whole = SceneryKit.Terrain("Whole", CoastScenery.TerrainColumns, CoastScenery.TerrainRows, CoastScenery.Height);
        Assert.Equal(DrawnTriangles([whole]), DrawnTriangles(meshes));
    }
}
