using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The blended pass's world-space triangles (particles, sprites, lines, trails, small unlit
/// meshes) in one vertex buffer per frame: written on the CPU in drawing order, uploaded in one
/// call, then drawn as ranges, one per run of draws that share a texture and blend state. A
/// software rasteriser pays for every draw call and state change, so forty wakes, trails and
/// puffs in a row become a handful of draws.
/// </summary>
internal sealed unsafe class BlendedStream : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Raylib binds these attribute locations in every shader it links.
    private const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Rgba;

        public Vertex(Vector3 position, Vector2 uv, uint rgba)
        {
            Position = position;
            Uv = uv;
            Rgba = rgba;
        }
    }

    private Vertex* _data;
    private int _capacity;
    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;

    /// <summary>Vertices written since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="vertices"/> more; returns where they go. Write exactly that many.</summary>
    public Vertex* Reserve(int vertices)
    {
        int needed = Count + vertices;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(1024, _capacity * 2));
            _data = (Vertex*)NativeMemory.Realloc(_data, (nuint)(capacity * sizeof(Vertex)));
            _capacity = capacity;
        }
        var at = _data + Count;
        Count = needed;
        return at;
    }

    public void Add(in Vertex v) => *Reserve(1) = v;

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        var v = Reserve(6);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = a;
        v[4] = c;
        v[5] = d;
    }

    /// <summary>Copies vertices written elsewhere in this layout.</summary>
    public void AddRange(Vertex* source, int count)
    {
        if (count <= 0) return;
        var v = Reserve(count);
        Buffer.MemoryCopy(source, v, (long)count * sizeof(Vertex), (long)count * sizeof(Vertex));
    }

    /// <summary>Sends this frame's vertices to the GPU, growing the buffer when they no longer fit.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (_vao == 0 || Count > _gpuCapacity)
        {
            ReleaseGpu();
            _gpuCapacity = _capacity;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(_data, _gpuCapacity * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, sizeof(Vertex), 12);
            Rlgl.EnableVertexAttribute(TexCoordLocation);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
            Rlgl.EnableVertexAttribute(ColorLocation);
            Rlgl.DisableVertexArray();
            return;
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _data, Count * sizeof(Vertex), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> uploaded vertices from <paramref name="start"/> with the program, texture and blending already set.</summary>
    public void Draw(int start, int count)
    {
        if (count <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>As Raylib's colour call stores it: each channel times 255, cut to a byte.</summary>
    public static uint Pack(EngineColor c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static byte Channel(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f);

    private void ReleaseGpu()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = 0;
        _vao = 0;
        _gpuCapacity = 0;
    }

    public void Dispose()
    {
        ReleaseGpu();
        NativeMemory.Free(_data);
        _data = null;
        _capacity = 0;
        Count = 0;
    }
}
