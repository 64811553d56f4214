namespace Brinehold.Engine;

/// <summary>
/// A hook into the host's frame: for every camera and frame, after that camera's post-processing,
/// <see cref="AddPasses"/> may queue full-screen passes. Add one with <see cref="RenderWorld.AddFeature"/>.
/// </summary>
public abstract class RenderFeature : IDisposable
{
    /// <summary>Called once when the feature is added.</summary>
    public virtual void Create() { }

    /// <summary>Queues the passes to run on <paramref name="camera"/>'s picture this frame.</summary>
    public abstract void AddPasses(Camera camera, List<FullScreenPass> passes);

    /// <summary>Called when the feature is removed.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
