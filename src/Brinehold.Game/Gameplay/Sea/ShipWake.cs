using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The foam ribbon behind a surface ship; owned and ticked by the ship.</summary>
public sealed partial class ShipWake : IDisposable
{
    public ShipWake(Transform? hull, BoxCollider? collider, MeshFilter? ribbonMesh, Renderer? ribbonRenderer,
        Texture2D? ribbonTexture, Material? fallbackMaterial, ShipWakeSettings settings) { }

    /// <summary>Starts a fresh wake at water height <paramref name="waterY"/>.</summary>
    public void Reset(float waterY) { }
    public void Tick(float shipSpeed) { }
    public void Clear() { }
    public void Dispose() { }
}
