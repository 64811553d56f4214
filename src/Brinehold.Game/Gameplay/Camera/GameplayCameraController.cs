using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The battle camera rig: orbit, gun view, shakes, HUD jolts and the final-kill focus.</summary>
public sealed partial class GameplayCameraController : Behaviour
{
    /// <summary>The live rig, or none.</summary>
    public static GameplayCameraController? Active { get; private set; }

    public bool GunMode => false;
    public bool IsFinalKillFocusActive => false;

    public void SetSuppressed(bool suppressed) { }
    public void ApplyLocationSettings(LocationCameraSettings? settings) { }
    public void SetGunMode(bool gunMode) { }
    public void AddAimDelta(Vector2 screenDelta) { }
    public void AddGunRecoil(float multiplier) { }

    /// <summary>Requests a camera shake on game time.</summary>
    public void Shake(float magnitude, float duration) { }
    /// <summary>Requests a HUD jolt on unscaled time.</summary>
    public void ShakeGameplayUi(GameplayUiShakeStrength strength) { }

    public bool BeginFinalKillFocus(Ship? ship) => false;
    public void ReturnFromFinalKillFocus() { }
    public void PrepareForResultScreen(bool keepCameraPosition) { }
    public void ClearFinalKillResultPositionLock() { }
    public void SnapToDefaults() { }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;
}
