using System.Numerics;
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
        public int LastUsedFrame;
    }

    private static readonly List<Mesh> s_none = new(0);

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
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
        if (e.Version != mesh.Version)
        {
            Release(e);
            Upload(mesh, e);
        }
        return subMesh < e.SubMeshes.Length ? e.SubMeshes[subMesh] : s_none;
    }

    private void Upload(EngineMesh mesh, Entry e)
    {
        var data = mesh.Data;
        var verts = data.Vertices;
        var norms = data.Normals;
        var uvs = data.Uv;
        var cols = data.Colors;
        e.SubMeshes = new List<Mesh>[data.SubMeshCount];
        var remap = new Dictionary<int, int>();
        var chunkVerts = new List<int>();
        var chunkIdx = new List<int>();
        for (int s = 0; s < data.SubMeshCount; s++)
        {
            var list = new List<Mesh>();
            var tris = data.Triangles(s);
            remap.Clear(); chunkVerts.Clear(); chunkIdx.Clear();
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if (chunkVerts.Count + 3 > MaxVertices)
                {
                    list.Add(Build(chunkVerts, chunkIdx, verts, norms, uvs, cols));
                    remap.Clear(); chunkVerts.Clear(); chunkIdx.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[i + k];
                    if (!remap.TryGetValue(v, out int local))
                    {
                        local = chunkVerts.Count;
                        remap[v] = local;
                        chunkVerts.Add(v);
                    }
                    chunkIdx.Add(local);
                }
            }
            if (chunkIdx.Count > 0) list.Add(Build(chunkVerts, chunkIdx, verts, norms, uvs, cols));
            e.SubMeshes[s] = list;
        }
        e.Version = mesh.Version;
        Uploads++;
    }

    private static Mesh Build(List<int> used, List<int> indices, ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> norms,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Brinehold.Engine.Color> cols)
    {
        int n = used.Count;
        var m = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            var p = verts[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = v < norms.Length ? norms[v] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = v < cols.Length ? cols[v] : Brinehold.Engine.Color.White;
            m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    private static void Release(Entry e)
    {
        foreach (var list in e.SubMeshes)
            for (int i = 0; i < list.Count; i++) Raylib.UnloadMesh(list[i]);
        e.SubMeshes = [];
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
