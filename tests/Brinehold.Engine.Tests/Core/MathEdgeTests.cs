/*
 * Tries the maths helpers where the usual formulas break down: looking along the up vector, pitch
 * near 90 degrees, a time step of zero, and random ranges whose ends are prone to rounding.
 * Results are compared through turned axes or narrow bounds, since exact angles are not unique or
 * not representable there. The scalar and vector forms of SmoothDamp are put through the same
 * cases and must keep the same rules.
 */
using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Engine.Tests.Core;

public class MathEdgeTests
{
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) => ObjectLifetimeTests.AssertNear(e, a, tol);

    [Theory]
    [InlineData(0, -1, 0, 0, 1, 0)]   // straight down, world up
    [InlineData(0, 1, 0, 0, 1, 0)]    // straight up, world up
    [InlineData(0, -1, 0, 0, -1, 0)]  // down, with down as up
    [InlineData(1, 0, 0, 1, 0, 0)]    // along x, x as up
    [InlineData(0, 0, -1, 0, 0, 1)]   // back, with forward as up
    public void LookRotationWithUpParallelToForwardTurnsOnlyAsFarAsNeeded(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // The rows are already unit vectors, so f can be compared directly with the turned z axis.
        var f = new Vector3(fx, fy, fz);
        var q = Rotation.LookRotation(f, new Vector3(ux, uy, uz));
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        // The shortest turn from +z: a camera looking straight down keeps world x as its right.
        Assert.True(Rotation.Angle(Rotation.FromToRotation(Vector3.UnitZ, f), q) < 0.01f,
            $"right {Vector3.Transform(Vector3.UnitX, q)}");
    }

    [Fact]
    public void LookingStraightDownKeepsScreenRightOnWorldX()
    {
        var q = Rotation.LookRotation(-Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(90, 0, 0), Rotation.ToEuler(q), 1e-2f);
    }

    /// <summary>
    /// Near a pitch of 90 or 270, yaw and roll turn about almost the same axis, so the angles read
    /// back may differ from those put in. The rebuilt rotation is what has to match.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 30f, 20f)]
    [InlineData(89.99f, 200f, 75f)]
    [InlineData(-89.9f, 10f, 140f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(270f, 300f, 0f)]
    [InlineData(89.5f, 0f, 179f)]
    [InlineData(89.9f, 190.3f, 189.6f)]
    public void EulerReadBackNearGimbalLockRebuildsTheRotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // Compare the axes: the quaternion angle of a float rotation cannot resolve below ~0.06°.
        var back = Rotation.Euler(e);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.Transform(axis, q), Vector3.Transform(axis, back), 2e-4f);
    }

    [Fact]
    public void SmoothDampWithNoTimeStaysPutAndNeverGivesNaN()
    {
        float v = 3f;
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref v, 0.3f, 10f, 0f));
        // With no time passed the velocity must survive unchanged: working it out as distance over
        // time would divide by zero.
        Assert.Equal(3f, v);
        v = 0f;
        // Already at the target with no velocity is the 0/0 case, which would give NaN.
        Assert.Equal(5f, Mathf.SmoothDamp(5f, 5f, ref v, 0.3f, 10f, 0f));
        Assert.False(float.IsNaN(v));

        var vv = Vector3.One;
        Near(Vector3.Zero, VectorMath.SmoothDamp(Vector3.Zero, Vector3.One, ref vv, 0.3f, 10f, 0f));
        Near(Vector3.One, vv);
        vv = Vector3.Zero;
        Near(Vector3.One, VectorMath.SmoothDamp(Vector3.One, Vector3.One, ref vv, 0.3f, 10f, 0f));
        Assert.False(float.IsNaN(vv.X));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void SmoothDampNeverMovesFasterThanItsMaximumSpeed(float maxSpeed)
    {
        float x = 0f, v = 0f;
        var p = Vector3.Zero; var pv = Vector3.Zero;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++)
        {
            float nx = Mathf.SmoothDamp(x, 100f, ref v, 0.5f, maxSpeed, dt);
            // The factor 1.0001 allows for float rounding when a speed is worked out from two
            // positions.
            Assert.True((nx - x) / dt <= maxSpeed * 1.0001f, $"step {i}: {(nx - x) / dt}");
            x = nx;
            var np = VectorMath.SmoothDamp(p, new Vector3(100f, 0f, 0f), ref pv, 0.5f, maxSpeed, dt);
            Assert.True((np - p).Length() / dt <= maxSpeed * 1.0001f);
            p = np;
        }
        // 600 steps are 10 s, so the limit allows 10 or 40 units, well short of the target at 100.
        // The lower bound, 95 percent of that, leaves room for speeding up and shows that the
        // limit is actually reached.
        Assert.InRange(x, maxSpeed * 10f * 0.95f, maxSpeed * 10f * 1.0001f);
    }

    /// <summary>
    /// The long fractions are ends that min + (max - min) * t can miss through rounding. The last
    /// row has min above max, which must work too.
    /// </summary>
    [Theory]
    [InlineData(-56.68012237548828f, -15.576684951782227f)]
    [InlineData(-94.08500671386719f, -2.061295986175537f)]
    [InlineData(-68.32342529296875f, 16.240802764892578f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(5f, -3f)]
    public void ARandomRangeReachesItsEndsExactlyAndNeverPassesThem(float min, float max)
    {
        Assert.Equal(min, EngineRandom.Scale(min, max, 0f));
        Assert.Equal(max, EngineRandom.Scale(min, max, 1f));
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // Floats just below 1 are 1/2^24 apart, so this walks the 64 values next to 1 one by one,
        // where rounding is most likely to pass the end.
        for (int i = 0; i <= 64; i++)
            Assert.InRange(EngineRandom.Scale(min, max, 1f - i / (float)(1 << 24)), lo, hi);
    }
}
