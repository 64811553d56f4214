/*
 * Judges the first collider an aim ray hits and builds a lock from it. Active ships that are not
 * sinking are accepted directly; other hits must carry an air-target word in an object or
 * behaviour name. The point comes from PickLockPoint, or from the ship itself when its shadow was
 * hit, and TargetLockData then keeps it relative to the target.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>The shared lock-on rule: turns an aim ray into a lock on a ship, its sea shadow or a flying target.</summary>
public static class TargetLockResolver
{
    public const float HullLockVerticalBias = 0.35f;

    /// <summary>
    /// Must stay in lower case, because names are lowered before an ordinal comparison.
    /// </summary>
    private static readonly string[] s_airWords = ["helicopter", "chopper", "aircraft", "air_target", "airtarget"];

    public static bool TryGetTargetLock(Ray aimRay, float maxDistance, out TargetLockData targetLock)
    {
        targetLock = default;
        // Only this hit is considered, so an obstacle in front of a ship prevents the lock. The
        // reach is at least 1.
        if (!Physics.Raycast(aimRay, out var hit, MathF.Max(1f, maxDistance), LayerMask.AllLayers, QueryTriggerInteraction.Collide)) return false;
        var collider = hit.Collider;
        Transform? target;
        Vector3 point;
        var ship = collider.GetComponentInParent<Ship>(includeInactive: true);
        if (EngineObject.IsAlive(ship) && !ship!.IsSinking && ship.GameObject.ActiveInHierarchy)
        {
            // A hit on the shadow collider does not show where the hull is, so the ship supplies
            // the aim point.
            point = ship.IsShadowTargetCollider(collider) ? ship.GetWeaponTargetPosition() : PickLockPoint(collider, hit.Point);
            target = ship.Transform;
        }
        else
        {
            // Sinking and inactive ships come here as well and then need a matching name.
            if (!LooksLikeFutureAirTarget(collider, out target)) return false;
            point = PickLockPoint(collider, hit.Point);
        }
        targetLock = new TargetLockData(target, point);
        return true;
    }

    /// <summary>Moves the hit a little towards the collider's centre height, so the lock sits inside the hull rather than on its skin.</summary>
    public static Vector3 PickLockPoint(Collider? hitCollider, Vector3 hitPoint)
    {
        if (!EngineObject.IsAlive(hitCollider)) return hitPoint;
        var bounds = hitCollider!.Bounds;
        if (bounds.Size.LengthSquared() <= 0.0001f) return hitPoint;
        // Only the height changes: a hit at 2 with the centre at 6 moves to 2 + 4 * 0.35 = 3.4.
        hitPoint.Y += (bounds.Center.Y - hitPoint.Y) * HullLockVerticalBias;
        return hitPoint;
    }

    /// <summary>
    /// Climbs from the collider to the root, testing names on the way. The target is the attached
    /// body, or the root without one, and is null again when nothing matches.
    /// </summary>
    public static bool LooksLikeFutureAirTarget(Collider? hitCollider, out Transform? target)
    {
        target = null;
        if (!EngineObject.IsAlive(hitCollider)) return false;
        var body = hitCollider!.AttachedRigidbody;
        target = body is not null ? body.Transform : hitCollider.Transform.Root;
        for (var t = hitCollider.Transform; t is not null; t = t.Parent)
        {
            if (NameLooksLockableAirTarget(t.GameObject.Name)) return true;
            foreach (var c in t.GameObject.Components)
            {
                if (c is Behaviour && NameLooksLockableAirTarget(c.GetType().Name)) return true;
            }
        }
        target = null;
        return false;
    }

    /// <summary>
    /// Matches parts of words in any case: "AirTarget_02" passes, while "Air Target" with a space
    /// does not.
    /// </summary>
    public static bool NameLooksLockableAirTarget(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return false;
        string lower = value.ToLower(CultureInfo.InvariantCulture);
        foreach (var w in s_airWords)
        {
            if (lower.Contains(w, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
