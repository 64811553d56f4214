/*
 * Checks the geometry that the mesh builder produces: vertex and index counts, winding, normals,
 * and how merged parts are placed and tinted. Shapes feeds both theories with the same names,
 * which Build turns into meshes, so a new shape needs a row in the one and a case in the other.
 * The last test turns to the mesh itself and how it refuses bad indices.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Counts follow from 8 segments around, with the seam column doubled to 9. The cylinder has
    /// two side rings of 9 and two caps of 9, making 36 vertices; the sphere has 9 columns by 5
    /// rows, with single triangles in the two pole bands and pairs in the two between.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        // name, vertices, triangles
        { "box", 24, 12 },
        { "cylinder", 2 * 9 + 2 * 9, 16 + 16 },
        { "cone", 2 * 9 + 9, 16 + 8 },
        { "sphere", 9 * 5, 8 * 2 + 8 * 2 * 2 },
        { "plane", 4 * 3, 3 * 2 * 2 },
        { "extrusion", 4 * 4 + 2 * 5, 4 * 2 + 2 * 4 },
    };

    /// <summary>
    /// The sizes must agree with the counts in Shapes. The cylinder and cone start at y = -1 with
    /// height 2, so their middle is the origin, which the winding test relies on.
    /// </summary>
    private static Mesh Build(string name, Matrix4x4? transform = null)
    {
        var b = new MeshBuilder();
        var c = Color.White;
        switch (name)
        {
            case "box": b.AddBox(Vector3.Zero, new Vector3(2, 1, 3), c, transform); break;
            case "cylinder": b.AddCylinder(new Vector3(0, -1, 0), 1f, 2f, 8, c, transform); break;
            case "cone": b.AddCone(new Vector3(0, -1, 0), 1f, 2f, 8, c, transform); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1f, 8, 4, c, transform); break;
            case "plane": b.AddPlane(Vector3.Zero, new Vector2(4, 2), 3, 2, c, transform); break;
            case "extrusion":
                // A square given clockwise, to check the winding is made consistent.
                b.AddExtrusion([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], 1f, c, transform);
                break;
        }
        return b.ToMesh(name);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheExpectedVertexAndTriangleCounts(string name, int vertices, int triangles)
    {
        using var engine = TestEngine.Create();
        var mesh = Build(name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.IndexCount);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FacesAreClockwiseFromOutsideAndNormalsPointOut(string name, int vertices, int triangles)
    {
        // The shared rows bring the counts along; only the name matters here.
        _ = vertices; _ = triangles;
        using var engine = TestEngine.Create();
        // A mirroring transform must not turn the faces inside out.
        foreach (var transform in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0) })
        {
            var mesh = Build(name, transform);
            var v = mesh.Vertices;
            var n = mesh.Normals;
            // The centre goes through the same transform as the shape, or the shift by 5 would
            // spoil the outward directions. The extrusion has height 1, so its middle is at y =
            // 0.5.
            var center = Vector3.Transform(name is "extrusion" ? new Vector3(0, 0.5f, 0) : Vector3.Zero, transform);
            var tris = mesh.GetTriangles(0);
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = v[tris[i]]; var b = v[tris[i + 1]]; var c = v[tris[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // A triangle with almost no area has no usable facing direction.
                if (face.LengthSquared() < 1e-10f) continue;
                var mid = (a + b + c) / 3f;
                // For a solid, outward runs from the centre to the triangle. On the flat plane
                // that vector lies in the surface and its dot product would be 0, so up is used
                // instead.
                var outward = name == "plane" ? Vector3.UnitY : mid - center;
                Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {i / 3} faces inwards");
                // Only the sign is compared, because smooth normals on curved sides need not be
                // parallel to the face.
                foreach (var k in new[] { tris[i], tris[i + 1], tris[i + 2] })
                    Assert.True(Vector3.Dot(n[k], face) > 0f, $"{name}: normal of vertex {k} disagrees with its face");
            }
        }
    }

    [Fact]
    public void MergeKeepsSubMeshesTransformsAndTintsColours()
    {
        using var engine = TestEngine.Create();
        var part = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, new Color(1, 0.5f, 1)).ToMesh();
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        // Set before the merge, so the part's triangles go to submesh 1 while the first box stays
        // in 0.
        b.SubMesh = 1;
        b.Merge(part, Matrix4x4.CreateTranslation(10, 0, 0), new Color(0.5f, 1, 1));
        var mesh = b.ToMesh();

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(36, mesh.GetTriangles(0).Length);
        Assert.Equal(36, mesh.GetTriangles(1).Length);
        // The first box owns vertices 0 to 23, so the part's indices must be shifted by 24.
        Assert.All(mesh.GetTriangles(1), i => Assert.True(i >= 24));
        // Vertex 30 belongs to the merged part. Its colour is multiplied by the tint: (1 × 0.5,
        // 0.5 × 1, 1 × 1).
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), mesh.Colors[30]);
        Assert.Equal(10.5f, mesh.Bounds.Max.X, 4);
        Assert.Equal(-0.5f, mesh.Bounds.Min.X, 4);
    }

    [Fact]
    public void MeshChangesBumpTheVersionAndBadIndicesAreRefused()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();
        var mesh = MeshBuilder.Box(Vector3.One, Color.White);
        int v = mesh.Version;
        // A box has 24 vertices, so index 99 is refused. The old triangles are not kept: the
        // submesh ends up empty, and the version still rises.
        mesh.SetTriangles([0, 1, 99], 0);
        Assert.True(mesh.Version > v);
        Assert.Empty(mesh.GetTriangles(0));
        Assert.Contains(log.Warnings, w => w.Contains("outside"));
    }
}
