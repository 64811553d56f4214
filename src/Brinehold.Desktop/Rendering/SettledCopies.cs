using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The copies of one mesh part that have stayed where they are for a while, placed in world space
/// once and kept on the GPU as plain meshes: they then cost one draw instead of one instanced copy
/// each (a software rasteriser runs its whole vertex pipeline again for every copy of an instanced
/// draw). Made again only when the copies or the mesh change; the batch that owns it goes back to
/// instancing as soon as a copy moves.
/// </summary>
internal sealed unsafe class SettledCopies : IDisposable
{
    /// <summary>Frames in a row a batch's copies must come back unchanged before they are placed once.</summary>
    public const int SettleFrames = 30;

    /// <summary>Most vertices placed for one batch; a larger crowd stays instanced rather than hold that much twice.</summary>
    public const int MaxPlacedVertices = 1 << 18;

    // Raylib's index limit per mesh.
    private const int MaxVertices = 65535;

    private readonly List<Mesh> _pieces = new();

    /// <summary>The placed meshes, drawn with an identity model matrix.</summary>
    public List<Mesh> Pieces => _pieces;

    /// <summary>Whether <paramref name="copies"/> copies of <paramref name="sources"/> fit the limit.</summary>
    public static bool Fits(List<Mesh> sources, int copies)
    {
        long vertices = 0;
        for (int p = 0; p < sources.Count; p++) vertices += sources[p].VertexCount;
        return vertices * copies <= MaxPlacedVertices;
    }

    /// <summary>
    /// Places every copy of <paramref name="sources"/> (the GPU pieces of one mesh part, with their
    /// CPU arrays) at <paramref name="models"/> (Raylib's column-vector layout). Normals go through
    /// the cofactor of each matrix, as the instanced program does, so a stretched copy is lit alike.
    /// </summary>
    public void Build(List<Mesh> sources, ReadOnlySpan<Matrix4x4> models)
    {
        Release();
        for (int p = 0; p < sources.Count; p++)
        {
            var source = sources[p];
            int v = source.VertexCount, ni = source.TriangleCount * 3;
            if (v <= 0 || ni <= 0 || source.Vertices == null || source.Indices == null) continue;
            int perPiece = Math.Max(1, MaxVertices / v);
            for (int first = 0; first < models.Length; first += perPiece)
            {
                int copies = Math.Min(perPiece, models.Length - first);
                _pieces.Add(Place(source, models.Slice(first, copies)));
            }
        }
    }

    private static Mesh Place(in Mesh source, ReadOnlySpan<Matrix4x4> models)
    {
        int v = source.VertexCount, ni = source.TriangleCount * 3, copies = models.Length;
        var m = new Mesh
        {
            VertexCount = v * copies,
            TriangleCount = source.TriangleCount * copies,
            Vertices = (float*)Raylib.MemAlloc((uint)(v * copies * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(v * copies * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(v * copies * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(v * copies * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ni * copies * sizeof(ushort))),
        };
        for (int c = 0; c < copies; c++)
        {
            // The row-vector form of the copy's matrix: its rows are where the local axes go.
            var w = Matrix4x4.Transpose(models[c]);
            var x = new Vector3(w.M11, w.M12, w.M13);
            var y = new Vector3(w.M21, w.M22, w.M23);
            var z = new Vector3(w.M31, w.M32, w.M33);
            var cx = Vector3.Cross(y, z);
            var cy = Vector3.Cross(z, x);
            var cz = Vector3.Cross(x, y);
            int o = c * v;
            for (int i = 0; i < v; i++)
            {
                var p = new Vector3(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]);
                var wp = Vector3.Transform(p, w);
                int d = (o + i) * 3;
                m.Vertices[d] = wp.X; m.Vertices[d + 1] = wp.Y; m.Vertices[d + 2] = wp.Z;
                var n = source.Normals != null
                    ? new Vector3(source.Normals[i * 3], source.Normals[i * 3 + 1], source.Normals[i * 3 + 2])
                    : Vector3.UnitY;
                var wn = cx * n.X + cy * n.Y + cz * n.Z;
                float length = wn.Length();
                wn = length > 1e-20f ? wn / length : Vector3.UnitY;
                m.Normals[d] = wn.X; m.Normals[d + 1] = wn.Y; m.Normals[d + 2] = wn.Z;
                int t = (o + i) * 2;
                m.TexCoords[t] = source.TexCoords != null ? source.TexCoords[i * 2] : 0f;
                m.TexCoords[t + 1] = source.TexCoords != null ? source.TexCoords[i * 2 + 1] : 0f;
                int k = (o + i) * 4;
                for (int b = 0; b < 4; b++) m.Colors[k + b] = source.Colors != null ? source.Colors[i * 4 + b] : (byte)255;
            }
            int io = c * ni;
            for (int i = 0; i < ni; i++) m.Indices[io + i] = (ushort)(o + source.Indices[i]);
        }
        Raylib.UploadMesh(ref m, false);
        FrameEvents.MeshesUploaded++;
        return m;
    }

    private void Release()
    {
        for (int i = 0; i < _pieces.Count; i++) Raylib.UnloadMesh(_pieces[i]);
        _pieces.Clear();
    }

    public void Dispose() => Release();
}
