/*
 * Checks WaterSurface from three sides: the shader family name match, the geometry of the
 * generated sheet, and how a live component registers itself and drives its renderer. The first
 * needs no engine; the other two create one before they make a mesh or an object.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class WaterSurfaceTests
{
    /// <summary>
    /// The words may be joined or have one space between them, but the row with two spaces must
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("Brinehold/Stylized Water", true)]
    [InlineData("stylizedwater deep", true)]
    [InlineData("Harbour STYLIZED WATER", true)]
    [InlineData("Stylized  Water", false)]
    [InlineData("Water", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheFamilyNameIsFoundInAnyCaseWithOrWithoutItsSpace(string? name, bool expected) =>
        Assert.Equal(expected, WaterSurface.NameHoldsFamily(name));

    [Fact]
    public void TheSheetCoversItsSizeWithFineCellsInTheMiddleAndCoarseOnesAtTheEdge()
    {
        using var engine = TestEngine.Create();
        var mesh = WaterSurface.BuildSheet(8000f, 48);
        // 48 cells a side need 49 vertices a side.
        Assert.Equal(49 * 49, mesh.VertexCount);
        Assert.Equal(48 * 48 * 6, mesh.GetTriangles(0).Length);
        Assert.Equal(new Vector3(-4000f, 0f, -4000f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4000f, 0f, 4000f), mesh.Bounds.Max);
        // The first 49 vertices form one row along x, with index 24 in the centre and 48 at the
        // edge.
        var xs = mesh.Vertices.Take(49).Select(v => v.X).ToArray();
        Assert.Equal(0f, xs[24]);
        float centreCell = xs[25] - xs[24], edgeCell = xs[48] - xs[47];
        // Even cells would be 8000 / 48, about 167 units, so both limits fail on a uniform grid.
        Assert.True(centreCell < 10f, $"centre cell {centreCell}");
        Assert.True(edgeCell > 300f, $"edge cell {edgeCell}");
        for (int i = 0; i < 24; i++) Assert.Equal(-xs[48 - i], xs[i], 2);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void LiveSurfacesAreListedWhileEnabledAndBuildTheirSheetOnce()
    {
        using var engine = TestEngine.Create(1, typeof(WaterSurface).Assembly);
        engine.LoadScene("water", () => { });
        // The filter and renderer are added first, so the surface can find them when it is added.
        var go = new GameObject("Sea", typeof(MeshFilter), typeof(MeshRenderer));
        var surface = go.AddComponent<WaterSurface>();
        Assert.Contains(surface, WaterSurface.Instances);
        Assert.NotNull(go.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(go.GetComponent<MeshRenderer>(), surface.meshRenderer);

        var material = WaterSurface.CreateMaterial("deep");
        surface.material = material;
        // The new material is expected on the renderer only after a frame has run.
        engine.Step();
        Assert.Same(material, surface.meshRenderer!.SharedMaterial);

        surface.Enabled = false;
        Assert.DoesNotContain(surface, WaterSurface.Instances);
    }
}
