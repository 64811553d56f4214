/*
 * Checks how a target lock is found along a ray and how it behaves afterwards. TargetLockResolver
 * casts the ray, decides whether the object hit can be locked and picks a point slightly inside
 * it. The resulting TargetLockData ties that point to the target's transform, so CurrentPoint
 * moves and turns with it, and falls back to a fixed point once the target is gone. Each test
 * creates its engine before any game object and disposes it at the end.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class TargetLockTests
{
    private static Ray Down(Vector3 from) => new(from, -Vector3.UnitY);

    [Fact]
    public void A_ray_that_hits_nothing_gives_the_empty_lock()
    {
        using var engine = TestEngine.Create();
        Assert.False(TargetLockResolver.TryGetTargetLock(Down(new Vector3(0f, 50f, 0f)), 2000f, out var l));
        Assert.False(l.HasTarget);
        // A failed lock still reads as a point at the origin, so HasTarget or the return value has
        // to be checked before the point is used.
        Assert.Equal(Vector3.Zero, l.CurrentPoint);
        Assert.Null(l.ShipTarget);
    }

    [Theory]
    [InlineData("Enemy CHOPPER 2", true)]
    [InlineData("heli_Helicopter", true)]
    [InlineData("Cargo Aircraft", true)]
    [InlineData("air_target", true)]
    [InlineData("AirTarget7", true)]
    [InlineData("Buoy", false)]
    [InlineData("   ", false)]
    public void Flying_targets_without_a_ship_lock_by_name_in_any_case(string name, bool locks)
    {
        using var engine = TestEngine.Create();
        var root = new GameObject(name);
        // The collider sits on a child whose name matches nothing, so the match has to come from
        // the root's name.
        var part = new GameObject("Fuselage");
        part.Transform.SetParent(root.Transform, false);
        root.Transform.Position = new Vector3(0f, 30f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        bool got = TargetLockResolver.TryGetTargetLock(Down(new Vector3(0f, 60f, 0f)), 2000f, out var l);
        Assert.Equal(locks, got);
        Assert.Equal(locks, l.HasTarget);
        if (locks)
        {
            // The lock follows the top of the hierarchy and sits a little inside the hit surface.
            root.Transform.Position += new Vector3(5f, 0f, 0f);
            Assert.Equal(5f, l.CurrentPoint.X, 3);
            // The box is 2 high around y 30, so the ray hits at 31 and the point moves 35% of the
            // one unit towards the centre.
            Assert.Equal(31f - 0.35f, l.CurrentPoint.Y, 3);
        }
    }

    [Fact]
    public void A_lock_point_stays_on_the_raw_hit_for_a_collider_without_size()
    {
        using var engine = TestEngine.Create();
        var box = new GameObject("flat").AddComponent<BoxCollider>();
        box.Size = Vector3.Zero;
        var hit = new Vector3(1f, 2f, 3f);
        // Without a size, or without a collider as below, there is no inside to move towards, so
        // the hit comes back unchanged.
        Assert.Equal(hit, TargetLockResolver.PickLockPoint(box, hit));
        Assert.Equal(hit, TargetLockResolver.PickLockPoint(null, hit));
        var big = new GameObject("hull").AddComponent<BoxCollider>();
        big.Transform.Position = new Vector3(0f, 10f, 0f);
        big.Size = new Vector3(2f, 4f, 2f);
        // The hit at 12 moves 35% of the way to the centre at 10, which gives 11.3.
        Assert.Equal(12f + (10f - 12f) * 0.35f, TargetLockResolver.PickLockPoint(big, new Vector3(0f, 12f, 0f)).Y, 4);
    }

    [Fact]
    public void The_ray_length_is_at_least_one()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("helicopter");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // The top of the box is at 0.5. A length of 0.01 is raised to 1, which covers the 0.9 from
        // y 1.4 but not the 1.1 from y 1.6.
        Assert.True(TargetLockResolver.TryGetTargetLock(Down(new Vector3(0f, 1.4f, 0f)), 0.01f, out _));
        Assert.False(TargetLockResolver.TryGetTargetLock(Down(new Vector3(0f, 1.6f, 0f)), 0.01f, out _));
    }

    [Fact]
    public void A_lock_whose_target_is_destroyed_falls_back_to_the_point_recorded_at_lock_time()
    {
        using var engine = TestEngine.Create();
        var t = new GameObject("boat");
        t.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        // The point lies 2 along world z from a boat turned by 90 degrees, which is -2 along the
        // boat's own x. Once the boat is unturned at x 20, the point is therefore at 18.
        var l = new TargetLockData(t.Transform, new Vector3(10f, 1f, 2f));
        t.Transform.Position = new Vector3(20f, 0f, 0f);
        t.Transform.Rotation = Quaternion.Identity;
        Assert.True(l.HasTarget);
        var moved = l.CurrentPoint;
        Assert.Equal(20f - 2f, moved.X, 3); // turned with the boat as well as moved
        EngineObject.Destroy(t);
        engine.Step();
        Assert.False(l.HasTarget);
        // The fallback is the point given when the lock was made, not the last place the boat
        // carried it to.
        Assert.Equal(new Vector3(10f, 1f, 2f), l.CurrentPoint);
        Assert.Equal(new Vector3(4f, 5f, 6f), TargetLockData.FromPoint(new Vector3(4f, 5f, 6f)).CurrentPoint);
    }
}
