/*
 * Pins down how a ship takes damage: its starting health, which events a hit or kill raises and in
 * what order, who is credited, and the side effects of freezes and hit flashes. Most tests make a
 * ship through the fixture, attach a Recorder, apply damage and compare the recorded sequence.
 * Hits take effect inside the call, so those tests need no engine step; only freezes and flashes
 * run on the clock. The last two theories check pure static helpers that turn a random draw into a
 * result. The player hit and kill events are static, so a Recorder must be disposed before the
 * next test.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class ShipDamageTests
{
    [Theory]
    [InlineData(10, 0.05f, 1)]          // the multiplier is raised to 0.1
    [InlineData(10, 1.25f, 12)]         // 12.5 rounds to the even 12
    [InlineData(10, 1.35f, 14)]         // 13.5 rounds to 14
    [InlineData(100, 1f, 100)]
    [InlineData(1, 0.1f, 1)]            // 0.1 rounds to 0, raised to 1
    [InlineData(int.MaxValue, 2f, int.MaxValue)]
    [InlineData(10, float.PositiveInfinity, int.MaxValue)]
    [InlineData(10, float.NaN, 10)]
    public void MaximumHealthRoundsTheMultipliedHealthHalvesToEvenAndSaturates(int typeHealth, float multiplier, int expected)
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: typeHealth), Vector3.Zero, health: multiplier);
        Assert.Equal(expected, ship.MaxHealth);
        // Whatever the multiplier, the ship starts full: current health is set from the scaled
        // maximum and not from the type's number.
        Assert.Equal(1f, ship.HealthNormalized);
    }

    [Fact]
    public void WithoutATypeTheShipHasADefaultHundredHealthAndIgnoresDamage()
    {
        using var engine = NewEngine();
        var ship = Bare(Vector3.Zero);
        // Make needs a type, so the bare ship is configured directly with null for both type and
        // flag.
        ship.Configure(null, null);
        Assert.Equal(100, ship.MaxHealth);
        ship.ApplyGunDamage(50f);
        Assert.Equal(1f, ship.HealthNormalized);
    }

    /// <summary>
    /// Logs event names in the order raised, and the damage each hit event reports. The static
    /// events are heard for every ship, but Destroyed only for the ship passed in, so with two
    /// ships the second one's kill shows up without a "destroyed" entry.
    /// </summary>
    private sealed class Recorder : IDisposable
    {
        public readonly List<string> Events = new();
        public readonly List<float> Dealt = new();
        /// <summary>
        /// Kept in fields because unsubscribing needs the same delegates that were added; a lambda
        /// written again in Dispose would not match and the handler would stay attached.
        /// </summary>
        private readonly Action<Ship, float, Vector3> _weapon, _gun;
        private readonly Action<Ship> _hostile;

        public Recorder(Ship ship)
        {
            _weapon = (_, d, _) => { Events.Add("weapon"); Dealt.Add(d); };
            _gun = (_, d, _) => { Events.Add("gun"); Dealt.Add(d); };
            _hostile = _ => Events.Add("hostile-destroyed");
            Ship.PlayerWeaponHit += _weapon;
            Ship.PlayerGunHit += _gun;
            Ship.PlayerHostileDestroyed += _hostile;
            // This is an instance event, so its handler goes with the ship and needs no removal in
            // Dispose.
            ship.Destroyed += _ => Events.Add("destroyed");
        }

        public void Dispose()
        {
            Ship.PlayerWeaponHit -= _weapon;
            Ship.PlayerGunHit -= _gun;
            Ship.PlayerHostileDestroyed -= _hostile;
        }
    }

    [Fact]
    public void AMissileKillRaisesHostileDestroyedThenDestroyedThenTheWeaponHitWithTheHealthThatWasLeft()
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 30), Vector3.Zero);
        // Declared after the engine so that it is disposed first, as using variables are released
        // in reverse order.
        using var rec = new Recorder(ship);
        ship.ApplyPlayerWeaponDamage(12f, PlayerKillSource.Missile);
        ship.ApplyPlayerWeaponDamage(100f, PlayerKillSource.Missile);
        Assert.Equal(["weapon", "hostile-destroyed", "destroyed", "weapon"], rec.Events);
        // The second hit asks for 100 but only 30 - 12 = 18 health is left, and that is what the
        // event reports.
        Assert.Equal([12f, 18f], rec.Dealt);
        Assert.Equal(PlayerKillSource.Missile, ship.KillSource);
        Assert.True(ship.IsSinking);
        Assert.DoesNotContain(ship, Ship.ActiveShips);
        Assert.All(ship.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void AGunKillReportsOnlyTheHealthLeftMarksTheGunAndRaisesWeaponThenGunHit()
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 5), Vector3.Zero);
        using var rec = new Recorder(ship);
        ship.ApplyGunDamage(25f);
        Assert.Equal(["hostile-destroyed", "destroyed", "weapon", "gun"], rec.Events);
        Assert.Equal([5f, 5f], rec.Dealt);
        Assert.True(ship.DestroyedByPlayerGun);
        Assert.Equal(PlayerKillSource.Gun, ship.KillSource);
        // Only the reported damage is capped. The stored health goes below zero: (5 - 25) / 5 =
        // -4.
        Assert.Equal(-4f, ship.HealthNormalized, 4);
    }

    [Theory]
    [InlineData(PlayerKillSource.Missile, true)]
    [InlineData(PlayerKillSource.SingleDrone, true)]
    [InlineData(PlayerKillSource.SpecialDrone, true)]
    [InlineData(PlayerKillSource.Gun, false)]
    [InlineData(PlayerKillSource.None, false)]
    public void OnlyMissileDroneAndStrikeSourcesRaiseTheWeaponHitThroughThePlayerWeaponPath(PlayerKillSource source, bool raised)
    {
        using var engine = NewEngine();
        var ship = Make(Type(), Vector3.Zero);
        using var rec = new Recorder(ship);
        ship.ApplyPlayerWeaponDamage(10f, source);
        // The damage lands for each source, 100 - 10 giving 0.9; the source only decides whether
        // the event is raised.
        Assert.Equal(0.9f, ship.HealthNormalized, 4);
        Assert.Equal(raised ? ["weapon"] : Array.Empty<string>(), rec.Events);
    }

    [Fact]
    public void TheFlagFormOfDamageCountsAMissileOrElseTheGunWithoutAnEvent()
    {
        using var engine = NewEngine();
        var a = Make(Type(maxHealth: 10), Vector3.Zero);
        var b = Make(Type(maxHealth: 10), new Vector3(0, 0, 40));
        using var rec = new Recorder(a);
        a.ApplyDamage(20f, fromPlayerMissile: true);
        b.ApplyDamage(20f, fromPlayerMissile: false);
        Assert.Equal(PlayerKillSource.Missile, a.KillSource);
        Assert.Equal(PlayerKillSource.Gun, b.KillSource);
        Assert.True(b.DestroyedByPlayerGun);
        // The first three entries come from a, hit as by a missile. From b there is only the
        // static kill event: its Destroyed is not recorded, and the gun form raises neither the
        // weapon nor the gun event. Neither ship has a flag, and both still count as hostile.
        Assert.Equal(["hostile-destroyed", "destroyed", "weapon", "hostile-destroyed"], rec.Events);
    }

    [Fact]
    public void ANeutralKillRaisesNoHostileDestroyedAndAnEnemyBulletKillKeepsSourceNone()
    {
        using var engine = NewEngine();
        var neutral = Make(Type(maxHealth: 10), Vector3.Zero, Flag(hostile: false));
        var convoy = Make(Type(maxHealth: 10), new Vector3(0, 0, 40), Flag(hostile: false));
        using var rec = new Recorder(neutral);
        neutral.ApplyPlayerWeaponDamage(50f, PlayerKillSource.Missile);
        convoy.ApplyEnemyDamage(50f);
        // Both entries belong to the neutral ship. The convoy ship's loss to enemy fire adds
        // nothing, though the static handlers would have heard it.
        Assert.Equal(["destroyed", "weapon"], rec.Events);
        Assert.False(neutral.IsHostileFlag);
        Assert.Equal(PlayerKillSource.None, convoy.KillSource);
        Assert.True(convoy.DestroyedByEnemyFire);
        Assert.False(neutral.DestroyedByEnemyFire);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void NonPositiveOrNaNHitsAreIgnored(float damage)
    {
        using var engine = NewEngine();
        var ship = Make(Type(), Vector3.Zero);
        using var rec = new Recorder(ship);
        ship.ApplyGunDamage(damage);
        ship.ApplyPlayerWeaponDamage(damage, PlayerKillSource.Missile);
        ship.ApplyEnemyDamage(damage);
        Assert.Equal(1f, ship.HealthNormalized);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void DamageOnASinkingShipIsIgnoredAndDestroyedIsRaisedOnce()
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 10), Vector3.Zero);
        int destroyed = 0;
        ship.Destroyed += _ => destroyed++;
        // Takes health to exactly 0, which already counts as a kill. The later hits may change
        // neither the credited source nor the health, which would otherwise read -1 and then -2.
        ship.ApplyGunDamage(10f);
        ship.ApplyGunDamage(10f);
        ship.ApplyPlayerWeaponDamage(10f, PlayerKillSource.Missile);
        Assert.Equal(1, destroyed);
        Assert.Equal(PlayerKillSource.Gun, ship.KillSource);
        Assert.Equal(0f, ship.HealthNormalized);
    }

    [Fact]
    public void TwoFreezesOfThreeAndOneSecondsOneSecondApartEndThreeSecondsAfterTheFirstAndHoldTheShipStill()
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 10f), new Vector3(200f, 0f, 0f));
        engine.Step(0.1f);
        ship.ApplyMovementFreeze(3f);
        float start = Time.GameTime;
        var x = ship.Transform.Position.X;
        engine.StepSeconds(1f, 0.05f);
        // On its own this freeze would end 2 s after the start. The later end must win, so the
        // check at 2.9 s still finds the ship frozen, and the two durations do not add up to 4 s
        // either.
        ship.ApplyMovementFreeze(1f);
        Assert.True(ship.IsMovementFrozen);
        engine.StepSeconds(1.9f, 0.05f);
        Assert.True(ship.IsMovementFrozen);
        Assert.Equal(x, ship.Transform.Position.X, 3);
        engine.StepUntil(() => !ship.IsMovementFrozen, 200, 0.05f);
        Assert.Equal(start + 3f, Time.GameTime, 1);
        // The fixture's ships sail toward -x, so a smaller x shows that movement has resumed.
        Assert.True(ship.Transform.Position.X < x);
    }

    [Fact]
    public void AFreezeTintsTheHullTowardIceAndClearsTheTintWhenItEnds()
    {
        using var engine = NewEngine();
        var ship = Make(Type(), Vector3.Zero);
        var hull = ship.GetComponentInChildren<MeshRenderer>()!;
        ship.ApplyMovementFreeze(0.5f);
        Assert.True(hull.PropertyBlock!.TryGetMainColor(out var tint));
        Assert.True(tint.B > tint.R);
        engine.StepSeconds(0.6f);
        Assert.False(hull.HasPropertyBlock);
    }

    [Fact]
    public void TheHitFlashFadesFromNearWhiteOnUnscaledTimeEvenInAPausedBattle()
    {
        using var engine = NewEngine();
        var type = Type();
        type.HullColor = new Color(0.2f, 0.2f, 0.2f);
        var ship = Make(type, Vector3.Zero);
        var hull = ship.GetComponentInChildren<MeshRenderer>()!;
        // Game time stands still from here, so the fade below can only be driven by unscaled time.
        engine.TimeScale = 0f;
        ship.ApplyGunDamage(1f);
        Assert.True(hull.PropertyBlock!.TryGetMainColor(out var start));
        // The flash starts at 88 % white over 12 % of the hull colour: 0.024 + 0.88 = 0.904.
        Assert.Equal(0.2f * 0.12f + 0.88f, start.R, 3);
        engine.Step(0.045f);
        Assert.True(hull.PropertyBlock!.TryGetMainColor(out var mid));
        Assert.InRange(mid.R, 0.3f, start.R - 0.1f);
        engine.Step(0.05f);
        // After 0.095 s in total the flash is over and the override is removed, not left behind
        // holding the hull colour.
        Assert.False(hull.HasPropertyBlock);
        // A killing hit shows no flash.
        engine.TimeScale = 1f;
        ship.ApplyGunDamage(1000f);
        engine.Step();
        Assert.True(hull.PropertyBlock!.TryGetMainColor(out var wreck));
        Assert.Equal(0.2f, wreck.R, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(0.5f, 0f, 1f, false)]     // the shared draw can land on 1: still a miss below certainty
    [InlineData(1f, 0f, 1f, true)]        // a certain interception stays certain at a draw of 1
    [InlineData(0.7f, 0.6f, 1f, true)]    // chance + bonus clamps to 1
    [InlineData(-0.5f, 0.2f, 0f, false)]  // clamps to 0: impossible even at a draw of 0
    public void InterceptionRollsBelowTheClampedChanceAtBothEndsOfTheDraw(float chance, float bonus, float draw, bool expected) =>
        Assert.Equal(expected, Ship.RollIntercept(chance, bonus, draw));

    /// <summary>
    /// The draw includes 1 but the cycle does not, so 1 wraps to 0 and values below it pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    public void APathPhaseDrawOfOneIsTheSamePointOfTheCycleAsZero(float draw, float phase) =>
        Assert.Equal(phase, Ship.HalfOpen(draw));
}
