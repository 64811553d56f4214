using System.Numerics;

namespace Brinehold.Engine;

/// <summary>An oriented box: centre and size in local space, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private (Vector3 Center, Quaternion Rotation, Vector3 Half) World()
    {
        var t = Transform;
        var s = t.LossyScale;
        var half = Vector3.Abs(Size * s) * 0.5f;
        return (t.TransformPoint(Center), t.Rotation, half);
    }

    public override Bounds Bounds
    {
        get
        {
            var (c, q, h) = World();
            var ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q));
            var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q));
            var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
            return new Bounds(c, (ax + ay + az) * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (c, q, h) = World();
        var inv = Quaternion.Inverse(q);
        var local = Vector3.Transform(point - c, inv);
        var clamped = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(clamped, q);
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var (c, q, h) = World();
        var inv = Quaternion.Inverse(q);
        var o = Vector3.Transform(ray.Origin - c, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        var local = new Bounds(Vector3.Zero, h * 2f);
        if (!local.IntersectRay(new Ray(o, d), out float t)) return false;
        var p = o + d * t;
        var n = Vector3.Zero;
        var rel = new Vector3(h.X > 0 ? p.X / h.X : 0, h.Y > 0 ? p.Y / h.Y : 0, h.Z > 0 ? p.Z / h.Z : 0);
        var a = Vector3.Abs(rel);
        if (a.X >= a.Y && a.X >= a.Z) n.X = MathF.Sign(rel.X);
        else if (a.Y >= a.Z) n.Y = MathF.Sign(rel.Y);
        else n.Z = MathF.Sign(rel.Z);
        distance = t;
        normal = Vector3.Transform(n, q);
        return true;
    }
}
