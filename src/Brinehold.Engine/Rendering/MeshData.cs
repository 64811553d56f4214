using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A view of a mesh's arrays without copying them (valid until the mesh changes).</summary>
public readonly ref struct MeshData
{
    private readonly Mesh _mesh;

    internal MeshData(Mesh mesh) => _mesh = mesh;

    public ReadOnlySpan<Vector3> Vertices => _mesh.VertexSpan;
    public ReadOnlySpan<Vector3> Normals => _mesh.NormalSpan;
    public ReadOnlySpan<Vector2> Uv => _mesh.UvSpan;
    public ReadOnlySpan<Color> Colors => _mesh.ColorSpan;
    public int SubMeshCount => _mesh.SubMeshCount;
    public ReadOnlySpan<int> Triangles(int subMesh) => _mesh.SubMeshSpan(subMesh);
}
