/*
 * Keeps a flat list of colliders and answers ray and sphere queries by testing them one after
 * another. Each query first filters with Accepts, then asks the collider's own shape code. There
 * is no spatial index, so the cost grows with the number of registered colliders, and nothing is
 * cached between queries.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>The colliders of one engine and the queries over them (no dynamics).</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new(128);

    internal PhysicsWorld(EngineRuntime runtime) { _ = runtime; }

    /// <summary>
    /// Add does not check for duplicates: a collider added twice would be reported twice by
    /// RaycastAll, and Remove would take out just one entry.
    /// </summary>
    internal void Add(Collider c) => _colliders.Add(c);
    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>
    /// Disabled, destroyed or inactive colliders are dropped here, so they can stay in the list.
    /// The layer is masked to 0..31 before the shift, and UseGlobal acts like Collide, since only
    /// Ignore rejects triggers.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers) =>
        c.Counts && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 &&
        (!c.IsTrigger || triggers != QueryTriggerInteraction.Ignore);

    /// <summary>The nearest hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            // best starts at maxDistance and shrinks with each hit, so farther ones are rejected.
            // At equal distance the collider later in the list replaces the earlier one.
            if (!c.IntersectRay(ray, out float t, out var n) || t > best) continue;
            best = t;
            hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = c };
            found = true;
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c.IntersectRay(ray, out float t, out var n) || t > maxDistance) continue;
            hits.Add(new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = c });
        }
        // List.Sort is not stable, so hits at equal distance come in no guaranteed order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>
    /// Writes the colliders touching the sphere into <paramref name="results"/> (at most its length)
    /// and returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null)
        {
            Log.Warning("[Engine] OverlapSphereNonAlloc called without a results buffer.");
            return 0;
        }
        if (results.Length == 0) return 0;
        int count = 0;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers) || !c.OverlapsSphere(center, radius)) continue;
            results[count++] = c;
            // Stops once the buffer is full, so the colliders kept are the first in list order,
            // not the nearest. Slots from count onward keep their old contents, so callers must
            // read only up to the returned count.
            if (count == results.Length) break;
        }
        return count;
    }

    /// <summary>Every collider touching the sphere.</summary>
    public Collider[] OverlapSphereAll(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.OverlapsSphere(center, radius)) list.Add(c);
        return list.ToArray();
    }
}
