/*
 * Keeps the sphere round under uneven scaling by using the largest absolute axis scale: radius 0.5
 * at scale (1, 3, 2) gives 1.5.
 */
using System.Numerics;

namespace Brinehold.Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => MathF.Abs(Radius) * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var d = point - c;
        // An inside point is its own answer, so OverlapsSphere measures zero distance there.
        if (d.LengthSquared() <= r * r) return point;
        return c + d.Normalized() * r;
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal) =>
        RaySphere(ray, WorldCenter, WorldRadius, out distance, out normal);
}
