/*
 * Runs the gun and the drone launcher with a saved weapon level, or with limited ammunition
 * attached. The level tests write the level into the save before the launcher is built, then
 * compare damage or flight time with the definition at level one and the upgrade row at level two.
 * The ammunition tests join a launcher to WeaponResources through SetResources and step the
 * engine, so that cooldown, refill and reload run against each other. Static events on
 * WeaponResources tell them which shots were used or hit.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Gameplay.Ships;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>The gun and the attack drone against the saved weapon level and the battle's ammunition.</summary>
public class WeaponLevelAndAmmoTests
{
    /// <summary>
    /// The ship stands still 100 units straight ahead at the camera's height, so a shot from the
    /// screen centre hits it. Its 1000 health outlasts all the rounds these tests fire.
    /// </summary>
    private static (GunLauncher Launcher, Ship Ship) GunAtShip(GunData data)
    {
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0f, 15f, 0f);
        var cam = camGo.AddComponent<Brinehold.Engine.Camera>();
        var ship = ShipFixture.Make(ShipFixture.Type(maxHealth: 1000, speed: 0f), new Vector3(0f, 15f, 100f));
        var launcher = new GameObject("Weapons").AddComponent<GunLauncher>();
        launcher.SetData(data, cam, null);
        return (launcher, ship);
    }

    [Theory]
    // saved gun level -> damage of one round on the hull
    [InlineData(1, 18f)]
    [InlineData(2, 14.3f)]
    public void AtLevelOneTheGunFiresItsDefinitionsDamageAndFromLevelTwoTheTablesRow(int level, float damage)
    {
        using var fx = new BattleSaveFixture(s => s.SetWeaponLevel((int)WeaponType.Gun, level));
        var (launcher, ship) = GunAtShip(new GunData());
        // At level one there is no upgrade row, and null sends the gun back to its definition's
        // damage.
        Assert.Equal(level == 1, launcher.GetCurrentUpgradeLevel() is null);
        Assert.True(launcher.TryFireFromScreenCenter());
        // No frame is stepped after the shot, so the damage is done within the firing call. The
        // level-two row is below the definition's 18, so the two sources can't be confused.
        Assert.Equal(damage, ship.MaxHealth - ship.Health, 2);
    }

    [Theory]
    // saved drone level -> cruise speed used by the flight
    [InlineData(1, 48f)]
    [InlineData(2, 116.9f)]
    public void AtLevelOneTheDroneCruisesAtItsDefinitionsSpeedAndFromLevelTwoAtTheRows(int level, float speed)
    {
        using var fx = new BattleSaveFixture(s => s.SetWeaponLevel((int)WeaponType.SingleDrone, level));
        new GameObject("Main Camera") { Tag = Brinehold.Engine.Camera.MainCameraTag }.AddComponent<Brinehold.Engine.Camera>();
        var go = new GameObject("Weapons");
        go.SetActive(false);
        var launcher = go.AddComponent<SingleDroneLauncher>();
        launcher.dronePrefab = GameObject.CreateTemplate("Drone").AddComponent<SingleDrone>();
        launcher.droneData = new SingleDroneData();
        go.SetActive(true);
        // The warning time reveals the speed: 168 units take 3.5 s at 48 and about 1.44 s at
        // 116.9, each with 0.95 s of dive on top.
        Assert.Equal(168f / speed + 0.95f, launcher.GetImpactWarningDuration(new Vector3(0f, 15f, 214f)), 2);
    }

    [Fact]
    public void EveryRoundThatHitsReportsItsOwnShotAndAnEmptyGunRefusesUntilRefilled()
    {
        using var engine = ShipFixture.NewEngine();
        // Without heat, only the cooldown and the magazine can stop the gun.
        var (launcher, _) = GunAtShip(new GunData { FireCooldown = 0.1f, HeatPerShot = 0f });
        var resources = new GameObject("Ammo").AddComponent<WeaponResources>();
        resources.Configure(null, null, null, new GunData { FireCooldown = 0.1f, HeatPerShot = 0f }, null);
        launcher.SetResources(resources);
        var ids = new List<int>();
        WeaponResources.PlayerAmmoShotHit += ids.Add;
        int fired = 0;
        // At 1/32 s a frame, a cooldown of 0.1 s lets a round go about every fourth frame, so 30
        // rounds need some 120 frames. The limit of 400 ends the loop if the gun stops firing
        // early.
        for (int i = 0; i < 400 && fired < 30; i++)
        {
            if (launcher.TryFireFromScreenCenter()) fired++;
            engine.Step(1f / 32f);
        }
        // Thirty different ids mean that each round hit and that no two shared a number.
        Assert.Equal(30, ids.Distinct().Count());
        Assert.True(resources.IsGunOutOfAmmo);
        Assert.False(launcher.TryFireFromScreenCenter());
    }

    [Fact]
    public void APullRefusedForCooldownStillPausesTheRefill()
    {
        using var engine = ShipFixture.NewEngine();
        // A slow gun: the second pull waits 5 s, while the magazine would refill after 0.2 s.
        var (launcher, _) = GunAtShip(new GunData { FireCooldown = 5f, HeatPerShot = 0f });
        var resources = new GameObject("Ammo").AddComponent<WeaponResources>();
        // The resources get a faster gun than the launcher, so the refill is quick while the
        // trigger stays blocked for 5 s.
        resources.Configure(null, null, null, new GunData { FireCooldown = 0.1f, HeatPerShot = 0f }, null);
        launcher.SetResources(resources);
        Assert.True(launcher.TryFireFromScreenCenter());
        for (int i = 0; i < 64; i++)
        {
            Assert.False(launcher.TryFireFromScreenCenter());
            engine.Step(1f / 32f);
        }
        // Two seconds have passed, ten times the refill delay, and the round is still missing
        // because a pull was made on each frame.
        Assert.Equal(29, resources.GunAmmoCount);
        // Once the pulls stop, the delay can run out and the missing round comes back.
        engine.StepSeconds(3f, 1f / 32f);
        Assert.Equal(30, resources.GunAmmoCount);
    }

    [Fact]
    public void AShotAtNinetyPercentReloadIsQueuedAndFiredWhenTheDroneIsLoadedWhileASecondIsRefused()
    {
        using var engine = ShipFixture.NewEngine();
        new GameObject("Main Camera") { Tag = Brinehold.Engine.Camera.MainCameraTag }.AddComponent<Brinehold.Engine.Camera>();
        var data = new SingleDroneData();
        var go = new GameObject("Weapons");
        go.SetActive(false);
        var launcher = go.AddComponent<SingleDroneLauncher>();
        launcher.dronePrefab = GameObject.CreateTemplate("Drone").AddComponent<SingleDrone>();
        launcher.droneData = data;
        var resources = go.AddComponent<WeaponResources>();
        go.SetActive(true);
        resources.Configure(null, data, null, null);
        launcher.SetResources(resources);
        var target = new Vector3(0f, 15f, 300f);
        int used = 0;
        WeaponResources.PlayerAmmoUsed += (_, weapon) => { if (weapon == WeaponType.SingleDrone) used++; };

        Assert.True(launcher.FireAt(target, null));
        Assert.True(launcher.FireAt(target, null));
        // Two drones are loaded at the start, and each is counted as used as soon as it is fired.
        // The third shot below finds none and is refused through its callback.
        Assert.Equal(2, used);
        int refused = 0;
        Assert.False(launcher.FireAt(target, () => refused++));
        Assert.Equal(1, refused);

        engine.StepUntil(() => resources.IsReloadAlmostReady(WeaponType.SingleDrone, 0.9f), 4000, 1f / 32f);
        // At 90% the weapon still can't fire, so the shot accepted next can only be a queued one.
        Assert.False(resources.CanFire(WeaponType.SingleDrone));
        // True means accepted here, not launched: the use is counted only when the reload
        // finishes.
        Assert.True(launcher.FireAt(target, null));
        Assert.True(launcher.HasQueuedShot);
        // The queue holds one shot, so a second is refused at once and its callback called.
        Assert.False(launcher.FireAt(target, () => refused++));
        Assert.Equal(2, refused);
        // The third use comes from the queued shot, with no further call to FireAt, and empties
        // the queue.
        engine.StepUntil(() => used == 3, 400, 1f / 32f);
        Assert.False(launcher.HasQueuedShot);
    }
}
