namespace Brinehold.Core;

/// <summary>Something drawn in the world, with its world-space bounds (the defence target is sized from these).</summary>
public interface IRenderBounds
{
    bool IsRenderingEnabled { get; }

    Bounds WorldBounds { get; }
}
