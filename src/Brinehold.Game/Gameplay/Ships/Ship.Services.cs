/*
 * Gives the rest of Ship neutral answers when a scene service is missing, so callers need no
 * checks of their own. Day queries and notifications go through the Day property, which is
 * evaluated anew on each call; without a live controller they yield false, 0 or null, or do
 * nothing. The status bar view is the one reference kept between calls, in _statusHud.
 */
namespace Brinehold.Gameplay;

// The ship's calls into the battle-day controller, the camera rig, the tutorial and its status bar,
// each tolerant of the service being absent (a gallery or a test scene has none of them).
public sealed partial class Ship
{
    private IShipStatusView? _statusHud;

    private static DayManager? Day => DayManager.Active is { } d && IsAlive(d) ? d : null;

    /// <summary>
    /// False covers both a controller that says no and no live controller at all; callers cannot
    /// tell the two apart here.
    /// </summary>
    private bool DayRunning() => Day is { DayRunning: true };
    private bool DayMissionSuspended() => Day is { MissionSuspended: true };
    private static bool DayIsConvoyProtectionDay() => Day is { IsConvoyProtectionDay: true };
    private static bool DayIsOilRigDefenseDay() => Day is { IsOilRigDefenseDay: true };
    private static bool DayHasProtectedMissionShips() => Day is { HasProtectedMissionShips: true };
    private static bool DayRepairPaused() => Day is { RepairPaused: true };
    private static bool DayRepairFinished() => Day is { RepairFinished: true };
    private static float DayRepairProgress01() => Day?.RepairProgress01 ?? 0f;

    /// <summary>
    /// Null when there is no live controller, no current day, or no mission settings on that day.
    /// </summary>
    private static OpenOceanMissionSettings? DayMissionSettings() => Day?.CurrentDay?.OpenOceanMissions;

    private void DayNotifyNeutralDamaged(float damage, bool applyStrikePenalty) => Day?.NotifyNeutralDamaged(this, damage, applyStrikePenalty);
    private void DayNotifyMissionShipHit(float damage) => Day?.NotifyMissionShipHit(this, damage);
    private void DayNotifyRamImpact() => Day?.NotifyRamImpact(this);

    private static bool DayTryGetOilRigTarget(out Vector3 position, out float radius)
    {
        // The && below skips the controller call when Day is null, so both out values need
        // defaults first.
        position = Vector3.Zero;
        radius = 0f;
        return Day is { } d && d.TryGetOilRigTargetPosition(out position, out radius);
    }

    private static bool DayTryLaunchOilRigBullet(Vector3 origin, float damage) => Day is { } d && d.TryLaunchOilRigEnemyBullet(origin, damage);
    private static bool DayTryLaunchConvoyBullet(Vector3 origin, Ship target, float damage) => Day is { } d && d.TryLaunchConvoyEnemyBullet(origin, target, damage);

    private static void TutorialRaiseHostileReachedMapCenter() => TutorialRuntime.Raise(TutorialSignal.HostileReachedMapCenter, 0);

    private static void CameraShake(float magnitude, float duration)
    {
        if (GameplayCameraController.Active is { } cam && IsAlive(cam)) cam.Shake(magnitude, duration);
    }

    private static void CameraShakeUiHeavy()
    {
        if (GameplayCameraController.Active is { } cam && IsAlive(cam)) cam.ShakeGameplayUi(GameplayUiShakeStrength.Heavy);
    }

    private IShipStatusView? StatusHud
    {
        get
        {
            // Looks the view up again once the kept one fails the alive check; inactive children
            // count, so a hidden bar is still found.
            if (!BattleViews.IsAlive(_statusHud)) _statusHud = GetComponentInChildren<IShipStatusView>(includeInactive: true);
            return _statusHud;
        }
    }

    /// <summary>
    /// Passes data and _flag as they stand, so both must already hold this life's values.
    /// </summary>
    private void StatusHudSetup() => StatusHud?.Setup(data, _flag);

    private void StatusHudSetHealth()
    {
        if (data is not null) StatusHud?.SetHealth(_health, _maxHealth);
    }

    private void StatusHudSetMissionLabel(string label, Color color) => StatusHud?.SetMissionLabel(label, color);
    private void StatusHudSetMissionProgress(float progress, Color color) => StatusHud?.SetMissionProgress(progress, color);
}
