using Brinehold.Engine;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// A particle system's camera-facing quads: its bounds first (to cull and sort it among the blended
/// draws), then its corners written straight into the blended stream, once per frame.
/// </summary>
internal static unsafe class ParticleQuads
{
    /// <summary>The world bounds of every particle's quad, whichever way it faces.</summary>
    public static Bounds Measure(ParticleSystem ps)
    {
        var particles = ps.Particles;
        var bounds = new Bounds();
        if (particles.Length == 0) return bounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var extent = new Vector3(ps.SizeOf(p) * 0.5f * 1.7320508f);
            min = Vector3.Min(min, p.Position - extent);
            max = Vector3.Max(max, p.Position + extent);
        }
        bounds.SetMinMax(min, max);
        return bounds;
    }

    /// <summary>Writes the quads of <paramref name="ps"/> facing along <paramref name="right"/> and <paramref name="up"/>, tinted; <paramref name="additive"/> is 1 for additive light.</summary>
    public static void Write(ParticleSystem ps, Vector3 right, Vector3 up, EngineColor tint, float additive, VertexStream stream)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var v = stream.Reserve(particles.Length * 4, particles.Length * 6, out var index, out uint first);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ps.SizeOf(p) * 0.5f;
            uint rgba = SlotVertex.Pack(ps.ColorOf(p) * tint);
            var r = right * half;
            var u = up * half;
            v[0] = new SlotVertex(p.Position - r - u, new Vector2(0, 0), rgba, additive);
            v[1] = new SlotVertex(p.Position + r - u, new Vector2(1, 0), rgba, additive);
            v[2] = new SlotVertex(p.Position + r + u, new Vector2(1, 1), rgba, additive);
            v[3] = new SlotVertex(p.Position - r + u, new Vector2(0, 1), rgba, additive);
            v += 4;
            VertexStream.Quad(index + i * 6, first + (uint)(i * 4));
        }
    }
}
