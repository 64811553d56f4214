using System.Numerics;

namespace Brinehold.Core;

/// <summary>Rotation of Euler angles in degrees, applied about Z, then X, then Y.</summary>
internal static class EulerRotation
{
    public static Quaternion FromDegrees(Vector3 euler)
    {
        const float toRad = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * toRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * toRad);
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }
}
