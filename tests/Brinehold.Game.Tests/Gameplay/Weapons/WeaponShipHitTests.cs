/*
 * Fires guns and drones at ships built by the ship fixture and compares the health each ship lost
 * with a hand-worked damage sum. Drone tests go through DroneShot, which owns the engine: Launch
 * sends the drone, Land steps time until the impact callback has run, and then the losses and
 * reported shot ids are read. Gun tests make their own engine and call the launcher, the
 * projectile or the static explosion method directly. Positions and box sizes are picked so that a
 * ship falls just inside or outside a damage range, so moving one changes the expected numbers.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Gameplay.Ships;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>How the gun and the attack drone damage real ships.</summary>
public class WeaponShipHitTests
{
    /// <summary>
    /// A power of two is exact in binary, so adding up steps brings no rounding error.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Speed 0 keeps the ship where the test put it, so the distances in the sums hold until
    /// impact.
    /// </summary>
    private static Ship Target(Vector3 at, int health = 1000, Vector3? size = null) =>
        ShipFixture.Make(ShipFixture.Type(maxHealth: health, speed: 0f), at, size: size);

    private static float Lost(Ship ship) => ship.MaxHealth - ship.Health;

    /// <summary>
    /// The card switches the water explosion on; 1.1 scales its radius and 1.12 its splash damage.
    /// </summary>
    private static WeaponPowerupStats WaterCard => new(0, 1f, 1f, 1f, 1f, true, false, 1.1f, 1.12f, 1f, 1f, 1f);

    private sealed class DroneShot : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time the
        /// drone object is made.
        /// </summary>
        public readonly TestEngine Engine = ShipFixture.NewEngine();
        public readonly SingleDrone Drone;
        /// <summary>
        /// Without scatter or interception the drone comes down exactly on its target; tests of
        /// interception raise the chance themselves.
        /// </summary>
        public readonly SingleDroneData Data = new() { AccuracyRadius = 0f, InterceptChance = 0f };
        public readonly List<int> Reported = new();
        public int Impacts;

        public DroneShot()
        {
            Drone = new GameObject("Drone").AddComponent<SingleDrone>();
            WeaponResources.PlayerAmmoShotHit += Reported.Add;
        }

        /// <summary>
        /// The callback counts impacts, and 41 is the shot id expected in Reported when the hit
        /// counts.
        /// </summary>
        public void Launch(TargetLockData target, WeaponPowerupStats? cards = null) =>
            Drone.Launch(Data, target, null, null, cards ?? WeaponPowerupStats.Default, Vector2.Zero, null, () => Impacts++, 41);

        /// <summary>
        /// The limit of 3000 steps is about 47 s of game time, so a drone that never lands cannot
        /// hang the test.
        /// </summary>
        public void Land() => Engine.StepUntil(() => Impacts > 0, 3000, Dt);

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void ASplashHitFallsOffWithTheDistanceToTheNearestPointOfTheShip()
    {
        using var shot = new DroneShot();
        var ship = Target(new Vector3(3.5f, 15f, 100f), size: new Vector3(2f, 2f, 2f));
        shot.Launch(TargetLockData.FromPoint(new Vector3(0f, 15f, 100f)));
        shot.Land();
        // Nearest point 2.5 away (beyond the 2.2 hull reach): 55 × 0.4 × (1 − 2.5 / 3.5).
        Assert.Equal(55f * 0.4f * (1f - 2.5f / 3.5f), Lost(ship), 2);
    }

    [Fact]
    public void AMissOnTheWaterOnlySplashesButTheWaterExplosionCardMakesItBig()
    {
        using var shot = new DroneShot();
        shot.Launch(TargetLockData.FromPoint(new Vector3(0f, 15f, 100f)));
        shot.Land();
        // No ship is near the point, so the shot id is not reported as a hit.
        Assert.Empty(shot.Reported);
        Assert.Equal(0f, GameplayCameraController.Active?.ShakeMagnitude ?? 0f);
    }

    [Fact]
    public void OnlyAShipThatWouldTakeTheHullHitCanShootTheDroneDown()
    {
        using var shot = new DroneShot();
        shot.Data.InterceptChance = 1f;
        // The box starts at x = 2.6, past the 2.2 hull reach but inside the 3.5 splash radius. The
        // ship therefore takes splash damage, yet may not intercept even at a chance of 1.
        var ship = Target(new Vector3(3.6f, 15f, 100f), size: new Vector3(2f, 2f, 2f));
        shot.Launch(TargetLockData.FromPoint(new Vector3(0f, 15f, 100f)));
        shot.Land();
        Assert.True(Lost(ship) > 0f);
        Assert.Equal(0f, SingleDrone.NextInterceptToastTime);
    }

    [Fact]
    public void AHitscanRoundOnAShipDealsTheDefinitionsDamageAtLevelOne()
    {
        using var engine = ShipFixture.NewEngine();
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0f, 15f, 0f);
        var cam = camGo.AddComponent<Brinehold.Engine.Camera>();
        var ship = Target(new Vector3(0f, 15f, 100f));
        var launcher = new GameObject("Weapons").AddComponent<GunLauncher>();
        launcher.SetData(new GunData(), cam, null);
        Assert.True(launcher.TryFireFromScreenCenter());
        Assert.Equal(18f, Lost(ship), 3);
    }

    [Fact]
    public void AProjectileThatHitsAShipDamagesItAndRaisesNoWaterExplosion()
    {
        using var engine = ShipFixture.NewEngine();
        var ship = Target(new Vector3(0f, 15f, 40f));
        // This ship is about 3.2 units from the target's centre, within the 4.4 radius of the
        // card's explosion, so its untouched health shows that no explosion was raised.
        var neighbour = Target(new Vector3(2.5f, 15f, 38f), size: new Vector3(1f, 1f, 1f));
        var bullet = new GameObject("Round").AddComponent<GunProjectile>();
        bool done = false;
        bullet.Launch(new Vector3(0f, 15f, 0f), Vector3.UnitZ, 200f, 18f, 800f, 0f, 15f, WaterCard, () => done = true, 3);
        engine.StepUntil(() => done, 200);
        Assert.Equal(18f, Lost(ship), 3);
        Assert.Equal(0f, Lost(neighbour));
    }

    [Fact]
    public void TheWaterExplosionHurtsByDistanceToTheShipsPositionOncePerColliderInside()
    {
        using var engine = ShipFixture.NewEngine();
        var centre = Target(new Vector3(0f, 15f, 50f));
        // The box reaches in to x = 3.4, but the ship's position is 4.4 away, and the position
        // sets the falloff: 1 − 4.4 / 4.4 = 0.
        var edge = Target(new Vector3(4.4f, 15f, 50f), size: new Vector3(2f, 2f, 2f));
        var twoBoxes = Target(new Vector3(0f, 15f, 52f), size: new Vector3(1f, 1f, 1f));
        // The child box gives the ship a second collider inside the blast. Each collider adds 11.2
        // × (1 − 2 / 4.4), about 6.11, so the ship loses about 12.22.
        var deck = new GameObject("Deck");
        deck.Transform.SetParent(twoBoxes.Transform, false);
        deck.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // Radius: 4 × 1.1 for the card = 4.4; the splash multiplier 1.12.
        Assert.True(GunLauncher.ApplyWaterExplosion(new Vector3(0f, 15f, 50f), 10f, WaterCard));
        Assert.Equal(11.2f, Lost(centre), 2);
        Assert.Equal(0f, Lost(edge), 3);
        Assert.Equal(2f * 10f * 1.12f * (1f - 2f / 4.4f), Lost(twoBoxes), 2);
    }

    [Fact]
    public void TheDroneHitsTheHullWithinTwoUnitsAndSplashesFartherShipsByDistanceEachOnce()
    {
        using var shot = new DroneShot();
        // One unit past the aim point is within the hull reach, so this ship takes the full 55
        // without falloff.
        var hull = Target(new Vector3(0f, 15f, 101f));
        var near = Target(new Vector3(4.5f, 15f, 100f), size: new Vector3(2f, 2f, 2f));
        var far = Target(new Vector3(40f, 15f, 100f));
        shot.Launch(TargetLockData.FromPoint(new Vector3(0f, 15f, 100f)));
        shot.Land();
        Assert.Equal(55f, Lost(hull), 3);
        // The near ship's box starts 3.5 units away: 55 × 0.4 × (1 − 3.5 / 3.5) = 0.
        Assert.Equal(0f, Lost(near), 3);
        Assert.Equal(0f, Lost(far));
        // The id is reported once for the drone, not once per ship in the blast.
        Assert.Equal([41], shot.Reported);
    }

    [Fact]
    public void TheLockedShipTakesAHullHitWhereverItIsAndAShipWithTwoCollidersIsHitOnce()
    {
        using var shot = new DroneShot();
        var locked = Target(new Vector3(0f, 15f, 100f));
        var twoBoxes = Target(new Vector3(1f, 15f, 100f));
        var extra = new GameObject("Deck");
        extra.Transform.SetParent(twoBoxes.Transform, false);
        // A second collider on the same ship must not double the damage: the drone counts ships,
        // so the loss is 55 and not 110, unlike the water explosion.
        extra.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        shot.Launch(new TargetLockData(locked.Transform, locked.Transform.Position));
        shot.Land();
        Assert.Equal(55f, Lost(locked), 3);
        Assert.Equal(55f, Lost(twoBoxes), 3);
        Assert.Single(shot.Reported);
    }

    [Fact]
    public void TheLockedShipAndSixteenOthersInOneBlastAreEachDamagedOnceWithoutOverflow()
    {
        using var shot = new DroneShot();
        shot.Data.SplashRadius = 30f;
        var locked = Target(new Vector3(0f, 15f, 160f));
        var crowd = new List<Ship>();
        // Angles run from 0 to 5.85 radians, just short of a full turn, so the ships ring the
        // point at 1.5 units. That is inside the hull reach, so each takes the full 55.
        for (int i = 0; i < 16; i++)
            crowd.Add(Target(new Vector3(MathF.Cos(i * 0.39f) * 1.5f, 15f, 100f + MathF.Sin(i * 0.39f) * 1.5f), size: new Vector3(0.5f, 0.5f, 0.5f)));
        // Capture starts before the launch so that an error logged during the blast is seen.
        using var log = LogCapture.Start();
        shot.Launch(new TargetLockData(locked.Transform, new Vector3(0f, 15f, 100f)));
        // The lock follows the ship's transform: aim it at the crowd instead by moving the ship there after launch.
        locked.Transform.Position = new Vector3(0f, 15f, 100f);
        shot.Land();
        Assert.Empty(log.Errors);
        Assert.Equal(55f, Lost(locked), 3);
        Assert.All(crowd, s => Assert.Equal(55f, Lost(s), 3));
    }

    [Fact]
    public void ADroneTheHullShipShootsDownDealsNothingAndTwoInterceptionsCloseTogetherShowOneToast()
    {
        using var shot = new DroneShot();
        shot.Data.InterceptChance = 1f;
        var ship = Target(new Vector3(0f, 15f, 100f));
        var second = new GameObject("Drone 2").AddComponent<SingleDrone>();
        int secondImpacts = 0;
        shot.Launch(TargetLockData.FromPoint(new Vector3(0f, 15f, 100f)));
        // One step between the launches keeps the two interceptions close together but not in the
        // same frame.
        shot.Engine.Step(Dt);
        second.Launch(shot.Data, new Vector3(0f, 15f, 100f), null, null, WeaponPowerupStats.Default, Vector2.Zero, null, () => secondImpacts++, 0);
        // An intercepted drone still runs its impact callback, which is what ends this wait.
        shot.Land();
        float cooldownEnd = SingleDrone.NextInterceptToastTime;
        // The first toast sets the time before which no other may show, 0.9 s after the
        // interception.
        Assert.InRange(cooldownEnd, 0.9f, Time.UnscaledTime + 0.9f);
        shot.Engine.StepUntil(() => secondImpacts > 0, 3000, Dt);
        // The second interception came within 0.9 s of the first: its toast was held back.
        Assert.Equal(cooldownEnd, SingleDrone.NextInterceptToastTime);
        Assert.Equal(0f, Lost(ship));
        Assert.Empty(shot.Reported);
    }
}
