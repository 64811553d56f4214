/*
 * Runs the launcher inside a battle save fixture, whose setup callback writes the slots, cards and
 * weapon levels that the launcher is expected to obey. Rig adds a camera, an inert manager, the
 * launcher and its ammunition, and the tests then fire through FireAt and step the fixture's own
 * engine. Results are read from the pool's lease count, the callbacks and the missiles found in
 * the scene.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>The launcher with a save: fitted cards and the location's launch pose.</summary>
public sealed class MissileLauncherLoadoutTests
{
    private static readonly Vector3 Aim = new(0f, 15f, 60f);

    private static MissileLauncher Rig(BattleSaveFixture fx)
    {
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 40f));
        WeaponRig.InertManager();
        // Twenty rounds keep the short runs of shots below from ever waiting for a reload.
        var l = WeaponRig.Launcher(WeaponRig.MissileTemplate(), new MissileData { MaxCapacity = 20 });
        var res = new GameObject("Ammo").AddComponent<WeaponResources>();
        res.Configure(l.Data, null, null, null, null);
        l.SetResources(res);
        return l;
    }

    [Fact]
    public void One_volley_card_makes_every_third_shot_a_pair_and_the_bar_shows_it_beforehand()
    {
        using var fx = new BattleSaveFixture(s =>
        {
            // The slot is unlocked and the card owned before the card is fitted to the slot.
            s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
            s.AddPowerupCard("double_shot", 1);
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");
        });
        var l = Rig(fx);
        var pool = l.GetPool(WeaponType.Missile)!;
        var ready = new List<int>();
        var fired = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Read before firing, because the shot itself moves the volley count on. A result of 0
            // means that no volley is due, and the shot still sends one missile.
            ready.Add(l.GetReadyVolleyCount(WeaponType.Missile));
            int before = pool.LeasedCount;
            Assert.True(l.FireAt(Aim, null));
            // The 0.2 s gives the second missile of a pair time to leave. All four rounds take 0.8
            // s, less than one 1.4 s flight, so no missile returns to the pool and spoils the
            // difference in leases.
            fx.Engine.StepSeconds(0.2f, 0.02f);
            fired.Add(pool.LeasedCount - before);
        }
        Assert.Equal([2, 0, 0, 2], ready);
        Assert.Equal([2, 1, 1, 2], fired);
    }

    [Fact]
    public void A_queued_shot_gives_up_when_the_reload_stalls_and_reports_its_end()
    {
        // Level 20 on the second track is what makes its shot pause the other track's reload.
        using var fx = new BattleSaveFixture(s => s.SetWeaponLevel((int)WeaponType.Missile2, 20));
        WeaponRig.AddCamera(new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 40f));
        WeaponRig.InertManager();
        var first = new MissileData { MaxCapacity = 1, ReloadDuration = 2f };
        var second = new MissileData { MaxCapacity = 1, ReloadDuration = 2f };
        var l = WeaponRig.Launcher(WeaponRig.MissileTemplate(), first, second);
        var res = new GameObject("Ammo").AddComponent<WeaponResources>();
        res.Configure(first, second, null, null, null);
        l.SetResources(res);
        Assert.True(l.FireAt(new TargetLockData(null, Aim), WeaponType.Missile, null));
        // After 1.9 s of a 2 s reload only 0.1 s is missing, near enough for the next tap to be
        // queued instead of refused.
        fx.Engine.StepSeconds(1.9f, 0.05f);
        int ended = 0;
        Assert.True(l.FireAt(new TargetLockData(null, Aim), WeaponType.Missile, () => ended++));
        // A second-track shot at level 20 pauses every heavy reload for 1.5 s, longer than the queue waits.
        Assert.True(l.FireAt(new TargetLockData(null, Aim), WeaponType.Missile2, null));
        // Without the pause the 0.1 s left would have run out long before 0.7 s and the queued
        // shot would have flown.
        fx.Engine.StepSeconds(0.7f, 0.05f);
        Assert.False(l.HasQueuedShot);
        // The callback also runs for a queued shot that never flew, so a caller waiting on it is
        // not left hanging.
        Assert.Equal(1, ended);
        Assert.False(res.CanFire(WeaponType.Missile));
    }

    [Fact]
    public void A_volley_at_a_lock_sends_both_missiles_at_the_lock()
    {
        using var fx = new BattleSaveFixture(s =>
        {
            s.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
            s.AddPowerupCard("double_shot", 1);
            s.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");
        });
        var l = Rig(fx);
        var boat = new GameObject("boat");
        boat.Transform.Position = Aim;
        var landed = new List<Vector3>();
        // The callback runs once for each missile, so one tap with a pair adds two entries.
        Assert.True(l.FireAt(new TargetLockData(boat.Transform, Aim), WeaponType.Missile, () => landed.Add(Aim)));
        fx.Engine.StepSeconds(3f, 0.02f);
        Assert.Equal(2, landed.Count);
    }

    [Fact]
    public void At_an_aircraft_location_launches_alternate_sides_starting_negative()
    {
        using var fx = new BattleSaveFixture();
        var location = new LocationDefinition();
        location.cameraSettings.aircraftMissileLaunch = true;
        // The offset is in the camera's space; its x of 6 is mirrored from launch to launch, and
        // the first launch uses the negative side.
        location.cameraSettings.aircraftMissileLaunchOffset = new Vector3(6f, -16f, 36f);
        LocationCatalog.Register(new LocationCatalog { locations = [location] });
        var l = Rig(fx);
        var pool = l.GetPool(WeaponType.Missile)!;
        var sides = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Asking for the warning must not use up a side: if it did, each pass would advance
            // twice and every launch would come from the same one.
            float warning = l.GetImpactWarningDuration(Aim);
            Assert.InRange(warning, 2f, 4f); // the aircraft run, timed from the side of the next launch
            Assert.True(l.FireAt(Aim, null));
            Missile? newest = null;
            // Missiles with a parent are passed over, and among the rest the highest flight number
            // wins, the later one found on a tie.
            foreach (var m in EngineObject.FindObjectsByType<Missile>())
                if (m.Transform.Parent is null && (newest is null || m.FlightGeneration >= newest.FlightGeneration)) newest = m;
            sides.Add(MathF.Sign(Camera.Main!.Transform.InverseTransformPoint(newest!.Transform.Position).X));
            // Ends the flight and hands the missile back at once, so the next pass finds only its
            // own launch.
            newest.ResetForPool();
            pool.Release(newest, false);
        }
        Assert.Equal([-1f, 1f, -1f], sides);
    }
}
