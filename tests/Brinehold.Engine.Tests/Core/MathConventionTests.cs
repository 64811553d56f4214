/*
 * Holds the conventions that code using the maths helpers depends on: turning directions, Euler
 * order, angle ranges, clamping, rounding and range ends. Forward is +z, up is +y and angles are
 * in degrees. Rotations are checked by turning axis vectors or by measuring the angle between two
 * rotations, because different numbers can describe the same rotation. The tests need no engine,
 * but the random test reseeds a generator that is shared.
 */
using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Engine.Tests.Core;

public class MathConventionTests
{
    /// <summary>
    /// Takes the expected vector first, then the actual one.
    /// </summary>
    private static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) => ObjectLifetimeTests.AssertNear(e, a, tol);

    [Fact]
    public void PositiveYawTurnsForwardTowardPlusXAndPositivePitchLooksDown()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        var slightlyDown = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(10, 0, 0));
        Assert.True(slightlyDown.Y < 0);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotation.Euler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so this reads backwards: 50
        // about z, then 30 about x, then 40 about y.
        var expected = Rotation.AngleAxis(40, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotation.Angle(expected, q) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 359)]
    [InlineData(300, 180, 90)]
    public void EulerAnglesReadBackIn0To360AndRebuildTheRotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
        // Compares rotations and not angles, because another triple may stand for the same
        // rotation and is an acceptable answer.
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, $"read back {e}");
    }

    [Fact]
    public void NegativeAnglesReadBackWrapped()
    {
        var e = Rotation.ToEuler(Rotation.Euler(-10, 0, 0));
        // -10 comes back as 360 - 10 = 350, so callers that want signed angles must unwrap them.
        Assert.Equal(350f, e.X, 2);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, -1, 2)]
    [InlineData(0, 1, 0)]
    public void LookRotationPointsForwardAndKeepsUpUp(float x, float y, float z)
    {
        var f = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(f);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // A level right axis means no roll. The straight-up row matters here, since forward is
        // then parallel to the default up and gives no sideways direction by itself.
        Assert.True(MathF.Abs(right.Y) < 1e-4f, "right stays level");
    }

    [Fact]
    public void RotateTowardsAndSlerpStepByAngle()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.Equal(30f, Rotation.Angle(a, Rotation.RotateTowards(a, b, 30)), 2);
        // A step of 500 is larger than the 90 degrees left, so it stops at the target. Slerp
        // likewise treats a factor of 3 as 1.
        Assert.Equal(0f, Rotation.Angle(b, Rotation.RotateTowards(a, b, 500)), 2);
        Assert.Equal(45f, Rotation.Angle(a, Rotation.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(90f, Rotation.Angle(a, Rotation.Slerp(a, b, 3f)), 2);
    }

    [Fact]
    public void SmoothDampReachesTargetWithoutOvershootAndRespectsMaxSpeed()
    {
        float v = 0, x = 0, maxStep = 0;
        // 600 steps are 10 s, while 10 units at the limit of 5 per second need at least 2 s, so
        // there is ample time to settle. The limit allows about 0.083 units per step.
        for (int i = 0; i < 600; i++)
        {
            float next = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 5f, 1f / 60f);
            Assert.True(next <= 10f + 1e-4f);
            maxStep = MathF.Max(maxStep, next - x);
            x = next;
        }
        Assert.Equal(10f, x, 3);
        Assert.True(maxStep <= 5f / 60f + 1e-4f);
    }

    /// <summary>
    /// -1 wraps up to 2, and 7.5 loses two lengths of 3 to leave 1.5. The length itself wraps to 0,
    /// so the upper end is not part of the range.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(3f, 3f, 0f)]
    public void RepeatWrapsIntoRange(float t, float len, float expected) => Assert.Equal(expected, Mathf.Repeat(t, len), 4);

    [Fact]
    public void HelpersMatchTheirDefinitions()
    {
        // 3 runs up to 2 and then 1 back down, which gives 1.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 4);
        Assert.Equal(0.25f, Mathf.InverseLerp(10, 20, 12.5f), 4);
        // An empty range gives 0 and not the result of a division by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 9));
        // The plain difference is 340, so the shorter way round is 20 in the negative direction.
        Assert.Equal(-20f, Mathf.DeltaAngle(10, 350), 4);
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.Equal(2, Mathf.RoundToInt(2.5f)); // halves to even
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
    }

    [Fact]
    public void PerlinNoiseStaysIn0To1AndIsSmooth()
    {
        // The first comparison spans a wider gap than the rest, from (0.1, 0.2) to (0.013, 0.007),
        // and must still stay under 0.1.
        float prev = Mathf.PerlinNoise(0.1f, 0.2f);
        for (int i = 1; i < 2000; i++)
        {
            float x = i * 0.013f, y = i * 0.007f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(n - prev) < 0.1f);
            prev = n;
        }
        Assert.Equal(Mathf.PerlinNoise(3.3f, 4.4f), Mathf.PerlinNoise(3.3f, 4.4f));
    }

    [Fact]
    public void PlaneBoundsAndRayIntersect()
    {
        var sea = new Plane(Vector3.UnitY, new Vector3(0, 15, 0));
        var ray = new Ray(new Vector3(0, 30, 0), new Vector3(0, -1, 1));
        Assert.True(sea.Raycast(ray, out float enter));
        // Along (0, -1, 1) a fall of 15 also moves 15 in z. Going through GetPoint keeps the check
        // independent of the direction's length.
        Near(new Vector3(0, 15, 15), ray.GetPoint(enter));
        // Starts above the plane and points away from it, so a hit behind the origin must not
        // count.
        Assert.False(sea.Raycast(new Ray(new Vector3(0, 30, 0), Vector3.UnitY), out _));

        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(box.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out float d));
        // A size of 2 puts the faces at -1 and 1, so the ray from x = -5 travels 4 to the nearer
        // one.
        Assert.Equal(4f, d, 4);
        box.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(3, 1, 1), box.Max);
    }

    [Fact]
    public void SharedRandomIsSeedableAndRespectsItsRanges()
    {
        EngineRandom.InitState(7);
        // ToArray draws the numbers now. A lazy query would draw them during the comparison, after
        // the second seeding, and compare the wrong values.
        var first = Enumerable.Range(0, 5).Select(_ => EngineRandom.Value).ToArray();
        EngineRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => EngineRandom.Value).ToArray());
        for (int i = 0; i < 5000; i++)
        {
            // The upper end of the integer range is excluded, so (0, 3) gives 0 to 2. The empty
            // range (4, 4) below returns 4.
            Assert.InRange(EngineRandom.Range(0, 3), 0, 2);
            Assert.InRange(EngineRandom.Value, 0f, 1f);
        }
        Assert.Equal(4, EngineRandom.Range(4, 4));
    }
}
