using System.Numerics;
using System.Runtime.InteropServices;
using Brinehold.Engine;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// One particle system's camera-facing quads in a vertex buffer of its own: filled on the CPU,
/// uploaded in one call and drawn in one call per camera, instead of a dozen native calls per particle.
/// </summary>
internal sealed unsafe class ParticleBuffer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Raylib binds these attribute locations in every shader it links.
    private const uint PositionLocation = 0, TexCoordLocation = 1, ColorLocation = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Rgba;
    }

    private Vertex* _data;
    private int _capacity;
    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;

    /// <summary>Vertices filled by the last <see cref="Fill"/> (six per particle).</summary>
    public int VertexCount { get; private set; }

    public long LastUsedFrame;

    /// <summary>Writes the quads of <paramref name="ps"/> facing along <paramref name="right"/> and <paramref name="up"/>; returns their world bounds.</summary>
    public Bounds Fill(ParticleSystem ps, Vector3 right, Vector3 up, EngineColor tint)
    {
        var particles = ps.Particles;
        int needed = particles.Length * 6;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(64, _capacity * 2));
            _data = (Vertex*)NativeMemory.Realloc(_data, (nuint)(capacity * sizeof(Vertex)));
            _capacity = capacity;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var v = _data;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ps.SizeOf(p) * 0.5f;
            uint rgba = Pack(ps.ColorOf(p) * tint);
            var r = right * half;
            var u = up * half;
            var a = p.Position - r - u;
            var b = p.Position + r - u;
            var c = p.Position + r + u;
            var d = p.Position - r + u;
            v[0] = new Vertex { Position = a, Uv = new Vector2(0, 0), Rgba = rgba };
            v[1] = new Vertex { Position = b, Uv = new Vector2(1, 0), Rgba = rgba };
            v[2] = new Vertex { Position = c, Uv = new Vector2(1, 1), Rgba = rgba };
            v[3] = v[0];
            v[4] = v[2];
            v[5] = new Vertex { Position = d, Uv = new Vector2(0, 1), Rgba = rgba };
            v += 6;
            var extent = new Vector3(half * 1.7320508f);
            min = Vector3.Min(min, p.Position - extent);
            max = Vector3.Max(max, p.Position + extent);
        }
        VertexCount = needed;
        var bounds = new Bounds();
        if (particles.Length > 0) bounds.SetMinMax(min, max);
        return bounds;
    }

    // As Raylib's colour call stores it: each channel times 255, cut to a byte.
    private static uint Pack(EngineColor c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static byte Channel(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f);

    /// <summary>Uploads what <see cref="Fill"/> wrote and draws it with the shader and texture already bound.</summary>
    public void Draw()
    {
        if (VertexCount == 0) return;
        int bytes = VertexCount * sizeof(Vertex);
        if (_vao == 0 || VertexCount > _gpuCapacity)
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
        }
        else
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, _data, bytes, 0);
        }
        Rlgl.DrawVertexArray(0, VertexCount);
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
    }
}
