using Brinehold.Engine;

namespace Brinehold.Desktop.Rendering;

/// <summary>One blended thing to draw: a transparent renderer or a particle system, with what orders it.</summary>
internal readonly record struct TransparentDraw(Renderer? Renderer, ParticleSystem? Particles, int Queue, int Order, float Depth)
{
    /// <summary>Render queue, then sorting order, then farthest first.</summary>
    public static readonly Comparison<TransparentDraw> BackToFront = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : b.Depth.CompareTo(a.Depth);
    };
}
