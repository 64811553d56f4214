/*
 * Tests how WeaponManager picks the starting weapon, switches between weapons and completes its
 * own rig. The save and, where needed, the location are set up first, then Manager builds the
 * component, and a first engine step lets the starting choice be made. What can be selected
 * depends on both the saved unlock mask and the location's weapon list. A strike lock blocks
 * selection until the weapon is restored.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class WeaponManagerTests
{
    private static WeaponManager Manager()
    {
        var go = new GameObject("Weapons");
        // The HUD flag has to be off before activation, because activation already builds parts of
        // the rig.
        go.SetActive(false);
        var wm = go.AddComponent<WeaponManager>();
        wm.buildFallbackHudIfNeeded = false;
        go.SetActive(true);
        return wm;
    }

    /// <summary>
    /// Registers a catalogue with a single location. With no weapons passed the list is empty,
    /// which restricts nothing, so the unlock mask alone decides.
    /// </summary>
    private static void UseLocation(WeaponType starter, params LocationWeaponConfig[] weapons) =>
        LocationCatalog.Register(new LocationCatalog
        {
            locations = [new LocationDefinition { starterWeapon = starter, weapons = weapons }],
        });

    /// <summary>
    /// Sets one bit per weapon at its enum value, the form in which the save keeps unlocks.
    /// </summary>
    private static int Mask(params WeaponType[] w)
    {
        int m = 0;
        foreach (var x in w) m |= 1 << (int)x;
        return m;
    }

    [Theory]
    [InlineData(WeaponType.SingleDrone, WeaponType.Gun, WeaponType.SingleDrone)]
    [InlineData(WeaponType.Missile2, WeaponType.Gun, WeaponType.Gun)]
    [InlineData(WeaponType.Missile2, WeaponType.Missile2, WeaponType.Missile)]
    public void The_location_starter_wins_when_unlocked_then_the_saved_choice(WeaponType starter, WeaponType saved, WeaponType expected)
    {
        using var fx = new BattleSaveFixture(s =>
        {
            // Missile2 is left out, so a row that asks for it has to fall back: to the saved gun
            // in the second row, and to Missile in the third, where the saved choice is locked
            // too.
            s.UnlockedWeaponMask = Mask(WeaponType.Gun, WeaponType.Missile, WeaponType.SingleDrone);
            s.SelectedWeaponId = (int)saved;
        });
        UseLocation(starter);
        WeaponRig.AddCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        var wm = Manager();
        fx.Engine.Step();
        Assert.Equal(expected, wm.Current);
        // The choice is written back to the save, even where it differs from what was saved.
        Assert.Equal((int)expected, fx.Save.SelectedWeaponId);
    }

    [Fact]
    public void With_nothing_usable_the_start_choice_is_ignored_and_the_gun_value_stays()
    {
        using var fx = new BattleSaveFixture();
        UseLocation(WeaponType.Missile,
            new LocationWeaponConfig { weapon = WeaponType.Gun, available = false },
            new LocationWeaponConfig { weapon = WeaponType.Missile, available = false });
        var wm = Manager();
        fx.Engine.Step();
        Assert.False(wm.IsWeaponUnlocked(WeaponType.Missile));
        // The gun is unavailable here as well, so Current alone doesn't prove that a weapon can be
        // used; IsWeaponUnlocked has to be asked.
        Assert.Equal(WeaponType.Gun, wm.Current);
    }

    [Fact]
    public void Selecting_switches_the_rig_and_a_strike_lock_blocks_it()
    {
        using var fx = new BattleSaveFixture(s => s.UnlockedWeaponMask = Mask(WeaponType.Gun, WeaponType.Missile, WeaponType.Missile2));
        WeaponRig.AddCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        var template = WeaponRig.MissileTemplate();
        var wm = Manager();
        var launcher = wm.GameObject.AddComponent<MissileLauncher>();
        launcher.missilePrefab = template;
        // The launcher is attached after activation but before the first step, in time to be
        // connected to the aim.
        wm.missileLauncher = launcher;
        fx.Engine.Step();

        wm.SelectWeapon(WeaponType.Missile2);
        Assert.True(wm.missileAim!.Enabled);
        // Missile2 goes through the same launcher as Missile, so selecting it also has to tell the
        // launcher which of the two to fire.
        Assert.Equal(WeaponType.Missile2, launcher.activeWeapon);
        Assert.Same(launcher, wm.missileAim.Launcher);
        wm.SelectWeapon(WeaponType.Gun);
        Assert.False(wm.missileAim.Enabled);
        Assert.True(wm.gunAim!.Enabled);

        wm.SetStrikeLock(true);
        wm.SelectWeapon(WeaponType.Missile);
        // A selection under the lock is dropped without an error, so the gun stays.
        Assert.Equal(WeaponType.Gun, wm.Current);
        // Restoring lifts the lock as well as selecting the weapon, so no separate call to unlock
        // is needed.
        wm.RestoreWeaponAfterStrike(WeaponType.Missile);
        Assert.False(wm.StrikeLocked);
        Assert.Equal(WeaponType.Missile, wm.Current);
        wm.SelectWeapon(WeaponType.SingleDrone);
        // SingleDrone isn't in the unlock mask, so the selection is ignored although the lock is
        // gone.
        Assert.Equal(WeaponType.Missile, wm.Current);
    }

    [Fact]
    public void The_rig_is_completed_and_the_resources_filled_when_the_scene_starts()
    {
        using var fx = new BattleSaveFixture();
        // The camera has to exist before the manager, since the camera rig ends up on the main
        // camera's object.
        WeaponRig.AddCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        var wm = Manager();
        // No step has run yet, so these parts have to be in place once activation is done.
        Assert.NotNull(wm.Resources);
        Assert.NotNull(wm.DroneStrike);
        Assert.NotNull(wm.missileAim);
        Assert.NotNull(wm.cameraRig);
        Assert.Same(Camera.Main!.GameObject, wm.cameraRig!.GameObject);
        Assert.True(wm.Resources!.CanFire(WeaponType.Missile));
        Assert.NotNull(wm.GetUpgradeData(WeaponType.Missile2));
    }
}
