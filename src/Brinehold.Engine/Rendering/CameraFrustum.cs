using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// The six planes of a camera's view volume (near, far, left, right, bottom, top), each with its
/// normal pointing inside. A box is outside only when it lies wholly behind one plane, so a few
/// boxes near the edges are kept that a tighter test would drop; none that shows is dropped.
/// </summary>
public readonly struct CameraFrustum
{
    // xyz: inward normal; w: offset, so that dot(normal, p) + w >= 0 inside.
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;

    private CameraFrustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 bottom, Vector4 top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>The view volume the host projects <paramref name="camera"/> with.</summary>
    public static CameraFrustum Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        var rotation = t.Rotation;
        var eye = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float near = MathF.Max(1e-3f, camera.NearClipPlane);
        float far = MathF.Max(near + 1e-3f, camera.FarClipPlane);
        float tanV = MathF.Tan(Mathf.Clamp(camera.FieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * camera.Aspect;
        return new CameraFrustum(
            Plane(forward, eye + forward * near),
            Plane(-forward, eye + forward * far),
            Plane(Vector3.Normalize(right + forward * tanH), eye),
            Plane(Vector3.Normalize(-right + forward * tanH), eye),
            Plane(Vector3.Normalize(up + forward * tanV), eye),
            Plane(Vector3.Normalize(-up + forward * tanV), eye));
    }

    private static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    /// <summary>Whether any part of the box may lie inside.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_near, c, e) && Inside(_far, c, e) && Inside(_left, c, e) && Inside(_right, c, e)
            && Inside(_bottom, c, e) && Inside(_top, c, e);
    }

    /// <summary>Whether any part of the sphere may lie inside.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        return Side(_near, center) >= -radius && Side(_far, center) >= -radius && Side(_left, center) >= -radius
            && Side(_right, center) >= -radius && Side(_bottom, center) >= -radius && Side(_top, center) >= -radius;
    }

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static bool Inside(Vector4 plane, Vector3 c, Vector3 e)
    {
        // The box's reach towards the plane's inside along its normal.
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return Side(plane, c) + reach >= 0f;
    }
}
