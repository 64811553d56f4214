/*
 * Builds the ship's wake when first needed and keeps it across pooled lives, clearing it in
 * between and disposing of it only through DisposeWake.
 */
namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    public ShipWakeSettings wakeSettings;
    private ShipWake? _wake;

    private void InitWakeSettings() => wakeSettings = ShipWakeSettings.Default;

    private void ConfigureWake()
    {
        bool wants = data is not null && !IsFlying && wakeRibbonMesh is not null && IsAlive(wakeRibbonMesh)
            && wakeRibbonRenderer is not null && IsAlive(wakeRibbonRenderer);
        if (!wants)
        {
            _wake?.Clear();
            return;
        }
        // The constructor arguments are read only on first creation; later calls reuse the object
        // and renew just the water height through Reset.
        _wake ??= new ShipWake(hullRenderer?.Transform ?? Transform, GetComponent<Collider>() as BoxCollider, wakeRibbonMesh,
            wakeRibbonRenderer, wakeRibbonTexture, wakeFallbackMaterial, wakeSettings);
        _wake.Reset(data!.WaterSurfaceY);
    }

    private void TickWake(float speed) => _wake?.Tick(speed);

    private void ClearWake() => _wake?.Clear();

    private void DisposeWake()
    {
        _wake?.Dispose();
        _wake = null;
    }
}
