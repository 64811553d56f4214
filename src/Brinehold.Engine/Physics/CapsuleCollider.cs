/*
 * Turns the capsule's local settings into a world-space segment and radius, on which its bounds,
 * nearest-point and ray queries all work. The shape is the set of points within the radius of that
 * segment. World recomputes the segment on each query, so changes to the fields or the transform
 * take effect at once.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z) with a total height and a radius.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    private (Vector3 A, Vector3 B, float R) World()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Abs(Radius) * radialScale;
        // Height includes both caps, so the radius comes off each half: height 2 and radius 0.5 at
        // scale 1 put the ends 0.5 from the centre. A height below the diameter gives 0, which
        // makes the capsule a sphere.
        float half = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation);
        return (c - dir * half, c + dir * half, r);
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Both ends coincide when the capsule is a sphere, and the division below would fail.
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = World();
            var bounds = new Bounds(a, new Vector3(r * 2f));
            bounds.Encapsulate(new Bounds(b, new Vector3(r * 2f)));
            return bounds;
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = World();
        var c = ClosestOnSegment(a, b, point);
        var d = point - c;
        if (d.LengthSquared() <= r * r) return point;
        return c + d.Normalized() * r;
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity; normal = Vector3.Zero;
        var (a, b, r) = World();
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, ray.Origin), ray.Origin) <= r * r) return false;
        bool any = false;
        // Each cap is tested as a full sphere. A hit on the half buried in the cylinder does no
        // harm, because the cylinder wall is met earlier and the smallest distance wins.
        if (RaySphere(ray, a, r, out float ta, out var na) && ta < distance) { distance = ta; normal = na; any = true; }
        if (RaySphere(ray, b, r, out float tb, out var nb) && tb < distance) { distance = tb; normal = nb; any = true; }
        // The cylinder between the caps.
        var d = b - a; var m = ray.Origin - a; var n = ray.Direction;
        float dd = Vector3.Dot(d, d), md = Vector3.Dot(m, d), nd = Vector3.Dot(n, d);
        float mn = Vector3.Dot(m, n), mm = Vector3.Dot(m, m);
        // With a unit ray direction this is zero when the ray runs parallel to the axis; the wall
        // test is then skipped and only the caps can be hit.
        float qa = dd - nd * nd;
        if (dd > 1e-12f && MathF.Abs(qa) > 1e-9f)
        {
            float qb = dd * mn - nd * md;
            float qc = dd * (mm - r * r) - md * md;
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                // qb is half the usual linear coefficient, hence no factors of 2 or 4. The smaller
                // root is the entry point.
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = md + t * nd;
                // The value along is scaled by dd, so 0 to dd spans the segment; hits beyond it
                // belong to the caps.
                if (t >= 0f && along >= 0f && along <= dd && t < distance)
                {
                    distance = t;
                    var p = ray.GetPoint(t);
                    normal = (p - (a + d * (along / dd))).Normalized();
                    any = true;
                }
            }
        }
        if (!any) distance = 0f;
        return any;
    }
}
