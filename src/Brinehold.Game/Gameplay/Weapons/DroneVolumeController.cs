/*
 * Shows or hides a drone look by setting an overlay volume's weight to 1 or 0, and disables the
 * aim vignette while the look is up. SetDroneProfile is the entry: it makes or reuses the overlay,
 * then hands the state to SetDroneActive. ResolveReferences fills in the vignette and volumes
 * beforehand.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The drone strike's handle on an optional post-processing overlay. The strike currently asks it
/// for no profile, so it stays off and the look comes from <see cref="DroneCameraEffect"/>.
/// </summary>
public sealed class DroneVolumeController : Behaviour
{
    public const float DroneVolumePriority = 15f;

    public Volume? globalVolume;
    public Volume? droneOverlayVolume;
    public AimVignetteController? aimVignette;
    private Volume? _runtimeOverlay;
    private bool _droneActive;

    public bool IsDroneActive => _droneActive;

    public void ResolveReferences(AimVignetteController? vignette)
    {
        // A living argument replaces the vignette held; otherwise the held one stays, and the
        // scene is searched only when there is none.
        if (IsAlive(vignette)) aimVignette = vignette;
        else if (!IsAlive(aimVignette)) aimVignette = FindFirstObjectByType<AimVignetteController>();
        if (!IsAlive(globalVolume)) globalVolume = FindFirstObjectByType<Volume>();
        if (!IsAlive(droneOverlayVolume)) droneOverlayVolume = _runtimeOverlay;
    }

    public void SetDroneProfile(VolumeProfile? droneProfile, bool active)
    {
        if (droneProfile is null)
        {
            // Without a profile, a request to switch on changes nothing, while switching off still
            // goes through.
            if (!active) SetDroneActive(false);
            return;
        }
        EnsureOverlayVolume(droneProfile);
        SetDroneActive(active);
    }

    private void EnsureOverlayVolume(VolumeProfile profile)
    {
        if (IsAlive(droneOverlayVolume))
        {
            droneOverlayVolume!.SharedProfile = profile;
            return;
        }
        var go = new GameObject("Drone Post Volume");
        go.Transform.SetParent(IsAlive(globalVolume) ? globalVolume!.Transform : Transform, worldPositionStays: false);
        var v = go.AddComponent<Volume>();
        v.IsGlobal = true;
        v.SharedProfile = profile;
        v.Priority = DroneVolumePriority;
        v.Weight = 0f;
        _runtimeOverlay = v;
        droneOverlayVolume = v;
    }

    private void SetDroneActive(bool active)
    {
        // Weight and vignette are written only on a change of state, so repeated calls leave them
        // alone.
        if (_droneActive == active) return;
        _droneActive = active;
        if (IsAlive(droneOverlayVolume)) droneOverlayVolume!.Weight = active ? 1f : 0f;
        if (IsAlive(aimVignette)) aimVignette!.Enabled = !active;
    }
}
