namespace Brinehold.Gameplay;

/// <summary>
/// The one channel through which menu, battle and weapon code tells the tutorial what happened,
/// and through which the tutorial reaches back into the battle: the registry of spawned ships,
/// the aim assist, and the one-shot forced missile interception. Process-wide; it outlives scene
/// loads so that a value latched in one scene is still there in the next.
/// </summary>
public static class TutorialRuntime
{
    // Kinds whose last value is kept until a step consumes it (bits over the signal number).
    private const int LatchedMask = 0xDF5A0;
    private const int HighestMaskedSignal = 19;

    private static readonly List<Ship> s_registeredShips = new(64);
    private static readonly Dictionary<TutorialSignal, int> s_latchedSignals = new();
    private static float s_aimAssistRadiusPixels = 260f;

    public static event Action<TutorialSignalData>? SignalRaised;
    public static event Action<ShipData>? ShipIntroduced;

    /// <summary>Ships in registration order, without duplicates; gone ones stay until the aim-assist walk prunes them.</summary>
    public static IReadOnlyList<Ship> RegisteredShips => s_registeredShips;

    public static IReadOnlyDictionary<TutorialSignal, int> LatchedSignals => s_latchedSignals;

    public static bool AimAssistEnabled { get; set; }

    public static float AimAssistRadiusPixels
    {
        get => s_aimAssistRadiusPixels;
        set => s_aimAssistRadiusPixels = value;
    }

    public static bool AimAssistHostileOnly { get; set; } = true;
    public static bool GuaranteeAimAssistTarget { get; set; } = true;
    public static bool ForceNextMissileIntercept { get; set; }
    public static Ship? PreferredAimAssistTarget { get; set; }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    internal static void ResetStatics()
    {
        s_registeredShips.Clear();
        s_latchedSignals.Clear();
        SignalRaised = null;
        ShipIntroduced = null;
        AimAssistEnabled = false;
        s_aimAssistRadiusPixels = 260f;
        AimAssistHostileOnly = true;
        GuaranteeAimAssistTarget = true;
        ForceNextMissileIntercept = false;
        PreferredAimAssistTarget = null;
    }

    public static bool IsLatched(TutorialSignal signal)
    {
        int n = (int)signal;
        return n >= 0 && n <= HighestMaskedSignal && (LatchedMask & (1 << n)) != 0;
    }

    public static void Raise(TutorialSignal signal, int value)
    {
        if (signal == TutorialSignal.None) return;
        if (IsLatched(signal)) s_latchedSignals[signal] = value;
        EventDispatch.Raise(SignalRaised, new TutorialSignalData(signal, value), "[Tutorial] A SignalRaised handler failed");
    }

    public static bool TryConsumeLatchedSignal(TutorialSignal signal, bool matchValue, int requiredValue)
    {
        if (!s_latchedSignals.TryGetValue(signal, out int stored)) return false;
        if (matchValue && stored != requiredValue) return false;
        s_latchedSignals.Remove(signal);
        return true;
    }

    public static void ClearLatchedSignal(TutorialSignal signal) => s_latchedSignals.Remove(signal);

    public static void RegisterShip(Ship? ship)
    {
        if (ship is null) return;
        if (!s_registeredShips.Contains(ship)) s_registeredShips.Add(ship);
        var data = ship.Data;
        if (data is not null) EventDispatch.Raise(ShipIntroduced, data, "[Tutorial] A ShipIntroduced handler failed");
        if (ship.IsHostileFlag) Raise(TutorialSignal.HostileShipSpawned, 0);
    }

    public static void SetAimAssist(bool enabled, float radiusPixels, bool hostileOnly, bool guaranteeTarget, Ship? preferredTarget)
    {
        AimAssistEnabled = enabled;
        s_aimAssistRadiusPixels = radiusPixels >= 1f ? radiusPixels : 1f;
        AimAssistHostileOnly = hostileOnly;
        GuaranteeAimAssistTarget = guaranteeTarget;
        PreferredAimAssistTarget = preferredTarget;
    }

    public static void ClearAimAssist()
    {
        AimAssistEnabled = false;
        PreferredAimAssistTarget = null;
    }

    public static bool TryGetFirstHostileShip(out Ship? target)
    {
        foreach (var ship in s_registeredShips)
        {
            if (IsUsable(ship, requireHostile: true))
            {
                target = ship;
                return true;
            }
        }
        target = null;
        return false;
    }

    public static bool TryGetFirstHostileShipAtMapCenter(out Ship? target)
    {
        foreach (var ship in s_registeredShips)
        {
            if (IsUsable(ship, requireHostile: true) && ship.HasReachedPlayableMapCenter)
            {
                target = ship;
                return true;
            }
        }
        target = null;
        return false;
    }

    /// <summary>
    /// A hostile the player can see: <paramref name="current"/> while it stays usable and inside the
    /// camera's view, else the usable hostile inside the view nearest the camera. False when no
    /// hostile is on screen; ships behind the camera or outside its view are never chosen.
    /// </summary>
    public static bool TryGetVisibleHostileShip(Camera? camera, Ship? current, out Ship? target)
    {
        target = null;
        if (camera is null || !EngineObject.IsAlive(camera)) return false;
        var view = camera.PixelRect;
        if (IsUsable(current, requireHostile: true) && IsInView(camera, view, current!, out _))
        {
            target = current;
            return true;
        }
        float nearest = float.PositiveInfinity;
        foreach (var ship in s_registeredShips)
        {
            if (!IsUsable(ship, requireHostile: true) || !IsInView(camera, view, ship, out float depth) || depth >= nearest) continue;
            nearest = depth;
            target = ship;
        }
        return target is not null;
    }

    private static bool IsInView(Camera camera, Rect view, Ship ship, out float depth)
    {
        var p = camera.WorldToScreenPoint(ship.GetWeaponTargetPosition());
        depth = p.Z;
        return p.Z > 0f && view.Contains(new Vector2(p.X, p.Y));
    }

    public static void ArmForcedMissileIntercept() => ForceNextMissileIntercept = true;

    public static void ClearForcedMissileIntercept() => ForceNextMissileIntercept = false;

    public static bool ConsumeForcedMissileIntercept()
    {
        if (!ForceNextMissileIntercept) return false;
        ForceNextMissileIntercept = false;
        return true;
    }

    public static bool TryGetAimAssistTarget(Camera? camera, Vector2 screenPoint, out Ship? target)
    {
        target = null;
        if (!AimAssistEnabled || camera is null || !EngineObject.IsAlive(camera)) return false;

        float radius = s_aimAssistRadiusPixels;
        var preferred = PreferredAimAssistTarget;
        if (preferred is not null && IsUsable(preferred, AimAssistHostileOnly))
        {
            var p = camera.WorldToScreenPoint(preferred.GetWeaponTargetPosition());
            if (p.Z > 0f && (GuaranteeAimAssistTarget || Vector2.Distance(new Vector2(p.X, p.Y), screenPoint) <= radius))
            {
                target = preferred;
                return true;
            }
        }

        Ship? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = s_registeredShips.Count - 1; i >= 0; i--)
        {
            var ship = s_registeredShips[i];
            if (!EngineObject.IsAlive(ship) || !ship.GameObject.ActiveInHierarchy)
            {
                s_registeredShips.RemoveAt(i);
                continue;
            }
            if (ship.IsSinking || ReferenceEquals(ship, preferred)) continue;
            if (AimAssistHostileOnly && !ship.IsHostileFlag) continue;
            var p = camera.WorldToScreenPoint(ship.GetWeaponTargetPosition());
            if (p.Z <= 0f) continue;
            float distance = Vector2.Distance(new Vector2(p.X, p.Y), screenPoint);
            if (!GuaranteeAimAssistTarget && distance > radius) continue;
            // Walking from the last registration down, only a strictly nearer ship replaces the
            // best one, so of two at the same distance the later-registered ship wins.
            if (distance < bestDistance)
            {
                best = ship;
                bestDistance = distance;
            }
        }
        target = best;
        return best is not null;
    }

    private static bool IsUsable(Ship? ship, bool requireHostile) =>
        ship is not null && EngineObject.IsAlive(ship) && ship.GameObject.ActiveInHierarchy && !ship.IsSinking
        && (!requireHostile || ship.IsHostileFlag);
}
