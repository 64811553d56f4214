/*
 * Drives the launcher without a save, through FireAt, its pools and its warning time. FireAt
 * answers true when a shot is fired or queued; on a refusal it answers false and runs the callback
 * before returning. Each test needs a camera and the inert manager in place before it fires, and a
 * track reloads here only where WeaponResources has been configured and handed to the launcher.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class MissileLauncherTests
{
    /// <summary>
    /// The camera is at x 0 and z 0, so the value is the horizontal distance: 11 is refused and 12
    /// accepted, which puts the limit between them.
    /// </summary>
    [Theory]
    [InlineData(11f, false)]
    [InlineData(12f, true)]
    public void A_strike_too_close_to_the_camera_is_refused_and_its_callback_runs_first(float distance, bool fires)
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f));
        WeaponRig.InertManager();
        var l = WeaponRig.Launcher(WeaponRig.MissileTemplate(), new MissileData());
        int calls = 0;
        bool result = l.FireAt(new Vector3(distance, 15f, 0f), () => calls++);
        Assert.Equal(fires, result);
        // No engine step lies between, so a refused strike has already reported while an accepted
        // one is still in flight.
        Assert.Equal(fires ? 0 : 1, calls);
    }

    [Fact]
    public void Without_a_definition_or_template_every_strike_is_refused()
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f));
        WeaponRig.InertManager();
        int calls = 0;
        Assert.False(WeaponRig.Launcher(WeaponRig.MissileTemplate(), null).FireAt(new Vector3(0f, 15f, 50f), () => calls++));
        Assert.False(WeaponRig.Launcher(null, new MissileData()).FireAt(new Vector3(0f, 15f, 50f), () => calls++));
        Assert.Equal(2, calls);
        // With nothing to time a flight from, the warning falls back to 1 s.
        Assert.Equal(1f, WeaponRig.Launcher(null, null).GetImpactWarningDuration(Vector3.Zero));
    }

    [Fact]
    public void A_volley_at_a_sea_point_lands_either_side_along_z()
    {
        var c = new Vector3(3f, 15f, 40f);
        // A lone missile keeps the exact point. For a pair around z 40 the first goes to 41.8 and
        // the second to 38.2, with x and height unchanged.
        Assert.Equal(c, MissileLauncher.GetVolleyTarget(c, 0, 1));
        var a = MissileLauncher.GetVolleyTarget(c, 0, 2);
        var b = MissileLauncher.GetVolleyTarget(c, 1, 2);
        Assert.Equal(c + new Vector3(0f, 0f, 1.8f), a);
        Assert.Equal(c.X, b.X, 4);
        Assert.Equal(c.Z - 1.8f, b.Z, 4);
    }

    [Fact]
    public void An_almost_reloaded_track_queues_one_shot_and_refuses_the_next_tap()
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f));
        WeaponRig.InertManager();
        // With a capacity of 1 the first shot empties the track, so the second tap depends
        // entirely on the reload.
        var data = new MissileData { MaxCapacity = 1, ReloadDuration = 2f };
        var l = WeaponRig.Launcher(WeaponRig.MissileTemplate(), data);
        var res = new GameObject("Ammo").AddComponent<WeaponResources>();
        res.Configure(data, null, null, null, null);
        l.SetResources(res);

        Assert.True(l.FireAt(new Vector3(0f, 15f, 50f), null));
        engine.StepSeconds(1.9f, 0.05f); // 95% reloaded
        int firstCalls = 0, secondCalls = 0;
        // The marker waits for the reload as well as the flight.
        Assert.Equal(1.4f + 0.1f, l.GetImpactWarningDuration(new Vector3(0f, 15f, 50f)), 2);
        // True here means queued, not launched: the track still lacks 0.1 s.
        Assert.True(l.FireAt(new Vector3(0f, 15f, 50f), () => firstCalls++));
        Assert.True(l.HasQueuedShot);
        // The queue holds one shot, so this tap is refused and its callback runs at once, while
        // the queued shot's callback stays pending.
        Assert.False(l.FireAt(new Vector3(0f, 15f, 50f), () => secondCalls++));
        Assert.Equal(1, secondCalls);

        // The 0.2 s covers the 0.1 s still missing, so the queued shot leaves in this stretch and
        // its callback then waits for the flight.
        engine.StepSeconds(0.2f, 0.05f);
        Assert.False(l.HasQueuedShot);
        Assert.Equal(0, firstCalls);
        Assert.False(res.CanFire(WeaponType.Missile)); // the queued missile has gone
        engine.StepSeconds(6f, 0.05f);
        Assert.Equal(1, firstCalls);
    }

    [Fact]
    public void The_second_track_flies_the_first_template_with_its_own_definition()
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f));
        WeaponRig.InertManager();
        var template = WeaponRig.MissileTemplate();
        var second = new MissileData { FallTime = 3f };
        var l = WeaponRig.Launcher(template, new MissileData(), second);
        // GetImpactWarningDuration takes no weapon, so the second track must be active for its 3 s
        // fall to be the one returned.
        l.SetActiveWeapon(WeaponType.Missile2);
        Assert.Same(template, l.GetFlightPrefab(WeaponType.Missile2));
        // The tracks share a template but not a pool, so each missile has to go back to the pool
        // of its own track.
        Assert.NotSame(l.GetPool(WeaponType.Missile), l.GetPool(WeaponType.Missile2));
        Assert.Equal(3f, l.GetImpactWarningDuration(new Vector3(0f, 15f, 50f)), 3);
        Assert.Same(second, l.GetData(l.activeWeapon));
    }

    [Fact]
    public void Missiles_go_back_to_the_pool_they_came_from_and_are_reused()
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f));
        WeaponRig.InertManager();
        var l = WeaponRig.Launcher(WeaponRig.MissileTemplate(), new MissileData { TrailFadeExtraWait = 0f });
        // Set before the first GetPool call, which then finds four missiles ready.
        l.poolPrewarm = 4;
        var pool = l.GetPool(WeaponType.Missile)!;
        Assert.Equal(4, pool.FreeCount);
        Assert.True(l.FireAt(new Vector3(0f, 15f, 50f), null));
        Assert.Equal(1, pool.LeasedCount);
        engine.StepSeconds(6f, 0.05f);
        Assert.Equal(0, pool.LeasedCount);
        // Four again, not five: the shot took one of the prewarmed missiles and gave it back.
        Assert.Equal(4, pool.FreeCount);
    }
}
