using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A shape that physics queries can find. It counts while enabled and active in the scene.</summary>
public abstract class Collider : Component
{
    public bool Enabled = true;
    public bool IsTrigger;

    /// <summary>The rigidbody on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    internal bool Counts => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Intersects this collider only, ignoring layers and trigger flags.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Counts) return false;
        if (!IntersectRay(ray, out float t, out var normal) || t > maxDistance) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = normal, Distance = t, Collider = this };
        return true;
    }

    /// <summary>First entry of the ray into the shape; false when the origin is inside or it misses.</summary>
    internal abstract bool IntersectRay(Ray ray, out float distance, out Vector3 normal);

    internal bool OverlapsSphere(Vector3 center, float radius) =>
        Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static bool RaySphere(Ray ray, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        var m = ray.Origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false;
        float b = Vector3.Dot(m, ray.Direction);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) return false;
        normal = (ray.GetPoint(t) - center).Normalized();
        return true;
    }
}
