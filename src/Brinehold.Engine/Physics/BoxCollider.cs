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
        // Slab test that remembers the face the ray came in through: that face's normal is the
        // hit normal, also for a flat box (a sea plane) whose thin axis has no size to compare.
        float tmin = 0f, tmax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float hi = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray comes in through the face that looks against its direction.
            float sign = di > 0f ? -1f : 1f;
            if (t1 > tmin) { tmin = t1; enterAxis = axis; enterSign = sign; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (enterAxis < 0) return false;
        var n = enterAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * enterSign;
        distance = tmin;
        normal = Vector3.Transform(n, q);
        return true;
    }
}
