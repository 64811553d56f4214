using System.Numerics;
using System.Runtime.InteropServices;

namespace Brinehold.Engine;

/// <summary>
/// Triangle geometry made in code: vertices with optional normals, uvs and colours, and one or
/// more sub-meshes of triangle indices (one material each). Triangles are clockwise seen from
/// their front, as everywhere in the left-handed world. Every change bumps <see cref="Version"/>
/// so the host uploads the mesh again.
/// </summary>
public sealed class Mesh : EngineObject
{
    // Each array is a buffer that may be longer than what the mesh holds (its count): a mesh rebuilt
    // every frame (wakes, ribbons) refills the same buffers instead of making new arrays.
    private Vector3[] _vertices = [];
    private int _vertexCount;
    private Vector3[] _normals = [];
    private int _normalCount;
    private Vector2[] _uv = [];
    private int _uvCount;
    private Color[] _colors = [];
    private int _colorCount;
    private readonly List<int[]> _subMeshes = [[]];
    private readonly List<int> _subMeshCounts = [0];
    private Bounds _bounds;

    public Mesh() : base("Mesh") { }

    /// <summary>Counts every change; the host re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Kept for code that marks meshes it rebuilds often; the host streams every mesh the same way.</summary>
    public void MarkDynamic() { }

    /// <summary>
    /// Marks a mesh rebuilt often that holds at most about <paramref name="vertexCapacity"/> vertices and
    /// <paramref name="indexCapacity"/> indices of sub-mesh 0: its buffers get that room now, so that
    /// rebuilding it as it grows allocates nothing.
    /// </summary>
    public void MarkDynamic(int vertexCapacity, int indexCapacity)
    {
        Reserve(ref _vertices, _vertexCount, vertexCapacity);
        Reserve(ref _normals, _normalCount, vertexCapacity);
        Reserve(ref _uv, _uvCount, vertexCapacity);
        Reserve(ref _colors, _colorCount, vertexCapacity);
        var indices = _subMeshes[0];
        Reserve(ref indices, _subMeshCounts[0], indexCapacity);
        _subMeshes[0] = indices;
    }

    private static void Reserve<T>(ref T[] buffer, int count, int capacity)
    {
        if (buffer.Length >= capacity) return;
        var grown = new T[capacity];
        Array.Copy(buffer, grown, count);
        buffer = grown;
    }

    public int VertexCount => _vertexCount;

    /// <summary>Vertex positions (a copy; set a new array to change them).</summary>
    public Vector3[] Vertices
    {
        get => VertexSpan.ToArray();
        set { Fill(ref _vertices, ref _vertexCount, value); Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get => NormalSpan.ToArray();
        set { Fill(ref _normals, ref _normalCount, value); Changed(); }
    }

    public Vector2[] Uv
    {
        get => UvSpan.ToArray();
        set { Fill(ref _uv, ref _uvCount, value); Changed(); }
    }

    public Color[] Colors
    {
        get => ColorSpan.ToArray();
        set { Fill(ref _colors, ref _colorCount, value); Changed(); }
    }

    /// <summary>The indices of sub-mesh 0; setting it makes the mesh one sub-mesh.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set
        {
            SetSubMeshCount(1);
            SetIndices(0, value);
            Changed();
        }
    }

    public void SetVertices(IReadOnlyList<Vector3> vertices) { Fill(ref _vertices, ref _vertexCount, vertices); Changed(); RecalculateBounds(); }
    public void SetNormals(IReadOnlyList<Vector3> normals) { Fill(ref _normals, ref _normalCount, normals); Changed(); }
    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        if (channel != 0) return;
        Fill(ref _uv, ref _uvCount, uvs);
        Changed();
    }
    public void SetColors(IReadOnlyList<Color> colors) { Fill(ref _colors, ref _colorCount, colors); Changed(); }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            SetSubMeshCount(Math.Max(1, value));
            Changed();
        }
    }

    /// <summary>Sets the triangle indices of one sub-mesh, growing the sub-mesh count when needed.</summary>
    public void SetTriangles(IReadOnlyList<int> indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (_subMeshes.Count <= subMesh) SetSubMeshCount(subMesh + 1);
        SetIndices(subMesh, indices);
        Changed();
    }

    public int[] GetTriangles(int subMesh) =>
        subMesh >= 0 && subMesh < _subMeshes.Count ? SubMeshSpan(subMesh).ToArray() : [];

    /// <summary>Index count of every sub-mesh together.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var c in _subMeshCounts) n += c;
            return n;
        }
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertexCount = _normalCount = _uvCount = _colorCount = 0;
        SetSubMeshCount(1);
        _subMeshCounts[0] = 0;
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
        var vertices = VertexSpan;
        if (vertices.Length == 0) { _bounds = default; return; }
        var b = new Bounds(vertices[0], Vector3.Zero);
        for (int i = 1; i < vertices.Length; i++) b.Encapsulate(vertices[i]);
        _bounds = b;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var vertices = VertexSpan;
        var n = new Vector3[vertices.Length];
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            var tris = SubMeshSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Clockwise front faces in a left-handed world: this cross product points out of the front.
                var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        _normalCount = n.Length;
        Changed();
    }

    internal ReadOnlySpan<Vector3> VertexSpan => new(_vertices, 0, _vertexCount);
    internal ReadOnlySpan<Vector3> NormalSpan => new(_normals, 0, _normalCount);
    internal ReadOnlySpan<Vector2> UvSpan => new(_uv, 0, _uvCount);
    internal ReadOnlySpan<Color> ColorSpan => new(_colors, 0, _colorCount);
    internal ReadOnlySpan<int> SubMeshSpan(int i) => new(_subMeshes[i], 0, _subMeshCounts[i]);

    /// <summary>Read access for the host and tools without copying.</summary>
    public MeshData Data => new(this);

    private void SetSubMeshCount(int count)
    {
        while (_subMeshes.Count > count)
        {
            _subMeshes.RemoveAt(_subMeshes.Count - 1);
            _subMeshCounts.RemoveAt(_subMeshCounts.Count - 1);
        }
        while (_subMeshes.Count < count)
        {
            _subMeshes.Add([]);
            _subMeshCounts.Add(0);
        }
    }

    private void SetIndices(int subMesh, IReadOnlyList<int>? indices)
    {
        var buffer = _subMeshes[subMesh];
        int count = 0;
        Fill(ref buffer, ref count, indices);
        _subMeshes[subMesh] = buffer;
        _subMeshCounts[subMesh] = CheckIndices(buffer, count);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="buffer"/>, growing it only when it is too short.</summary>
    private static void Fill<T>(ref T[] buffer, ref int count, IReadOnlyList<T>? source)
    {
        int n = source?.Count ?? 0;
        // A mesh filled once gets an array of its size; one that grows as it is rebuilt grows by doubling.
        if (buffer.Length < n) buffer = new T[buffer.Length == 0 ? n : Math.Max(n, buffer.Length * 2)];
        switch (source)
        {
            case null:
                break;
            case T[] array:
                array.AsSpan().CopyTo(buffer);
                break;
            case List<T> list:
                CollectionsMarshal.AsSpan(list).CopyTo(buffer);
                break;
            default:
                for (int i = 0; i < n; i++) buffer[i] = source[i];
                break;
        }
        count = n;
    }

    /// <summary>The count of <paramref name="indices"/> to keep: whole triangles of vertices the mesh has, or none.</summary>
    private int CheckIndices(int[] indices, int count)
    {
        if (count % 3 != 0)
        {
            Log.Warning($"[Render] Mesh '{Name}': {count} indices is not a whole number of triangles; the rest is dropped.");
            count -= count % 3;
        }
        for (int k = 0; k < count; k++)
        {
            int i = indices[k];
            if (i < 0 || i >= _vertexCount)
            {
                Log.Warning($"[Render] Mesh '{Name}': index {i} is outside its {_vertexCount} vertices; the sub-mesh is left empty.");
                return 0;
            }
        }
        return count;
    }

    private void Changed() => Version++;
}
