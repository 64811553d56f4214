/*
 * Covers the everyday results of the physics queries: which colliders an overlap or ray finds, at
 * what distance and with which normal. Each test builds its scene in a new engine, mostly with At,
 * and several then change a collider and query again, so the order of steps within a test matters.
 * Computed points and normals are compared with a small tolerance through the helper class at the
 * end.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;
using static Brinehold.Engine.Tests.Queries.ColliderFixture;

namespace Brinehold.Engine.Tests.Queries;

public class PhysicsQueryTests
{
    [Fact]
    public void SphereOverlapFillsTheCallersBufferUpToItsLengthAndCountsTriggers()
    {
        using var engine = TestEngine.Create();
        // Even indexes are triggers, so 10 of the 20 spheres remain when triggers are ignored.
        for (int i = 0; i < 20; i++) At<SphereCollider>(new Vector3(i * 0.1f, 0, 0), trigger: i % 2 == 0);
        var buffer = new Collider[16];
        Assert.Equal(16, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
        Assert.Equal(10, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer, LayerMask.AllLayers, QueryTriggerInteraction.Ignore));
        // The return value is the number written, not the number in range, so an empty buffer
        // gives 0.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, []));
    }

    /// <summary>
    /// Contact ends at 0.5 + 1 = 1.5 along x, so 1.4 touches and 1.6 does not, whichever the shape.
    /// </summary>
    [Theory]
    [InlineData("box", 1.4f, true)]
    [InlineData("box", 1.6f, false)]
    [InlineData("sphere", 1.4f, true)]
    [InlineData("sphere", 1.6f, false)]
    [InlineData("capsule", 1.4f, true)]
    [InlineData("capsule", 1.6f, false)]
    public void OverlapTouchesEachShapeAtItsSurface(string shape, float distance, bool expected)
    {
        using var engine = TestEngine.Create();
        Collider c = shape switch
        {
            "box" => At<BoxCollider>(Vector3.Zero),
            "sphere" => At<SphereCollider>(Vector3.Zero),
            _ => At<CapsuleCollider>(Vector3.Zero),
        };
        // All three reach 0.5 from the centre along x; probe with a sphere of radius 1.
        var buffer = new Collider[4];
        int n = Physics.OverlapSphereNonAlloc(new Vector3(distance, 0, 0), 1f, buffer);
        Assert.Equal(expected, n == 1);
        _ = c;
    }

    [Fact]
    public void RaycastFindsTheNearestEnabledColliderInTheMask()
    {
        using var engine = TestEngine.Create();
        var near = At<BoxCollider>(new Vector3(0, 0, 5), layer: 3);
        var far = At<SphereCollider>(new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        // The box is 1 deep, so its front face is at 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        ObjectLifetimeTestsProxy.Near(-Vector3.UnitZ, hit.Normal);

        // The mask has every bit but that of layer 3, so the ray passes the near box and reaches
        // the sphere behind it.
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 3)));
        Assert.Same(far, hit.Collider);

        // Two ways out of the queries are tried together: disabling the component and deactivating
        // its object.
        near.Enabled = false;
        far.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));

        // Only the box returns; the sphere's object stays inactive, so RaycastAll finds one. A
        // reach of 3 still falls short of the face at 4.5.
        near.Enabled = true;
        Assert.False(Physics.Raycast(ray, out _, 3f));
        Assert.Single(Physics.RaycastAll(ray));
    }

    [Fact]
    public void RotatedScaledBoxAndCapsuleAreHitWhereTheyAre()
    {
        using var engine = TestEngine.Create();
        var box = At<BoxCollider>(new Vector3(0, 0, 10));
        box.Transform.Rotation = Rotation.Euler(0, 45, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        // Scaled to 2 wide and turned by 45 degrees, the box points an edge at the ray. Half its
        // diagonal is the square root of 2, so the hit is at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);

        var cap = At<CapsuleCollider>(new Vector3(5, 0, 0));
        cap.Direction = 0; cap.Height = 4f; cap.Radius = 0.5f; // along x: spans 3..7
        // x = 6.5 is where the straight part ends, as the tip at 7 less the radius 0.5. The
        // capsule still has its full radius there, so the distance is 5 - 0.5 = 4.5.
        Assert.True(cap.Raycast(new Ray(new Vector3(6.5f, 0, -5), Vector3.UnitZ), out hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(cap.Raycast(new Ray(new Vector3(7.6f, 0, -5), Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void ClosestPointBoundsAndAttachedRigidbody()
    {
        using var engine = TestEngine.Create();
        var ship = new GameObject("ship");
        var body = ship.AddComponent<Rigidbody>();
        var hull = new GameObject("hull");
        // The body is on the parent and the collider on the child, so AttachedRigidbody has to
        // search up the hierarchy.
        hull.Transform.SetParent(ship.Transform);
        var box = hull.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 2);

        // A point outside is moved to the surface, here half the width of 4, while the point
        // inside, checked next, comes back unchanged.
        ObjectLifetimeTestsProxy.Near(new Vector3(2, 0, 0), Physics.ClosestPoint(new Vector3(9, 0, 0), box));
        ObjectLifetimeTestsProxy.Near(new Vector3(1, 0, 0), Physics.ClosestPoint(new Vector3(1, 0, 0), box));
        ObjectLifetimeTestsProxy.Near(new Vector3(4, 2, 2), box.Bounds.Size);
        Assert.Same(body, box.AttachedRigidbody);
    }
}

/// <summary>
/// Passes the expected and actual vectors on to the comparison in ObjectLifetimeTests with a fixed
/// tolerance of 0.001, which allows for rounding in computed normals and points.
/// </summary>
internal static class ObjectLifetimeTestsProxy
{
    public static void Near(Vector3 e, Vector3 a) => Brinehold.Engine.Tests.Core.ObjectLifetimeTests.AssertNear(e, a, 1e-3f);
}
