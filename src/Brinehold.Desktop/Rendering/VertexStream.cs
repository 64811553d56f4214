using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Indexed triangles written on the CPU during a frame, sent to the GPU in one
/// call and drawn as ranges of indices. A software rasteriser pays for every draw call and state
/// change, and shades every vertex it is sent: the blended pass and the UI put their many small
/// draws through one of these each, with shared corners sent once.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    private const uint GlTriangles = 0x0004, GlUnsignedInt = 0x1405;

    /// <summary>
    /// The most bytes one buffer update sends. Mesa's submission thread queues an update of up to
    /// 8 KiB (with its header) and goes on; a larger one makes the caller wait until the driver
    /// has done everything queued before it, which in a frame is most of the picture.
    /// </summary>
    internal const int UploadPiece = 8 * 1024 - 128;

    private SlotVertex* _data;
    private int _capacity;
    private uint* _indices;
    private int _indexCapacity;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _gpuCapacity;
    private int _gpuIndexCapacity;

    /// <summary>Vertices written since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Indices written since the last <see cref="Clear"/>; ranges to draw count these.</summary>
    public int IndexCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> more vertices and <paramref name="indices"/> more indices;
    /// returns where they go and the number of the first new vertex, which the new indices count
    /// from. Write exactly that many of each.
    /// </summary>
    public SlotVertex* Reserve(int vertices, int indices, out uint* index, out uint firstVertex)
    {
        int needed = Count + vertices;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(1024, _capacity * 2));
            _data = (SlotVertex*)NativeMemory.Realloc(_data, (nuint)(capacity * sizeof(SlotVertex)));
            _capacity = capacity;
        }
        int neededIndices = IndexCount + indices;
        if (neededIndices > _indexCapacity)
        {
            int capacity = Math.Max(neededIndices, Math.Max(1536, _indexCapacity * 2));
            _indices = (uint*)NativeMemory.Realloc(_indices, (nuint)(capacity * sizeof(uint)));
            _indexCapacity = capacity;
        }
        var at = _data + Count;
        firstVertex = (uint)Count;
        index = _indices + IndexCount;
        Count = needed;
        IndexCount = neededIndices;
        return at;
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(in SlotVertex a, in SlotVertex b, in SlotVertex c, in SlotVertex d)
    {
        var v = Reserve(4, 6, out var i, out uint first);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = d;
        Quad(i, first);
    }

    /// <summary>The six indices of quad a-b-c-d whose corners start at <paramref name="first"/>.</summary>
    public static void Quad(uint* index, uint first)
    {
        index[0] = first;
        index[1] = first + 1;
        index[2] = first + 2;
        index[3] = first;
        index[4] = first + 2;
        index[5] = first + 3;
    }

    /// <summary>Sends the vertices and indices written so far to the GPU, growing its buffers when they no longer fit.</summary>
    public void Upload()
    {
        if (Count == 0 || IndexCount == 0) return;
        if (_vao == 0 || Count > _gpuCapacity || IndexCount > _gpuIndexCapacity)
        {
            ReleaseGpu();
            FrameEvents.StreamsGrown++;
            _gpuCapacity = _capacity;
            _gpuIndexCapacity = _indexCapacity;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(_data, _gpuCapacity * sizeof(SlotVertex), true);
            SlotVertex.DescribeAttributes();
            _ebo = Rlgl.LoadVertexBufferElement(_indices, _gpuIndexCapacity * sizeof(uint), true);
            Rlgl.DisableVertexArray();
            return;
        }
        Rlgl.EnableVertexArray(_vao);
        for (int at = 0, bytes = Count * sizeof(SlotVertex); at < bytes; at += UploadPiece)
            Rlgl.UpdateVertexBuffer(_vbo, (byte*)_data + at, Math.Min(UploadPiece, bytes - at), at);
        for (int at = 0, bytes = IndexCount * sizeof(uint); at < bytes; at += UploadPiece)
            Rlgl.UpdateVertexBufferElements(_ebo, (byte*)_indices + at, Math.Min(UploadPiece, bytes - at), at);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> uploaded indices from <paramref name="start"/> with the program, textures and blending already set.</summary>
    public void Draw(int start, int count)
    {
        if (count <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        StreamGl.DrawElements(GlTriangles, count, GlUnsignedInt, (nint)start * sizeof(uint));
        Rlgl.DisableVertexArray();
    }

    private void ReleaseGpu()
    {
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = 0;
        _ebo = 0;
        _vao = 0;
        _gpuCapacity = 0;
        _gpuIndexCapacity = 0;
    }

    public void Dispose()
    {
        ReleaseGpu();
        NativeMemory.Free(_data);
        NativeMemory.Free(_indices);
        _data = null;
        _indices = null;
        _capacity = 0;
        _indexCapacity = 0;
        Count = 0;
        IndexCount = 0;
    }
}
