/*
 * Follows a ship from its killing hit to its return to the pool, and covers the smoke and fire
 * shown on the way. Timeline records the three lifecycle events, Destroyed, Sunk and ReadyForPool,
 * with their game time and frame while a test steps the engine until all have arrived. Surface
 * ships sink on an animation with a separate gameplay delay before Sunk; flyers crash first and
 * may then go under for a further time. The effect tests attach their own particle systems and
 * read the result straight after the damage, without a step.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class ShipDestructionTests
{
    /// <summary>
    /// The returned list is live: it goes on filling as the engine steps, so callers can wait on
    /// its count. Call it before the killing hit, because Destroyed is raised inside the damage
    /// call.
    /// </summary>
    private static (List<(string Event, float Time, int Frame)> Log, Action<Ship> Hook) Timeline(Ship ship)
    {
        var log = new List<(string, float, int)>();
        ship.Destroyed += _ => log.Add(("destroyed", Time.GameTime, Time.FrameCount));
        ship.Sunk += _ => log.Add(("sunk", Time.GameTime, Time.FrameCount));
        ship.ReadyForPool += _ => log.Add(("ready", Time.GameTime, Time.FrameCount));
        return (log, _ => { });
    }

    [Theory]
    [InlineData(24f, 2f, 2f, 24f)]
    [InlineData(5f, 2f, 2f, 18f)]     // the animation is at least 18 s
    [InlineData(24f, 30f, 24f, 24f)]  // Sunk waits at most for the animation's end
    public void ASurfaceShipIsDestroyedThenSunkThenReadyForThePool(float duration, float delay, float sunkAt, float readyAt)
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 10), new Vector3(0f, 15f, 0f));
        ship.sinkDuration = duration;
        ship.sinkGameplayDelay = delay;
        var (log, _) = Timeline(ship);
        engine.Step(0.05f);
        float t0 = Time.GameTime;
        ship.ApplyGunDamage(20f);
        engine.StepUntil(() => log.Count == 3, 2000, 0.05f);
        Assert.Equal(["destroyed", "sunk", "ready"], log.Select(e => e.Event));
        // Destroyed carries the time of the hit itself, as no step lies between them.
        Assert.Equal(t0, log[0].Time, 3);
        // Each lands within a frame (0.05 s) after its moment.
        Assert.InRange(log[1].Time - t0, sunkAt - 0.001f, sunkAt + 0.051f);
        // The tolerance is two frames rather than one, because ReadyForPool comes at least one
        // frame after Sunk even when both are due at the same moment.
        Assert.InRange(log[2].Time - t0, readyAt - 0.001f, readyAt + 0.101f);
        Assert.True(log[2].Frame > log[1].Frame);
        Assert.True(ship.Transform.Position.Y < 15f - 3.9f);
    }

    [Fact]
    public void ZeroDriftSinksTheShipStraightDown()
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 10), new Vector3(5f, 15f, 7f));
        ship.sinkForwardDrift = 0f;
        ship.sinkSideDrift = 0f;
        bool ready = false;
        ship.ReadyForPool += _ => ready = true;
        ship.ApplyGunDamage(20f);
        engine.StepUntil(() => ready, 2000, 0.05f);
        // An exact comparison: the ship must finish 4 units down, 15 - 4 = 11, with x and z
        // untouched.
        Assert.Equal(new Vector3(5f, 11f, 7f), ship.Transform.Position);
    }

    /// <summary>
    /// A flying ship with a crash of 1 s, so that only the time under water after the splash
    /// differs between tests.
    /// </summary>
    private static Ship Flyer(float postCrashSink)
    {
        var type = Type(maxHealth: 10, mode: EnemyMovementMode.Flying);
        type.FlightAltitudeAboveWater = 20f;
        type.CrashDuration = 1f;
        type.PostCrashSinkDuration = postCrashSink;
        var ship = Bare(Vector3.Zero);
        ship.Configure(type, null);
        return ship;
    }

    [Fact]
    public void AFlyerWithoutPostCrashSinkIsSunkAndReadyInTheFrameItHitsTheWater()
    {
        using var engine = NewEngine();
        var ship = Flyer(0f);
        var (log, _) = Timeline(ship);
        ship.ApplyPlayerWeaponDamage(50f, PlayerKillSource.SingleDrone);
        engine.StepUntil(() => log.Count == 3, 500, 0.02f);
        Assert.Equal(["destroyed", "sunk", "ready"], log.Select(e => e.Event));
        // Unlike a surface ship, which needs a later frame, a flyer with nothing left to animate
        // finishes both stages at once, at the water height of 15.
        Assert.Equal(log[1].Frame, log[2].Frame);
        Assert.Equal(15f, ship.Transform.Position.Y, 3);
        Assert.InRange(log[1].Time - log[0].Time, 0.9f, 1.5f);
    }

    [Fact]
    public void AFlyerGoesUnderForItsPostCrashTimeAfterTheSplash()
    {
        using var engine = NewEngine();
        var ship = Flyer(2f);
        var (log, _) = Timeline(ship);
        ship.ApplyPlayerWeaponDamage(50f, PlayerKillSource.SingleDrone);
        engine.StepUntil(() => log.Count == 3, 1000, 0.02f);
        // Sunk marks the splash, so the gap up to ReadyForPool is the post-crash time alone.
        // During it the flyer goes 6 units under, to a height of 9.
        Assert.Equal(2f, log[2].Time - log[1].Time, 1);
        Assert.Equal(15f - 6f, ship.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void TheLingeringSmokeColumnFollowsItsChance(float chance, int expected)
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 10), Vector3.Zero);
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.Transform.SetParent(ship.Transform, false);
        ship.smokeFx = smoke;
        ship.destructionSmokeChance = chance;
        ship.ApplyGunDamage(20f);
        // The lingering column is a copy of the ship's smoke, recognised by the suffix that
        // copying adds to its name.
        int copies = ship.GetComponentsInChildren<ParticleSystem>(true).Count(p => p.Name.EndsWith("(Copy)", StringComparison.Ordinal));
        Assert.Equal(expected, copies);
    }

    [Fact]
    public void DamageSmokeStartsBelowHalfHealthAndFireBelowAQuarter()
    {
        using var engine = NewEngine();
        var ship = Make(Type(maxHealth: 100), Vector3.Zero);
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        var fire = new GameObject("Fire").AddComponent<ParticleSystem>();
        foreach (var ps in new[] { smoke, fire })
        {
            // Without play on awake, a playing effect can be put down to the damage.
            ps.PlayOnAwake = false;
            ps.Transform.SetParent(ship.Transform, false);
        }
        ship.smokeFx = smoke;
        ship.fireFx = fire;
        // Health goes 51, then 49, then 24 of 100, which brackets the smoke threshold closely on
        // both sides and then crosses the one for fire.
        ship.ApplyEnemyDamage(49f);
        Assert.False(smoke.IsPlaying);
        ship.ApplyEnemyDamage(2f);
        Assert.True(smoke.IsPlaying);
        Assert.False(fire.IsPlaying);
        ship.ApplyEnemyDamage(25f);
        Assert.True(fire.IsPlaying);
    }
}
