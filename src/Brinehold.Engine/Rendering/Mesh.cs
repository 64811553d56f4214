using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Triangle geometry made in code: vertices with optional normals, uvs and colours, and one or
/// more sub-meshes of triangle indices (one material each). Triangles are clockwise seen from
/// their front, as everywhere in the left-handed world. Every change bumps <see cref="Version"/>
/// so the host uploads the mesh again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private readonly List<int[]> _subMeshes = [[]];
    private Bounds _bounds;

    public Mesh() : base("Mesh") { }

    /// <summary>Counts every change; the host re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Kept for code that marks meshes it rebuilds often; the host streams every mesh the same way.</summary>
    public void MarkDynamic() { }

    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions (a copy; set a new array to change them).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = value is null ? [] : (Vector3[])value.Clone(); Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = value is null ? [] : (Vector3[])value.Clone(); Changed(); }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = value is null ? [] : (Vector2[])value.Clone(); Changed(); }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = value is null ? [] : (Color[])value.Clone(); Changed(); }
    }

    /// <summary>The indices of sub-mesh 0; setting it makes the mesh one sub-mesh.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(CheckIndices(value ?? []));
            Changed();
        }
    }

    public void SetVertices(IReadOnlyList<Vector3> vertices) { _vertices = [.. vertices]; Changed(); RecalculateBounds(); }
    public void SetNormals(IReadOnlyList<Vector3> normals) { _normals = [.. normals]; Changed(); }
    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        if (channel != 0) return;
        _uv = [.. uvs];
        Changed();
    }
    public void SetColors(IReadOnlyList<Color> colors) { _colors = [.. colors]; Changed(); }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            Changed();
        }
    }

    /// <summary>Sets the triangle indices of one sub-mesh, growing the sub-mesh count when needed.</summary>
    public void SetTriangles(IReadOnlyList<int> indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        while (_subMeshes.Count <= subMesh) _subMeshes.Add([]);
        _subMeshes[subMesh] = CheckIndices([.. indices]);
        Changed();
    }

    public int[] GetTriangles(int subMesh) =>
        subMesh >= 0 && subMesh < _subMeshes.Count ? (int[])_subMeshes[subMesh].Clone() : [];

    /// <summary>Index count of every sub-mesh together.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            return n;
        }
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _bounds = default;
        Changed();
    }

    /// <summary>Local bounds of the vertices (as of the last <see cref="RecalculateBounds"/> or vertex change).</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        var b = new Bounds(_vertices[0], Vector3.Zero);
        for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(_vertices[i]);
        _bounds = b;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise front faces in a left-handed world: this cross product points out of the front.
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> SubMeshSpan(int i) => _subMeshes[i];

    /// <summary>Read access for the host and tools without copying.</summary>
    public MeshData Data => new(this);

    private int[] CheckIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Warning($"[Render] Mesh '{Name}': {indices.Length} indices is not a whole number of triangles; the rest is dropped.");
            Array.Resize(ref indices, indices.Length - indices.Length % 3);
        }
        foreach (var i in indices)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                Log.Warning($"[Render] Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices; the sub-mesh is left empty.");
                return [];
            }
        }
        return indices;
    }

    private void Changed() => Version++;
}
