namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    /// <summary>True when <paramref name="candidate"/> is this flyer's shadow collider or lies under its shadow.</summary>
    public bool IsShadowTargetCollider(Collider? candidate)
    {
        if (candidate is null || shadowBlob is null || !IsAlive(shadowBlob)) return false;
        return candidate == shadowTargetCollider || candidate.Transform.IsChildOf(shadowBlob);
    }

    /// <summary>
    /// The flyer whose sea shadow a segment meets (a ray along it within its length plus the padding,
    /// or the shadow's closest point within the padding of the end); nearest shadow to the start wins.
    /// </summary>
    public static bool TryGetFlyingShadowCollision(Vector3 segmentStart, Vector3 segmentEnd, float collisionPadding, out Ship? target)
    {
        target = null;
        var delta = segmentEnd - segmentStart;
        float length = delta.Length();
        bool hasLength = length > 0.0001f;
        var direction = hasLength ? delta / length : -Vector3.UnitY;
        float padding = MathF.Max(0f, collisionPadding);
        float reach = length + padding;
        float best = float.PositiveInfinity;
        for (int i = ActiveShips.Count - 1; i >= 0; i--)
        {
            var s = ActiveShips[i];
            if (s is null || !IsAlive(s) || !s.IsActiveAndEnabled)
            {
                ActiveShips.RemoveAt(i);
                continue;
            }
            if (!s.IsFlying || s._sinking || s._escaped) continue;
            var c = s.shadowTargetCollider;
            if (c is null || !IsAlive(c) || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            bool hit = hasLength && c.Raycast(new Ray(segmentStart, direction), out _, reach);
            if (!hit) hit = Vector3.Distance(c.ClosestPoint(segmentEnd), segmentEnd) <= padding;
            if (!hit) continue;
            float d = Vector3.DistanceSquared(c.Bounds.Center, segmentStart);
            if (d < best)
            {
                best = d;
                target = s;
            }
        }
        return target is not null;
    }
}
