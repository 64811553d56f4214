/*
 * Checks the mesh that marks the edge of the map: a clear middle, rings of fading cells around it
 * and four large quads out to the outer size. Submesh 0 holds the outer quads and submesh 1 the
 * fading cells, and the tests read the two apart. The component builds when it becomes active, so
 * the helpers create an inactive object, set the fields and then activate it. Later tests cover
 * the clamping of settings and the return of the filter's earlier mesh.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class MapBoundaryGridMeshTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create(3, typeof(MapBoundaryGridMesh).Assembly);

    public MapBoundaryGridMeshTests() => _engine.LoadScene("grid", () => { });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Returns an inactive object, to which the caller adds the grid and its settings before
    /// activating it. The previous mesh is what the filter holds before the grid replaces it.
    /// </summary>
    private static (GameObject Go, MeshFilter Filter) NewGridObject(Mesh? previous = null)
    {
        var go = new GameObject("Grid");
        go.SetActive(false);
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = previous;
        go.AddComponent<MeshRenderer>();
        return (go, filter);
    }

    /// <summary>
    /// Builds a grid with the default settings, changed by configure, and returns the mesh that
    /// activation put into the filter.
    /// </summary>
    private static Mesh Build(Action<MapBoundaryGridMesh>? configure = null)
    {
        var (go, filter) = NewGridObject();
        var grid = go.AddComponent<MapBoundaryGridMesh>();
        configure?.Invoke(grid);
        go.SetActive(true);
        return filter.SharedMesh!;
    }

    /// <summary>Opacity of each fade quad, from the first vertex of each of its four.</summary>
    private static float[] FadeOpacities(Mesh mesh)
    {
        var colors = mesh.Colors;
        var tris = mesh.GetTriangles(1);
        var result = new float[tris.Length / 6];
        // A quad is two triangles and so six indices; its first index leads to a vertex that
        // carries the quad's opacity.
        for (int q = 0; q < result.Length; q++) result[q] = colors[tris[q * 6]].A;
        return result;
    }

    [Fact]
    public void TheDefaultGridHas672FadeQuadsAroundTheClearAreaAndFourOuterQuads()
    {
        var mesh = Build();
        Assert.Equal(MapBoundaryGridMesh.GeneratedMeshName, mesh.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        // Six rings around 22 by 22 cells: 34 x 34 - 22 x 22 = 1156 - 484 = 672.
        Assert.Equal(672, MapBoundaryGridMesh.FadeCellCount(22, 22, 6));
        Assert.Equal(24, mesh.GetTriangles(0).Length);
        Assert.Equal(672 * 6, mesh.GetTriangles(1).Length);
        // Four vertices for each quad without sharing, so neighbouring cells can differ in
        // opacity; the outer quads add 4 x 4 = 16.
        Assert.Equal(4 * 672 + 16, mesh.VertexCount);
        Assert.All(mesh.GetTriangles(0), i => Assert.Equal(1f, mesh.Colors[i].A));

        // The whole grid spans the outer half-size; nothing lies inside the clear area's 660 x 660.
        var b = mesh.Bounds;
        Assert.Equal(new Vector3(-3000f, 0f, -3000f), b.Min);
        Assert.Equal(new Vector3(3000f, 0f, 3000f), b.Max);
        var vertices = mesh.Vertices;
        // Half of 660 is 330. A vertex is outside the clear area when at least one of its axes
        // reaches that far.
        foreach (int i in mesh.GetTriangles(1))
            Assert.True(MathF.Abs(vertices[i].X) >= 330f - 1e-3f || MathF.Abs(vertices[i].Z) >= 330f - 1e-3f);
    }

    [Fact]
    public void FadeCellsGrowMoreOpaqueRingByRingWithinTheVariation()
    {
        var opacities = FadeOpacities(Build());
        // Neighbouring rings differ by 1/7. The variation moves a cell by at most 0.49 x 0.35 of
        // that step, about 0.0245, so two rings cannot overlap.
        float spread = 0.49f * 0.35f / 7f;
        Assert.All(opacities, o => Assert.InRange(o, 1f / 7f - spread - 1e-5f, 6f / 7f + spread + 1e-5f));
        // At least one cell must lie off the exact sevenths, or the variation would have no
        // effect.
        Assert.Contains(opacities, o => MathF.Abs(o - MathF.Round(o * 7f) / 7f) > 1e-3f);

        var flat = FadeOpacities(Build(g => g.opacityVariation = 0f));
        var expected = new HashSet<float>(Enumerable.Range(1, 6).Select(t => t / 7f));
        Assert.All(flat, o => Assert.Contains(o, expected));
        // Ring t has 4 x (22 + 2t - 1) cells: 92 in the first and 132 in the sixth.
        Assert.Equal(4 * (22 + 1), flat.Count(o => o == 1f / 7f));
        Assert.Equal(4 * (22 + 11), flat.Count(o => o == 6f / 7f));
    }

    [Fact]
    public void TheSameSettingsAlwaysGiveTheSameMeshAndTheSeedChangesIt()
    {
        var a = Build();
        var b = Build();
        var c = Build(g => g.variationSeed = 18);
        Assert.Equal(a.Colors, b.Colors);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.NotEqual(a.Colors, c.Colors);
    }

    [Fact]
    public void TextureCoordinatesRepeatOncePerCellAlignedWithTheCellEdges()
    {
        // Two cells of 10 put the clear area between -10 and 10, so the texture coordinate is 0 at
        // its left edge and -1 at the outer edge of the single fade row.
        var mesh = Build(g => { g.cellSize = 10f; g.clearAreaCells = (2, 2); g.fadeRows = 1; });
        var uv = mesh.Uv;
        var v = mesh.Vertices;
        foreach (int i in mesh.GetTriangles(1))
        {
            Assert.Equal((v[i].X + 10f) / 10f, uv[i].X, 4);
            // Corners at whole numbers mean that the texture starts and ends exactly on the cell
            // edges.
            Assert.Equal(MathF.Round(uv[i].X), uv[i].X, 4);
            Assert.Equal(MathF.Round(uv[i].Y), uv[i].Y, 4);
        }
        // One ring around 2 by 2 cells: 4 x 4 - 2 x 2 = 12 quads.
        Assert.Equal(12, mesh.GetTriangles(1).Length / 6);
    }

    /// <summary>
    /// The cases go past both limits of the fade rows, 1 and 16, and of the clear cells, 1 and 128.
    /// The outer half-size stays at 3000, as even the widest case reaches just (64 + 6) x 30 =
    /// 2100.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, float, float> ClampCases => new()
    {
        // fade rows, clear x, clear z -> used rows, x, z, half-size x, z
        { 0, 22, 22, 1, 22, 22, 3000f, 3000f },
        { 40, 22, 22, 16, 22, 22, 3000f, 3000f },
        { 6, 0, 300, 6, 1, 128, 3000f, 3000f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void SettingsAreClampedBeforeTheBuild(int rows, int cx, int cz, int usedRows, int ux, int uz, float hx, float hz)
    {
        var (go, _) = NewGridObject();
        var grid = go.AddComponent<MapBoundaryGridMesh>();
        grid.fadeRows = rows;
        grid.clearAreaCells = (cx, cz);
        go.SetActive(true);
        // The clamped values are written back to the component's fields, so the fields agree with
        // the mesh that was built.
        Assert.Equal(usedRows, grid.fadeRows);
        Assert.Equal((ux, uz), grid.clearAreaCells);
        Assert.Equal(new Vector2(hx, hz), grid.outerHalfSize);
        Assert.Equal(MapBoundaryGridMesh.FadeCellCount(ux, uz, usedRows) * 6, grid.GeneratedMesh!.GetTriangles(1).Length);
    }

    [Fact]
    public void ASmallOuterHalfSizeIsRaisedToReachPastTheFadeRing()
    {
        var (go, _) = NewGridObject();
        var grid = go.AddComponent<MapBoundaryGridMesh>();
        // Far inside the fade ring, which ends at (11 + 6) x 30 = 510. The expected 540 is one
        // cell of 30 beyond that.
        grid.outerHalfSize = new Vector2(100f, 100f);
        go.SetActive(true);
        Assert.Equal(new Vector2(540f, 540f), grid.outerHalfSize);
    }

    [Fact]
    public void DisablingGivesTheFilterItsEarlierMeshBackAndDropsTheGeneratedOne()
    {
        var original = new Mesh { Name = "Authored" };
        var (go, filter) = NewGridObject(original);
        var grid = go.AddComponent<MapBoundaryGridMesh>();
        go.SetActive(true);
        var generated = filter.SharedMesh;
        Assert.NotSame(original, generated);

        grid.Enabled = false;
        // The generated mesh is checked after a frame, when its destruction has taken effect.
        _engine.Step();
        Assert.Same(original, filter.SharedMesh);
        Assert.False(EngineObject.IsAlive(generated));
        Assert.Null(grid.GeneratedMesh);

        // Enabling again builds anew and still remembers the authored mesh.
        grid.Enabled = true;
        _engine.Step();
        Assert.NotSame(original, filter.SharedMesh);
        grid.Enabled = false;
        // Getting the authored mesh back a second time shows that the first generated mesh was not
        // remembered in its place.
        Assert.Same(original, filter.SharedMesh);
    }

    [Fact]
    public void WithoutAMeshFilterOnlyTheWarningIsLogged()
    {
        // Started before the component is added: the object is active, so the warning comes during
        // AddComponent.
        using var log = LogCapture.Start();
        var go = new GameObject("Bare");
        var grid = go.AddComponent<MapBoundaryGridMesh>();
        Assert.Null(grid.GeneratedMesh);
        Assert.Contains(MapBoundaryGridMesh.MissingFilterWarning, log.Warnings);
    }
}
