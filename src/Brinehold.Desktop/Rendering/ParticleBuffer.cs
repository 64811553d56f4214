using System.Numerics;
using System.Runtime.InteropServices;
using Brinehold.Engine;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// One particle system's camera-facing quads, written on the CPU once per frame (its bounds are
/// known before the blended draws are sorted); the blended stream copies them into its buffer.
/// </summary>
internal sealed unsafe class ParticleBuffer : IDisposable
{
    private StreamVertex* _data;
    private int _capacity;

    /// <summary>Vertices filled by the last <see cref="Fill"/>: four corners per particle, in quad order.</summary>
    public int VertexCount { get; private set; }

    /// <summary>What the last <see cref="Fill"/> wrote.</summary>
    public StreamVertex* Data => _data;

    public long LastUsedFrame;

    /// <summary>Writes the quads of <paramref name="ps"/> facing along <paramref name="right"/> and <paramref name="up"/>; returns their world bounds.</summary>
    public Bounds Fill(ParticleSystem ps, Vector3 right, Vector3 up, EngineColor tint)
    {
        var particles = ps.Particles;
        int needed = particles.Length * 4;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(64, _capacity * 2));
            _data = (StreamVertex*)NativeMemory.Realloc(_data, (nuint)(capacity * sizeof(StreamVertex)));
            _capacity = capacity;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var v = _data;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ps.SizeOf(p) * 0.5f;
            uint rgba = StreamVertex.Pack(ps.ColorOf(p) * tint);
            var r = right * half;
            var u = up * half;
            var a = p.Position - r - u;
            var b = p.Position + r - u;
            var c = p.Position + r + u;
            var d = p.Position - r + u;
            v[0] = new StreamVertex(a, new Vector2(0, 0), rgba);
            v[1] = new StreamVertex(b, new Vector2(1, 0), rgba);
            v[2] = new StreamVertex(c, new Vector2(1, 1), rgba);
            v[3] = new StreamVertex(d, new Vector2(0, 1), rgba);
            v += 4;
            var extent = new Vector3(half * 1.7320508f);
            min = Vector3.Min(min, p.Position - extent);
            max = Vector3.Max(max, p.Position + extent);
        }
        VertexCount = needed;
        var bounds = new Bounds();
        if (particles.Length > 0) bounds.SetMinMax(min, max);
        return bounds;
    }

    public void Dispose()
    {
        NativeMemory.Free(_data);
        _data = null;
        _capacity = 0;
        VertexCount = 0;
    }
}
