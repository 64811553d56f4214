/*
 * Fills one mesh twice and checks that nothing of the first fill shows through in counts, colours,
 * triangles or bounds. Points and Fan supply geometry whose size and z tell the fills apart. The
 * other tests cover index checks after a refill and the copying of arrays that pass in or out.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

/// <summary>A mesh rebuilt every frame refills its buffers: what it shows must be the last fill only.</summary>
public class MeshRebuildTests
{
    /// <summary>
    /// x runs from 0 to n - 1, and z marks which fill a point came from.
    /// </summary>
    private static List<Vector3> Points(int n, float z) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0f, z)).ToList();

    /// <summary>
    /// Triangles share vertex 0, giving n - 2 of them: 4 vertices yield 0, 1, 2 and 0, 2, 3.
    /// </summary>
    private static List<int> Fan(int vertices)
    {
        var indices = new List<int>();
        for (int i = 1; i + 1 < vertices; i++) indices.AddRange([0, i, i + 1]);
        return indices;
    }

    [Theory]
    [InlineData(8, 4)] // shrinks
    [InlineData(4, 8)] // grows
    [InlineData(6, 6)]
    public void ARebuiltMeshHoldsOnlyItsLastGeometry(int first, int second)
    {
        using var engine = TestEngine.Create();
        var mesh = new Mesh();
        // 6 vertices and 12 indices fit the six-point fan exactly. Eight points need 18 indices,
        // so those rows go past the given sizes.
        mesh.MarkDynamic(6, 12);
        mesh.SetVertices(Points(first, 1f));
        mesh.SetColors(Enumerable.Repeat(Color.White, first).ToList());
        mesh.SetTriangles(Fan(first), 0);

        mesh.Clear();
        mesh.SetVertices(Points(second, 2f));
        mesh.SetColors(Enumerable.Repeat(Color.Black, second).ToList());
        mesh.SetTriangles(Fan(second), 0);

        Assert.Equal(second, mesh.VertexCount);
        Assert.Equal(Points(second, 2f), mesh.Vertices);
        Assert.Equal(Enumerable.Repeat(Color.Black, second), mesh.Colors);
        Assert.Empty(mesh.Normals);
        Assert.Equal(Fan(second), mesh.GetTriangles(0));
        Assert.Equal((second - 2) * 3, mesh.IndexCount);
        Assert.Equal(second, mesh.Data.Vertices.Length);
        // x spans 0 to second - 1, so 8 points centre on 3.5. A leftover point at z = 1 would pull
        // the centre off z = 2.
        Assert.Equal(new Vector3((second - 1) * 0.5f, 0f, 2f), mesh.Bounds.Center);
    }

    [Fact]
    public void IndicesAreCheckedAgainstTheCurrentVerticesNotTheBuffer()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();
        var mesh = new Mesh();
        mesh.SetVertices(Points(8, 0f));
        // Refilled without Clear, so setting fewer vertices must by itself lower the limit for
        // indices.
        mesh.SetVertices(Points(3, 0f));
        // Index 5 was a vertex of the first fill and is still in the buffer, but not in the mesh.
        mesh.SetTriangles([0, 1, 5], 0);
        Assert.Empty(mesh.GetTriangles(0));
        Assert.Contains(log.Warnings, w => w.Contains("outside"));
    }

    [Fact]
    public void ArraysHandedInAndOutAreCopies()
    {
        using var engine = TestEngine.Create();
        var mesh = new Mesh();
        var given = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.Vertices = given;
        // Changes the caller's array after handing it in; the write to taken below tests the way
        // out.
        given[0] = new Vector3(9f);
        var taken = mesh.Vertices;
        taken[1] = new Vector3(7f);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, mesh.Vertices);
    }
}
