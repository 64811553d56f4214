using Raylib_cs;
using EngineMesh = Brinehold.Engine.Mesh;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: one Raylib mesh per sub-mesh (split further when a sub-mesh
/// uses more than 65,535 vertices, Raylib's index limit), uploaded again when the mesh's version
/// changes and freed when the mesh is destroyed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxVertices = 65535;

    private sealed class Entry
    {
        public int Version = -1;
        public List<Mesh>[] SubMeshes = [];
        // Vertices and indices each GPU piece has room for; equal to its counts unless it was made to be refilled.
        public List<(int Vertices, int Indices)>[] Capacities = [];
        public int LastUsedFrame;
    }

    // Raylib's buffer slots of a mesh.
    private const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    private static readonly List<Mesh> s_none = new(0);

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    // Scratch for splitting sub-meshes, kept so that a mesh rebuilt every frame (a wake, a ribbon) allocates nothing.
    private int[] _remap = [];
    private readonly List<int> _chunkVerts = new();
    private readonly List<int> _chunkIdx = new();
    private int _frame;

    /// <summary>Uploads made since start-up (a test and debugging aid).</summary>
    public int Uploads { get; private set; }

    public void BeginFrame() => _frame++;

    /// <summary>The GPU pieces of sub-mesh <paramref name="subMesh"/>, uploading the mesh first when it changed.</summary>
    /// <remarks>A list, not an interface: Raylib's mesh struct is large, and enumerating it through an interface would box a copy.</remarks>
    public List<Mesh> Get(EngineMesh mesh, int subMesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries[mesh] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version) Upload(mesh, e);
        return subMesh < e.SubMeshes.Length ? e.SubMeshes[subMesh] : s_none;
    }

    /// <summary>
    /// Sends the mesh to the GPU. A mesh that changes after its first upload is taken to change again:
    /// its pieces get room to grow and are refilled in place from then on, instead of being freed and
    /// made again each time.
    /// </summary>
    private void Upload(EngineMesh mesh, Entry e)
    {
        var data = mesh.Data;
        var verts = data.Vertices;
        var norms = data.Normals;
        var uvs = data.Uv;
        var cols = data.Colors;
        bool changing = e.Version != -1;
        if (e.SubMeshes.Length != data.SubMeshCount)
        {
            Release(e);
            e.SubMeshes = new List<Mesh>[data.SubMeshCount];
            e.Capacities = new List<(int, int)>[data.SubMeshCount];
            for (int s = 0; s < data.SubMeshCount; s++)
            {
                e.SubMeshes[s] = new List<Mesh>();
                e.Capacities[s] = new List<(int, int)>();
            }
        }
        if (_remap.Length < verts.Length)
        {
            _remap = new int[Math.Max(verts.Length, _remap.Length * 2)];
            Array.Fill(_remap, -1);
        }
        for (int s = 0; s < data.SubMeshCount; s++)
        {
            var list = e.SubMeshes[s];
            var caps = e.Capacities[s];
            int piece = 0;
            var tris = data.Triangles(s);
            ResetChunk();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (_chunkVerts.Count + 3 > MaxVertices)
                {
                    Place(list, caps, piece++, changing, verts, norms, uvs, cols);
                    ResetChunk();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[i + k];
                    if ((uint)v >= (uint)verts.Length) v = 0;
                    int local = _remap[v];
                    if (local < 0)
                    {
                        local = _chunkVerts.Count;
                        _remap[v] = local;
                        _chunkVerts.Add(v);
                    }
                    _chunkIdx.Add(local);
                }
            }
            if (_chunkIdx.Count > 0) Place(list, caps, piece++, changing, verts, norms, uvs, cols);
            ResetChunk();
            for (int p = list.Count - 1; p >= piece; p--)
            {
                Raylib.UnloadMesh(list[p]);
                list.RemoveAt(p);
                caps.RemoveAt(p);
            }
        }
        e.Version = mesh.Version;
        Uploads++;
    }

    private void ResetChunk()
    {
        for (int i = 0; i < _chunkVerts.Count; i++) _remap[_chunkVerts[i]] = -1;
        _chunkVerts.Clear();
        _chunkIdx.Clear();
    }

    /// <summary>Puts the current chunk in piece <paramref name="piece"/> of <paramref name="list"/>: refilled when it has room, made anew otherwise.</summary>
    private void Place(List<Mesh> list, List<(int Vertices, int Indices)> caps, int piece, bool changing, ReadOnlySpan<Vector3> verts,
        ReadOnlySpan<Vector3> norms, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Brinehold.Engine.Color> cols)
    {
        int n = _chunkVerts.Count, ni = _chunkIdx.Count;
        if (piece < list.Count)
        {
            var (vc, ic) = caps[piece];
            if (n <= vc && ni <= ic)
            {
                var m = list[piece];
                Fill(ref m, verts, norms, uvs, cols);
                Raylib.UpdateMeshBuffer(m, PositionBuffer, m.Vertices, n * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, TexCoordBuffer, m.TexCoords, n * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, NormalBuffer, m.Normals, n * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, ColorBuffer, m.Colors, n * 4, 0);
                // Buffer data is untyped: the index buffer takes new contents through the array-buffer binding,
                // which leaves whatever vertex array is bound alone.
                Rlgl.UpdateVertexBuffer(m.VboId[IndexBuffer], m.Indices, ni * sizeof(ushort), 0);
                list[piece] = m;
                return;
            }
            Raylib.UnloadMesh(list[piece]);
            int grownV = changing ? Math.Min(MaxVertices, Math.Max(n, vc + vc / 2)) : n;
            int grownI = changing ? Math.Max(ni, ic + ic / 2) : ni;
            list[piece] = Build(grownV, grownI - grownI % 3, verts, norms, uvs, cols);
            caps[piece] = (grownV, grownI - grownI % 3);
            return;
        }
        int capV = changing ? Math.Min(MaxVertices, n + n / 2) : n;
        int capI = changing ? ni + ni / 2 : ni;
        capI -= capI % 3;
        list.Add(Build(capV, capI, verts, norms, uvs, cols));
        caps.Add((capV, capI));
    }

    private Mesh Build(int vertexRoom, int indexRoom, ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> norms,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Brinehold.Engine.Color> cols)
    {
        // Raylib's allocator zeroes, so the room past the used part holds degenerate data that is never drawn.
        var m = new Mesh
        {
            VertexCount = vertexRoom,
            TriangleCount = indexRoom / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexRoom * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexRoom * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexRoom * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexRoom * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexRoom * sizeof(ushort))),
        };
        Fill(ref m, verts, norms, uvs, cols);
        // The buffers are made at their full room; the draw uses only the counts now filled.
        int used = m.VertexCount, triangles = m.TriangleCount;
        m.VertexCount = vertexRoom;
        m.TriangleCount = indexRoom / 3;
        Raylib.UploadMesh(ref m, false);
        FrameEvents.MeshesUploaded++;
        m.VertexCount = used;
        m.TriangleCount = triangles;
        return m;
    }

    /// <summary>Writes the current chunk into the mesh's CPU arrays and sets its counts.</summary>
    private void Fill(ref Mesh m, ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> norms,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Brinehold.Engine.Color> cols)
    {
        int n = _chunkVerts.Count;
        for (int i = 0; i < n; i++)
        {
            int v = _chunkVerts[i];
            var p = verts[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = v < norms.Length ? norms[v] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = v < cols.Length ? cols[v] : Brinehold.Engine.Color.White;
            m.Colors[i * 4] = Brinehold.Engine.Color.ToByte(c.R); m.Colors[i * 4 + 1] = Brinehold.Engine.Color.ToByte(c.G); m.Colors[i * 4 + 2] = Brinehold.Engine.Color.ToByte(c.B); m.Colors[i * 4 + 3] = Brinehold.Engine.Color.ToByte(c.A);
        }
        for (int i = 0; i < _chunkIdx.Count; i++) m.Indices[i] = (ushort)_chunkIdx[i];
        m.VertexCount = n;
        m.TriangleCount = _chunkIdx.Count / 3;
    }


    private static void Release(Entry e)
    {
        foreach (var list in e.SubMeshes)
            for (int i = 0; i < list.Count; i++) Raylib.UnloadMesh(list[i]);
        e.SubMeshes = [];
        e.Capacities = [];
    }

    /// <summary>Frees the copies of destroyed meshes and of meshes not drawn for a while.</summary>
    public void Sweep()
    {
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (Brinehold.Engine.EngineObject.IsAlive(mesh) && _frame - entry.LastUsedFrame < 600) continue;
            Release(entry);
            _stale.Add(mesh);
        }
        for (int i = 0; i < _stale.Count; i++) _entries.Remove(_stale[i]);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
