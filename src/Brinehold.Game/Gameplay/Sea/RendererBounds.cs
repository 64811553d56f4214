namespace Brinehold.Gameplay;

/// <summary>
/// Reports the world bounds of the renderer on its object, so the game manager can size and
/// centre a location's defended target from what is drawn rather than from the object's origin.
/// </summary>
public sealed class RendererBounds : Behaviour, IRenderBounds
{
    private Renderer? _renderer;

    public bool IsRenderingEnabled => Resolve() is { } r && r.IsActiveAndEnabled && r.HasGeometry;

    public Bounds WorldBounds => Resolve()?.Bounds ?? new Bounds(Transform.Position, default);

    private Renderer? Resolve()
    {
        if (!IsAlive(_renderer)) _renderer = GetComponent<Renderer>();
        return _renderer;
    }
}
