/*
 * Exercises EnemyBulletPool, which launches bullets from a set of reusable copies and flies them
 * at a convoy ship or an oil rig. A test creates the engine first, then a pool and a target,
 * launches, and uses Fly to advance time. A bullet leaves the active count when it arrives, when
 * its time runs out or when its ship is lost, and its slot can then be used again.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class EnemyBulletPoolTests
{
    /// <summary>
    /// With template set to false the pool has nothing to copy, and EnsurePool is still called.
    /// </summary>
    private static EnemyBulletPool Pool(bool template = true)
    {
        var owner = new GameObject("Day");
        var pool = new EnemyBulletPool(owner.Transform);
        if (template) pool.Template = GameObject.CreateTemplate("Bullet");
        pool.EnsurePool();
        return pool;
    }

    /// <summary>A convoy ship far from its safe exit, so bullets keep homing on it.</summary>
    private static Ship Convoy(float speed, Vector3 at, int health = 100)
    {
        var ship = Make(Type(maxHealth: health, speed: speed), at, Flag(hostile: false));
        ship.ConfigureTravelZones(1f, 10000f, -10000f, 0f);
        return ship;
    }

    /// <summary>
    /// The engine steps before the pool, so ships have moved and Time.GameTime is current when the
    /// bullets are updated. A call for 0.04 seconds runs two frames at the default step.
    /// </summary>
    private static void Fly(TestEngine engine, EnemyBulletPool pool, float seconds, float dt = 0.02f)
    {
        for (float t = 0f; t < seconds; t += dt)
        {
            engine.Step(dt);
            pool.Update(Time.GameTime, dt, null);
        }
    }

    [Fact]
    public void ThePoolIsMadeOnceAsNamedSwitchedOffCopiesUnderTheController()
    {
        using var engine = NewEngine();
        var pool = Pool();
        Assert.Equal(16, pool.Bullets.Count);
        Assert.All(pool.Bullets, b =>
        {
            Assert.Equal("Bullet (Enemy Pool)", b.Instance.Name);
            Assert.False(b.Instance.ActiveSelf);
            Assert.Equal("Day", b.Transform.Parent!.Name);
        });
        // A second call must add nothing to the sixteen.
        pool.EnsurePool();
        Assert.Equal(16, pool.Bullets.Count);
    }

    [Fact]
    public void ABulletHomesOnAMovingShipAndDamagesItOnArrival()
    {
        using var engine = NewEngine();
        var pool = Pool();
        var target = Convoy(6f, new Vector3(60f, 0f, 20f));
        Assert.True(pool.TryLaunchConvoy(Vector3.Zero, target, 0.2f, Time.GameTime));
        Assert.Equal(1, pool.ActiveCount);
        Fly(engine, pool, 2f);
        Assert.Equal(0, pool.ActiveCount);
        // Damage is at least 1.
        Assert.Equal(0.99f, target.HealthNormalized, 4);
    }

    [Fact]
    public void ABulletAtAFastTargetAtTheEdgeOfItsRangeExpiresWithoutDamage()
    {
        using var engine = NewEngine();
        var pool = Pool();
        var target = Convoy(80f, new Vector3(-330f, 0f, 0f));
        Assert.True(pool.TryLaunchConvoy(new Vector3(10f, 0f, 0f), target, 10f, Time.GameTime));
        // The bullet is alive at 3.9 seconds and gone by 4.1, which puts its lifetime near four
        // seconds. The full health afterwards shows that it expired rather than hit.
        Fly(engine, pool, 3.9f);
        Assert.Equal(1, pool.ActiveCount);
        Fly(engine, pool, 0.2f);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(1f, target.HealthNormalized);
    }

    [Fact]
    public void MoreThanSixteenBulletsGrowThePoolByOneEachAndItKeepsTheLargerSize()
    {
        using var engine = NewEngine();
        var pool = Pool();
        var target = Make(Type(), new Vector3(200f, 0f, 0f), Flag(hostile: false));
        // No frame runs between launches, so no bullet frees its slot and the last three must each
        // add one: 16 + 3 = 19.
        for (int i = 0; i < 19; i++) Assert.True(pool.TryLaunchConvoy(Vector3.Zero, target, 1f, Time.GameTime));
        Assert.Equal(19, pool.Bullets.Count);
        pool.DeactivateAll();
        Assert.Equal(0, pool.ActiveCount);
        // After DeactivateAll the next launch takes the first free slot, index 0, instead of
        // growing the pool.
        Assert.True(pool.TryLaunchConvoy(Vector3.Zero, target, 1f, Time.GameTime));
        Assert.Equal(19, pool.Bullets.Count);
        Assert.Same(pool.Bullets[0], pool.Bullets.First(b => b.Active));
    }

    [Fact]
    public void ALaunchCloserThanAHundredthStartsUnrotatedAndHitsInItsFirstFlightFrame()
    {
        using var engine = NewEngine();
        var pool = Pool();
        var target = Convoy(0.1f, Vector3.Zero);
        // Measured from the point the bullets aim at, not the ship's position, so the gap is
        // really 0.005. That is too short to give a heading, hence the identity rotation below.
        var origin = target.GetWeaponTargetPosition() + new Vector3(0.005f, 0f, 0f);
        Assert.True(pool.TryLaunchConvoy(origin, target, 5f, Time.GameTime));
        Assert.Equal(Quaternion.Identity, pool.Bullets[0].Transform.Rotation);
        // Exactly one frame at the default step; 5 damage then leaves 95 of 100 health.
        Fly(engine, pool, 0.02f);
        Assert.Equal(0.95f, target.HealthNormalized, 3);
    }

    [Fact]
    public void ABulletVanishesWhenItsShipSinksOrReachesTheSafeExit()
    {
        using var engine = NewEngine();
        var pool = Pool();
        var sinking = Make(Type(maxHealth: 10), new Vector3(80f, 0f, 0f), Flag(hostile: false));
        var leaving = Make(Type(maxHealth: 10), new Vector3(140f, 0f, 40f), Flag(hostile: false));
        leaving.ConfigureTravelZones(1f, 362f, 133f, 0f);
        Assert.True(pool.TryLaunchConvoy(Vector3.Zero, sinking, 1f, Time.GameTime));
        Assert.True(pool.TryLaunchConvoy(Vector3.Zero, leaving, 1f, Time.GameTime));
        // 100 damage against 10 health sinks the ship while its bullet is still in flight.
        sinking.ApplyGunDamage(100f);
        Fly(engine, pool, 0.04f);
        Assert.Equal(0, pool.ActiveCount);
        // Full health shows the second bullet was withdrawn, not spent on a hit.
        Assert.Equal(1f, leaving.HealthNormalized);
        // A ship that has already sunk is refused as a target.
        Assert.False(pool.TryLaunchConvoy(Vector3.Zero, sinking, 1f, Time.GameTime));
    }

    [Fact]
    public void AnOilRigBulletIsSpentOnArrivalEvenWithoutAHud()
    {
        using var engine = NewEngine();
        var pool = Pool();
        // Without a rig the launch is refused and takes no bullet, so the next one uses slot 0.
        Assert.False(pool.TryLaunchOilRig(Vector3.Zero, 3f, hasRig: false, Vector3.Zero, Time.GameTime));
        Assert.True(pool.TryLaunchOilRig(Vector3.Zero, 3f, hasRig: true, new Vector3(0f, 0f, 30f), Time.GameTime));
        Assert.True(pool.Bullets[0].DamagesOilRig);
        Fly(engine, pool, 0.5f);
        Assert.Equal(0, pool.ActiveCount);
        // The flag is cleared with the bullet, so a later convoy launch from this slot does not
        // inherit it.
        Assert.False(pool.Bullets[0].DamagesOilRig);
    }

    [Fact]
    public void WithoutATemplateEveryLaunchFailsAndTheWarningIsLoggedOnce()
    {
        using var engine = NewEngine();
        // Capture starts before the pool is made, so a warning from EnsurePool would be counted
        // too.
        using var log = LogCapture.Start();
        var pool = Pool(template: false);
        var target = Make(Type(), Vector3.Zero, Flag(hostile: false));
        Assert.False(pool.TryLaunchConvoy(Vector3.Zero, target, 1f, 0f));
        Assert.False(pool.TryLaunchOilRig(Vector3.Zero, 1f, hasRig: true, Vector3.Zero, 0f));
        Assert.False(pool.TryLaunchOilRig(Vector3.Zero, 1f, hasRig: false, Vector3.Zero, 0f));
        // Three failed launches, with and without a rig, must leave a single warning between them.
        Assert.Single(log.Warnings, EnemyBulletPool.MissingTemplateWarning);
        Assert.Empty(pool.Bullets);
    }
}
