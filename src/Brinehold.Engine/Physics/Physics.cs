/*
 * Gives game code static access to the physics queries of the current engine. The world is looked
 * up on each call and not stored, so a query follows whichever engine is current at that moment.
 * Apart from ClosestPoint, which asks the collider directly, the methods only forward their
 * arguments to PhysicsWorld.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Static view of the running engine's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    private static PhysicsWorld World => EngineRuntime.CurrentOrDefault.Physics;

    /// <summary>
    /// Ray queries leave out the Ignore Raycast layer by default, while the sphere queries below
    /// default to all layers.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// This overload has no trigger parameter, so PhysicsWorld's default applies and triggers are
    /// reported.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching a sphere, written into the caller's buffer; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereAll(center, radius, layerMask, triggers);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point
    /// itself for a missing collider (with a warning).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider? collider)
    {
        // The liveness check comes first because a collider may be null or already destroyed;
        // returning the point makes the distance to it zero, which a caller could mistake for
        // contact.
        if (!EngineObject.IsAlive(collider))
        {
            Log.Warning("[Engine] ClosestPoint called with a missing collider.");
            return point;
        }
        return collider!.ClosestPoint(point);
    }
}
