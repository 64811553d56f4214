/*
 * Keeps the tutorial's aim assist settings and two events as static state shared by the whole
 * process. The settings are plain properties that callers read and write directly, and no method
 * here except the launch hook touches them. The void methods have empty bodies, and the bool
 * methods return false, with a null target where they have one, so callers take their no-result
 * path.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

/// <summary>The tutorial's static signal bus, ship registry and aim assist.</summary>
public static class TutorialRuntime
{
    // Nothing raises these yet; subscribers can already attach.
#pragma warning disable CS0067, CS0414
    public static event Action<TutorialSignalData>? SignalRaised;
    public static event Action<ShipData>? ShipIntroduced;
#pragma warning restore CS0067, CS0414

    public static bool AimAssistEnabled { get; set; }
    /// <summary>
    /// This default and the two below are repeated in ResetStatics, so change both places together.
    /// </summary>
    public static float AimAssistRadiusPixels { get; set; } = 260f;
    public static bool AimAssistHostileOnly { get; set; } = true;
    public static bool GuaranteeAimAssistTarget { get; set; } = true;
    public static bool ForceNextMissileIntercept { get; set; }
    public static Ship? PreferredAimAssistTarget { get; set; }

    public static void Raise(TutorialSignal signal, int value) { }
    public static bool TryConsumeLatchedSignal(TutorialSignal signal, bool matchValue, int requiredValue) => false;
    public static void ClearLatchedSignal(TutorialSignal signal) { }

    /// <summary>Adds a spawned ship to the aim assist's candidates.</summary>
    public static void RegisterShip(Ship? ship) { }

    public static void SetAimAssist(bool enabled, float radiusPixels, bool hostileOnly, bool guaranteeTarget, Ship? preferredTarget) { }
    public static void ClearAimAssist() { }

    /// <summary>
    /// False comes with a null target, so check the result before using the ship.
    /// </summary>
    public static bool TryGetFirstHostileShip(out Ship? target)
    {
        target = null;
        return false;
    }

    public static bool TryGetFirstHostileShipAtMapCenter(out Ship? target)
    {
        target = null;
        return false;
    }

    public static void ArmForcedMissileIntercept() { }
    public static void ClearForcedMissileIntercept() { }
    public static bool ConsumeForcedMissileIntercept() => false;

    public static bool TryGetAimAssistTarget(Camera? camera, Vector2 screenPoint, out Ship? target)
    {
        target = null;
        return false;
    }

    /// <summary>
    /// Static values outlive scenes, so this hook restores each property to its initial value.
    /// Nulling the events drops their whole subscriber lists, so anything attached before the hook
    /// runs must subscribe again.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        SignalRaised = null;
        ShipIntroduced = null;
        AimAssistEnabled = false;
        AimAssistRadiusPixels = 260f;
        AimAssistHostileOnly = true;
        GuaranteeAimAssistTarget = true;
        ForceNextMissileIntercept = false;
        PreferredAimAssistTarget = null;
    }
}
