/*
 * Pins down the edge cases of ray and sphere-overlap queries, such as rays that start inside a
 * shape, boxes without thickness, capsules shorter than they are wide and buffers that are too
 * small. Each test creates an engine, places colliders with At and then asks either a single
 * collider or, through Physics, the whole scene. Expected distances and normals follow from the
 * sizes and positions set in the test.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;
using static Brinehold.Engine.Tests.Queries.ColliderFixture;

namespace Brinehold.Engine.Tests.Queries;

public class PhysicsEdgeTests
{
    /// <summary>
    /// All three shapes surround the origin, where the ray starts. Such a collider is not hit at
    /// all, not even where the ray leaves it, so the box at z = 10 is the only result.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void ARayFromInsideAColliderPassesOnToTheNextOne(string shape)
    {
        using var engine = TestEngine.Create();
        Collider inner = shape switch
        {
            "box" => At<BoxCollider>(Vector3.Zero),
            "sphere" => At<SphereCollider>(Vector3.Zero),
            _ => At<CapsuleCollider>(Vector3.Zero),
        };
        var beyond = At<BoxCollider>(new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.False(inner.Raycast(ray, out _, 100f));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(beyond, hit.Collider);
        Assert.Single(Physics.RaycastAll(ray));
    }

    /// <summary>
    /// With a height of 0 the top and bottom faces both lie at y = 0, so the normal cannot be told
    /// from the hit point and must follow the side the ray comes from: up from above, down from
    /// below. The distance is 10 either way.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 0f, 1f, 0f, 10f)]   // flat box from above
    [InlineData(0f, -10f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 10f)]  // flat box from below
    [InlineData(0.3f, 10f, -0.2f, 0f, -1f, 0f, 0f, 1f, 0f, 10f)]
    public void AFlatBoxReportsItsFaceNormal(float ox, float oy, float oz, float dx, float dy, float dz,
        float nx, float ny, float nz, float distance)
    {
        using var engine = TestEngine.Create();
        var sea = At<BoxCollider>(Vector3.Zero);
        sea.Size = new Vector3(100f, 0f, 100f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        ObjectLifetimeTestsProxy.Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    /// <summary>
    /// The hit point lies close to a second face, but the normal must belong to the face that was
    /// crossed. In the first row the ray enters at (-0.5, 0.4, 0), only 0.1 below the top edge, and
    /// the answer is still -X.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.4f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.2f, 5f, 0.1f, 0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0.4f, 0.45f, -7f, 0f, 0f, 1f, 0f, 0f, -1f)]
    public void ABoxHitNearAnEdgeReportsTheFaceTheRayEntered(float ox, float oy, float oz, float dx, float dy, float dz,
        float nx, float ny, float nz)
    {
        using var engine = TestEngine.Create();
        var box = At<BoxCollider>(Vector3.Zero);
        box.Size = new Vector3(1f, 1f, 1f);
        Assert.True(box.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit, 100f));
        ObjectLifetimeTestsProxy.Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void AShortCapsuleIsASphereAndASideHitFacesOutward()
    {
        using var engine = TestEngine.Create();
        var cap = At<CapsuleCollider>(Vector3.Zero);
        // A height below twice the radius leaves no straight part, so the shape is a sphere of
        // radius 1. Its top is at y = 1, and a ray from y = 5 travels 4.
        cap.Radius = 1f; cap.Height = 0.5f;
        Assert.True(cap.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var top, 100f));
        Assert.Equal(4f, top.Distance, 3);
        ObjectLifetimeTestsProxy.Near(Vector3.UnitY, top.Normal);

        cap.Height = 6f; // segment from y = -2 to 2
        // At y = 1.5 the ray meets the straight part, whose side is at x = -1, so it travels 5 - 1
        // = 4.
        Assert.True(cap.Raycast(new Ray(new Vector3(-5, 1.5f, 0), Vector3.UnitX), out var side, 100f));
        Assert.Equal(4f, side.Distance, 3);
        ObjectLifetimeTestsProxy.Near(-Vector3.UnitX, side.Normal);
        // The rounded end adds the radius to the segment, so the top is at y = 2 + 1 = 3 and the
        // distance is 9 - 3 = 6.
        Assert.True(cap.Raycast(new Ray(new Vector3(0, 9, 0), -Vector3.UnitY), out var cap2, 100f));
        Assert.Equal(6f, cap2.Distance, 3);
    }

    /// <summary>
    /// Layer 31 uses the sign bit of the int, so its mask is negative and must still work as a
    /// plain bit test. Layer 2 is left out of DefaultRaycastLayers but is part of AllLayers, and a
    /// mask of 0 selects nothing.
    /// </summary>
    [Theory]
    [InlineData(31, 1 << 31, true)]
    [InlineData(31, ~(1 << 31), false)]
    [InlineData(2, LayerMask.DefaultRaycastLayers, false)]
    [InlineData(2, LayerMask.AllLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(0, 0, false)]
    public void LayerMasksSelectLayersForRaysAndOverlaps(int layer, int mask, bool expected)
    {
        using var engine = TestEngine.Create();
        At<SphereCollider>(new Vector3(0, 0, 5), layer);
        Assert.Equal(expected, Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f, mask));
        Assert.Equal(expected ? 1 : 0, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1f, new Collider[16], mask));
    }

    /// <summary>
    /// UseGlobal gives the same result as Collide here, so a trigger is found unless the query
    /// passes Ignore.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(QueryTriggerInteraction.Collide, true)]
    [InlineData(QueryTriggerInteraction.Ignore, false)]
    public void TriggersCountUnlessAQueryIgnoresThem(QueryTriggerInteraction triggers, bool expected)
    {
        using var engine = TestEngine.Create();
        At<SphereCollider>(new Vector3(0, 0, 5), trigger: true);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(expected, Physics.Raycast(ray, out _, 100f, LayerMask.AllLayers, triggers));
        Assert.Equal(expected ? 1 : 0, Physics.RaycastAll(ray, 100f, LayerMask.AllLayers, triggers).Length);
        Assert.Equal(expected ? 1 : 0, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1f, new Collider[16], LayerMask.AllLayers, triggers));
    }

    /// <summary>
    /// Twenty colliders qualify, so the result is the smaller of 20 and the buffer length: 16 slots
    /// give 16, and 24 slots give 20.
    /// </summary>
    [Theory]
    [InlineData(16, 16)]
    [InlineData(24, 20)]
    [InlineData(1, 1)]
    public void SphereOverlapWritesDistinctCollidersUpToTheBufferAndLeavesTheRest(int bufferLength, int expected)
    {
        using var engine = TestEngine.Create();
        // The centres run from x = 0 to 1.9, well inside the query radius of 5.
        for (int i = 0; i < 20; i++) At<SphereCollider>(new Vector3(i * 0.1f, 0, 0));
        // This sphere and the box destroyed below sit at the query centre, so they would be found
        // if they still counted; the buffer of 24 has room to show it.
        var inactive = At<SphereCollider>(Vector3.Zero);
        inactive.GameObject.SetActive(false);
        var destroyed = At<BoxCollider>(Vector3.Zero);
        EngineObject.DestroyImmediate(destroyed.GameObject);
        // Lies far outside the query and fills the buffer beforehand, so any slot written past the
        // returned count would be seen.
        var sentinel = At<BoxCollider>(new Vector3(100, 0, 0));
        var results = Enumerable.Repeat<Collider>(sentinel, bufferLength).ToArray();
        int count = Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, results);
        Assert.Equal(expected, count);
        Assert.Equal(expected, results.Take(count).Distinct().Count());
        Assert.All(results.Skip(count), c => Assert.Same(sentinel, c));
        Assert.DoesNotContain(inactive, results);
        Assert.DoesNotContain(destroyed, results);
    }

    /// <summary>
    /// A zero vector has no direction to normalise, so the query must report a miss even with three
    /// shapes close by.
    /// </summary>
    [Fact]
    public void ARayWithNoDirectionHitsNothing()
    {
        using var engine = TestEngine.Create();
        At<BoxCollider>(new Vector3(0, 0, 5));
        At<SphereCollider>(new Vector3(0, 0, 5));
        At<CapsuleCollider>(new Vector3(0, 0, 5));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }
}
