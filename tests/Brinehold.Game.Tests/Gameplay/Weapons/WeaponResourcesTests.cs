/*
 * Tests of the weapon ammo store run on a simulated engine: each test builds a WeaponResources
 * component, spends shots, steps game time in 0.05 s slices where time matters, and reads back
 * counts, fills and slot texts. The engine or the save fixture has to exist before Make, because
 * Make creates a game object. Expected numbers come from the times stepped since the last shot.
 * The last tests cover the static side, shot ids and the two static events, which belongs to the
 * class and not to one component.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class WeaponResourcesTests
{
    /// <summary>
    /// Configure takes its data by position, missile first and gun fourth. Whatever a test leaves
    /// out is passed as null.
    /// </summary>
    private static WeaponResources Make(GunData? gun = null, MissileData? missile = null)
    {
        var r = new GameObject("Weapons").AddComponent<WeaponResources>();
        r.Configure(missile, null, null, gun, null);
        return r;
    }

    [Fact]
    public void The_gun_refills_after_a_short_pause_and_stays_locked_until_full()
    {
        using var engine = TestEngine.Create();
        // Zero heat per shot keeps overheating out of the way, so thirty shots empty the magazine.
        var r = Make(new GunData { FireCooldown = 0.1f, HeatPerShot = 0f });
        Assert.Equal("30/30", r.GetSlotAmountText(WeaponType.Gun));
        for (int i = 0; i < 30; i++) Assert.True(r.TryConsume(WeaponType.Gun));
        Assert.True(r.IsGunReloadLocked);
        Assert.False(r.CanFire(WeaponType.Gun));

        engine.StepSeconds(0.15f, 0.05f);
        Assert.Equal(0, r.GunAmmoCount); // the 0.2 s pause after the last shot
        engine.StepSeconds(0.25f, 0.05f);
        Assert.True(r.GunAmmoFill > 0f);
        // This brings the time since the last shot to 14.4 s with the gun still locked. The next
        // second, at 15.4 s, must cover the rest of the refill, so the lock opens on a full
        // magazine and not on the first round back.
        engine.StepSeconds(14f, 0.05f);
        Assert.True(r.IsGunReloadLocked); // 29-odd rounds back, still locked
        Assert.False(r.CanFire(WeaponType.Gun));
        engine.StepSeconds(1f, 0.05f);
        Assert.False(r.IsGunReloadLocked);
        Assert.Equal(30, r.GunAmmoCount);
    }

    [Fact]
    public void A_gun_shot_never_refills_the_magazine_while_firing()
    {
        using var engine = TestEngine.Create();
        var r = Make(new GunData { FireCooldown = 0.1f, HeatPerShot = 0f });
        Assert.True(r.TryConsume(WeaponType.Gun));
        engine.StepSeconds(0.1f, 0.05f);
        // Measured from the shot, 0.25 s pass before the check, longer than the 0.2 s pause.
        // Measured from this call it is 0.15 s, so the refill is still held back.
        r.SuppressGunRefillWhileFiring();
        engine.StepSeconds(0.15f, 0.05f);
        Assert.Equal(29, r.GunAmmoCount);
    }

    public static TheoryData<int> GunLevels => new() { 1, 2, 20 };

    [Theory]
    [MemberData(nameof(GunLevels))]
    public void Continuous_fire_overheats_at_every_level_and_unlocks_only_when_cool(int level)
    {
        using var fx = new BattleSaveFixture(s => s.SetWeaponLevel((int)WeaponType.Gun, level));
        var r = Make(new GunData { FireCooldown = 0.1f });
        int fired = 0;
        // The step equals FireCooldown, so the gun fires at its full rate. The limit of 40 ends
        // the loop if the gun never overheats.
        while (r.CanFire(WeaponType.Gun) && fired < 40)
        {
            Assert.True(r.TryConsume(WeaponType.Gun));
            fired++;
            fx.Engine.StepSeconds(0.1f, 0.05f);
        }
        // Nine shots are far fewer than the 30 rounds in the magazine, so heat is what stops the
        // gun, and at the same shot for levels 1, 2 and 20.
        Assert.Equal(9, fired);
        Assert.True(r.IsGunOverheated);
        Assert.Equal("HOT", r.GetSlotAmountText(WeaponType.Gun));
        Assert.False(r.TryConsume(WeaponType.Gun));

        // Dropping below the limit is not enough to unlock: the gun is still hot after this wait
        // and opens 0.8 s later, when the heat reads zero.
        fx.Engine.StepSeconds(2.5f, 0.05f);
        Assert.True(r.IsGunOverheated);
        Assert.False(r.CanFire(WeaponType.Gun));
        fx.Engine.StepSeconds(0.8f, 0.05f);
        Assert.False(r.IsGunOverheated);
        Assert.Equal(0f, r.GetGunHeatFill());
        Assert.True(r.CanFire(WeaponType.Gun));
    }

    [Fact]
    public void Heat_above_two_percent_shows_as_a_percentage()
    {
        using var engine = TestEngine.Create();
        var r = Make(new GunData { HeatPerShot = 0.37f, CoolPerSecond = 0f });
        Assert.True(r.TryConsume(WeaponType.Gun));
        Assert.Equal("37%", r.GetSlotAmountText(WeaponType.Gun));
        Assert.True(r.ShowSlotFill(WeaponType.Gun));
        Assert.Equal(0.37f, r.GetSlotFill(WeaponType.Gun), 4);
    }

    [Fact]
    public void A_missile_track_reloads_fractionally_and_shows_whole_missiles()
    {
        using var engine = TestEngine.Create();
        var r = Make(missile: new MissileData { MaxCapacity = 3, ReloadDuration = 6f });
        Assert.False(r.ShowSlotFill(WeaponType.Missile));
        for (int i = 0; i < 3; i++) Assert.True(r.TryConsume(WeaponType.Missile));
        Assert.False(r.TryConsume(WeaponType.Missile));
        // ReloadDuration is the time for one missile, not for the whole track. After 3 s the fill
        // is 3 / 6 = 0.5, after 5.5 s about 0.92, which passes the 0.9 mark, and after 6.1 s one
        // missile is back.
        Assert.Equal(6f, r.GetSecondsUntilNextShotReady(WeaponType.Missile), 3);

        engine.StepSeconds(3f, 0.05f);
        Assert.Equal("0/3", r.GetSlotAmountText(WeaponType.Missile));
        Assert.Equal(0.5f, r.GetSlotFill(WeaponType.Missile), 2);
        Assert.False(r.IsReloadAlmostReady(WeaponType.Missile, 0.9f));
        engine.StepSeconds(2.5f, 0.05f);
        Assert.True(r.IsReloadAlmostReady(WeaponType.Missile, 0.9f));
        engine.StepSeconds(0.6f, 0.05f);
        Assert.True(r.CanFire(WeaponType.Missile));
        Assert.Equal("1/3", r.GetSlotAmountText(WeaponType.Missile));
    }

    [Theory]
    [InlineData(8, 0f)]
    [InlineData(14, 0.75f)]
    [InlineData(20, 1.5f)]
    public void A_heavy_shot_pauses_all_heavy_reloading_by_upgrade_level(int level, float pause)
    {
        using var fx = new BattleSaveFixture(s => s.SetWeaponLevel((int)WeaponType.Missile, level));
        var r = Make(missile: new MissileData { MaxCapacity = 3, ReloadDuration = 6f });
        Assert.True(r.TryConsume(WeaponType.Missile));
        // No time is stepped after the shot, so the full pause is read: none at level 8, 0.75 s at
        // 14 and 1.5 s at 20.
        Assert.Equal(pause, r.GetHeavyWeaponRefillPauseRemaining(), 3);
    }

    [Fact]
    public void Shot_ids_wrap_from_the_largest_to_one_and_are_announced()
    {
        using var engine = TestEngine.Create();
        var r = Make(new GunData());
        var seen = new List<(int, WeaponType)>();
        WeaponResources.PlayerAmmoUsed += (id, w) => seen.Add((id, w));
        // Starting one below the maximum makes the first shot take int.MaxValue and the second
        // wrap to 1. Zero is skipped because it marks a shot without an id.
        WeaponResources.SetLastShotIdForTests(int.MaxValue - 1);
        Assert.True(r.TryConsume(WeaponType.Gun, out int a));
        Assert.True(r.TryConsume(WeaponType.Missile, out int b));
        Assert.Equal(int.MaxValue, a);
        Assert.Equal(1, b);
        Assert.Equal([(int.MaxValue, WeaponType.Gun), (1, WeaponType.Missile)], seen);
    }

    [Fact]
    public void A_value_outside_the_four_weapons_is_free_and_silent()
    {
        using var engine = TestEngine.Create();
        var r = Make();
        int events = 0;
        WeaponResources.PlayerAmmoUsed += (_, _) => events++;
        // The shot is allowed, but it gets id 0 and raises no event.
        Assert.True(r.TryConsume((WeaponType)9, out int id));
        Assert.Equal(0, id);
        Assert.Equal(0, events);
        Assert.Equal("", r.GetSlotAmountText((WeaponType)9));
    }

    [Fact]
    public void Hits_are_reported_only_for_real_ids()
    {
        using var engine = TestEngine.Create();
        var hits = new List<int>();
        WeaponResources.PlayerAmmoShotHit += hits.Add;
        WeaponResources.ReportPlayerAmmoShotHit(0);
        WeaponResources.ReportPlayerAmmoShotHit(-3);
        WeaponResources.ReportPlayerAmmoShotHit(7);
        Assert.Equal([7], hits);
    }
}
