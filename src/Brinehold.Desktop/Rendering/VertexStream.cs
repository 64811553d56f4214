using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Vertices of one layout written on the CPU during a frame, sent to the GPU in one call and drawn
/// as ranges. A software rasteriser pays for every draw call and state change; the blended pass and
/// the UI put their many small draws through one of these each.
/// </summary>
internal sealed unsafe class VertexStream<T> : IDisposable where T : unmanaged, IStreamVertex
{
    private T* _data;
    private int _capacity;
    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;

    /// <summary>Vertices written since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="vertices"/> more; returns where they go. Write exactly that many.</summary>
    public T* Reserve(int vertices)
    {
        int needed = Count + vertices;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(1024, _capacity * 2));
            _data = (T*)NativeMemory.Realloc(_data, (nuint)(capacity * sizeof(T)));
            _capacity = capacity;
        }
        var at = _data + Count;
        Count = needed;
        return at;
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(in T a, in T b, in T c, in T d)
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
    public void AddRange(T* source, int count)
    {
        if (count <= 0) return;
        var v = Reserve(count);
        Buffer.MemoryCopy(source, v, (long)count * sizeof(T), (long)count * sizeof(T));
    }

    /// <summary>Sends the vertices written so far to the GPU, growing its buffer when they no longer fit.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (_vao == 0 || Count > _gpuCapacity)
        {
            ReleaseGpu();
            _gpuCapacity = _capacity;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(_data, _gpuCapacity * sizeof(T), true);
            T.DescribeAttributes();
            Rlgl.DisableVertexArray();
            return;
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.UpdateVertexBuffer(_vbo, _data, Count * sizeof(T), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> uploaded vertices from <paramref name="start"/> with the program, textures and blending already set.</summary>
    public void Draw(int start, int count)
    {
        if (count <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
    }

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
