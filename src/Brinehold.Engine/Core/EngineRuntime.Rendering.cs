namespace Brinehold.Engine;

public sealed partial class EngineRuntime
{
    private RenderWorld? _rendering;

    /// <summary>What this engine draws: cameras, lights, renderers, particles, volumes, fog, quality.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld(this);
}
