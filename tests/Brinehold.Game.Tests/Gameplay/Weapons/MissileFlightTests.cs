/*
 * Flies single missiles made from the rig's template, with no launcher, while the test engine
 * advances time in fixed steps. Most tests call Launch, step until a callback has run or a set
 * time has passed, and then compare positions, counters or times. Launch takes two callbacks side
 * by side: the first reports that the missile is finished, the second that it has struck, and
 * swapping them would still compile. The sea lies at height 15 throughout. The remaining tests
 * call the timing and curve calculations directly, without a flight.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class MissileFlightTests
{
    private static readonly Vector3 CameraPos = new(0f, 40f, -60f);

    private static Missile NewMissile()
    {
        var m = EngineObject.Instantiate(WeaponRig.MissileTemplate());
        return m;
    }

    /// <summary>
    /// The seed goes to the test engine, so the same landing rule is tried under three seeds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void An_unlocked_shot_lands_on_the_sea_within_its_accuracy_radius(int seed)
    {
        using var engine = TestEngine.Create(seed);
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var m = NewMissile();
        // The aim point is at height 30, yet the landing is expected at 15: only its x and z steer
        // an unlocked shot.
        var aim = new Vector3(5f, 30f, 60f);
        Vector3? landed = null;
        m.Launch(new MissileData(), aim, cam, null, WeaponPowerupStats.Default, null, () => landed = m.Transform.Position, 0, false);
        engine.StepUntil(() => landed.HasValue, 400, 0.02f);
        var p = landed!.Value;
        Assert.Equal(15f, p.Y, 3);
        float d = MathF.Sqrt((p.X - aim.X) * (p.X - aim.X) + (p.Z - aim.Z) * (p.Z - aim.Z));
        // The radius of 1.2 is what an unmodified MissileData gives; the extra 1e-4 only absorbs
        // float rounding.
        Assert.InRange(d, 0f, 1.2f + 1e-4f);
    }

    [Fact]
    public void A_locked_shot_follows_its_target_without_scatter_and_never_below_the_sea()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var boat = new GameObject("Target Boat");
        boat.Transform.Position = new Vector3(0f, 12f, 60f);
        // The locked point is 1 beyond the boat's origin along z, and the missile must keep that
        // offset as the boat moves.
        var lockData = new TargetLockData(boat.Transform, new Vector3(0f, 12f, 61f));
        var m = NewMissile();
        Vector3? landed = null;
        m.Launch(new MissileData(), lockData, cam, CameraPos, cam.Transform.Rotation, false, null, WeaponPowerupStats.Default, null,
            () => landed = m.Transform.Position, 0, false);
        int frames = 0;
        while (!landed.HasValue && frames++ < 300)
        {
            // The boat moves 0.2 before each step, so the loop ends with it where the missile last
            // saw it. Moving it after the step would put the expected point 0.2 ahead of the
            // landing.
            boat.Transform.Position += new Vector3(10f * 0.02f, 0f, 0f);
            engine.Step(0.02f);
        }
        var expected = boat.Transform.Position + new Vector3(0f, 0f, 1f);
        Assert.Equal(expected.X, landed!.Value.X, 3);
        Assert.Equal(expected.Z, landed.Value.Z, 3);
        // Boat and lock point are both at height 12, under the sea, so a landing at 15 shows that
        // the height is held at the surface.
        Assert.Equal(15f, landed.Value.Y, 3);
    }

    [Fact]
    public void A_lock_on_a_pooled_ship_is_lost_when_it_escapes_and_its_copy_respawns_elsewhere()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var template = GameObject.CreateTemplate("Pooled Boat");
        var pool = new SimplePool<Ship>(template.AddComponent<Ship>(), null, 1);
        var ship = pool.Get();
        ship.Transform.Position = new Vector3(0f, 12f, 60f);
        var lostPoint = new Vector3(0f, 12f, 61f);
        // The lock keeps both the ship's transform and this point, which it falls back on once the
        // ship is gone.
        var lockData = new TargetLockData(ship.Transform, lostPoint);
        Assert.True(lockData.HasTarget);
        Assert.Same(ship, lockData.ShipTarget);
        var m = NewMissile();
        Vector3? landed = null;
        m.Launch(new MissileData(), lockData, cam, CameraPos, cam.Transform.Rotation, false, null, WeaponPowerupStats.Default, null,
            () => landed = m.Transform.Position, 0, false);
        engine.Step(0.02f);
        engine.Step(0.02f);

        // The ship escapes: straight back to the pool, and the pool hands the same copy out first, far away.
        pool.Release(ship, deactivating: false);
        // The lock is lost at the moment of release, before any engine step.
        Assert.False(lockData.HasTarget);
        var respawned = pool.Get();
        Assert.Same(ship, respawned);
        respawned.Transform.Position = new Vector3(-200f, 12f, 300f);
        // The respawned ship is the very same object with the same transform, so a lock that only
        // checked its reference would come alive again here and pull the missile to the new
        // position.
        Assert.False(lockData.HasTarget);
        Assert.Null(lockData.ShipTarget);
        Assert.Equal(lostPoint, lockData.CurrentPoint);

        engine.StepUntil(() => landed.HasValue, 400, 0.02f);
        Assert.Equal(lostPoint.X, landed!.Value.X, 3);
        Assert.Equal(lostPoint.Z, landed.Value.Z, 3);
        // A lock made in the new life follows the new ship.
        Assert.True(new TargetLockData(respawned.Transform, respawned.Transform.Position).HasTarget);
    }

    [Fact]
    public void A_step_left_over_from_an_earlier_flight_has_no_effect_on_the_next()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var m = NewMissile();
        int firstImpact = 0, firstDone = 0, secondImpact = 0, secondDone = 0;
        m.Launch(new MissileData(), new Vector3(0f, 15f, 60f), cam, null, WeaponPowerupStats.Default, () => firstDone++, () => firstImpact++, 0, false);
        int firstGen = m.FlightGeneration;
        // Twenty frames of 0.02 s make 0.4 s, well short of the 1.4 s default fall, so the reset
        // catches the missile in mid-air.
        engine.StepFrames(20, 0.02f);
        m.ResetForPool();
        Assert.False(m.IsCurrentFlight(firstGen));
        m.Launch(new MissileData(), new Vector3(10f, 15f, 80f), cam, null, WeaponPowerupStats.Default, () => secondDone++, () => secondImpact++, 0, false);
        // The number rises by at least two across a reset and a relaunch, so a step holding the
        // first number matches neither the idle missile nor its next flight.
        Assert.True(m.FlightGeneration > firstGen + 1);
        engine.StepSeconds(8f, 0.05f);
        // A reset drops the first flight's callbacks without running them; only the second flight
        // reports, once each.
        Assert.Equal((0, 0), (firstImpact, firstDone));
        Assert.Equal((1, 1), (secondImpact, secondDone));
    }

    [Fact]
    public void A_missile_switched_off_mid_flight_reports_once_each_and_releases_while_deactivating()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var m = NewMissile();
        int impacts = 0, completes = 0;
        bool deactivatingSeen = false;
        // IsDeactivating is read inside the completion callback because it holds only during the
        // switch-off and is false again by the end of the test.
        m.Launch(new MissileData(), new Vector3(0f, 15f, 60f), cam, null, WeaponPowerupStats.Default,
            () => { completes++; deactivatingSeen = m.IsDeactivating; }, () => impacts++, 0, false);
        engine.StepFrames(10, 0.02f);
        // The first switch-off ends the flight and reports it; switching on and off again must add
        // nothing to either counter.
        m.GameObject.SetActive(false);
        m.GameObject.SetActive(true);
        m.GameObject.SetActive(false);
        engine.StepSeconds(6f, 0.05f);
        Assert.Equal(1, impacts);
        Assert.Equal(1, completes);
        Assert.True(deactivatingSeen);
        Assert.False(m.IsDeactivating);
    }

    [Fact]
    public void A_surface_miss_sinks_for_its_authored_time_before_it_is_released()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var m = NewMissile();
        // With no extra wait for the trail, the sink alone separates the impact from the
        // completion, so the difference between the two times is its duration.
        var data = new MissileData { UnderwaterSinkDepth = 18f, UnderwaterSinkDuration = 2.2f, TrailFadeExtraWait = 0f };
        float? impactAt = null, doneAt = null;
        m.Launch(data, new Vector3(0f, 15f, 60f), cam, null, WeaponPowerupStats.Default, () => doneAt = Time.GameTime, () => impactAt = Time.GameTime, 0, false);
        engine.StepSeconds(6f, 0.01f);
        Assert.Equal(2.2f, doneAt!.Value - impactAt!.Value, 1);
        // The missile sinks 18 from the surface at 15 and so ends at -3.
        Assert.Equal(15f - 18f, m.Transform.Position.Y, 3);
    }

    /// <summary>
    /// A bias of 0 returns u unchanged, as 0.3 shows. A bias of 0.42 passes through 0.42 at u 0.42
    /// and still reaches 1, while a bias of 1 ends at 0.42 even for u 1. Results are compared to
    /// two decimals, which is why u 0.99 may share the value for u 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(0.42f, 0.42f, 0.42f)]
    [InlineData(0.42f, 1f, 1f)]
    [InlineData(0.42f, 0f, 0f)]
    [InlineData(1f, 0.99f, 0.42f)]
    [InlineData(1f, 1f, 0.42f)]
    public void The_curve_parameter_covers_the_boost_share_first(float bias, float u, float expected)
    {
        Assert.Equal(expected, Missile.CurveParameter(u, bias), 2);
    }

    [Fact]
    public void With_full_boost_bias_the_curve_never_passes_its_boost_part()
    {
        // Repeated addition of 0.05 may miss u 1 by a rounding error; the cases above cover
        // exactly 1 at this bias.
        for (float u = 0f; u <= 1f; u += 0.05f) Assert.InRange(Missile.CurveParameter(u, 1f), 0f, 0.42f + 1e-5f);
    }

    [Fact]
    public void A_missile_recycled_while_the_enemy_shot_closes_in_leaves_no_beam_or_projectile_behind()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(CameraPos, new Vector3(0f, 15f, 40f));
        var gunship = new GameObject("Gunship");
        gunship.Transform.Position = new Vector3(0f, 15f, 60f);
        gunship.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 12f);
        gunship.AddComponent<Ship>();
        var template = WeaponRig.MissileTemplate();
        // The round is set on the template before it is instantiated, so that the clone carries
        // it.
        template.interceptProjectileFxPrefab = GameObject.CreateTemplate("Enemy Round");
        var m = EngineObject.Instantiate(template);
        // A chance of 1 makes the interception certain, and an accuracy radius of 0 keeps the shot
        // aimed at the gunship.
        m.Launch(new MissileData { InterceptChance = 1f, AccuracyRadius = 0f }, new Vector3(0f, 15f, 60f), cam, null, WeaponPowerupStats.Default,
            null, null, 0, false);

        // Stops as soon as the beam exists, so the reset comes in the middle of the interception.
        // Finding both objects first gives the later null checks their meaning.
        engine.StepUntil(() => GameObject.Find("Enemy Intercept Beam") is not null, 400, 0.02f);
        Assert.NotNull(GameObject.Find("Enemy Intercept Beam"));
        Assert.NotNull(GameObject.Find("Enemy Round(Clone)"));

        m.ResetForPool();
        engine.Step(0.02f);
        Assert.Null(GameObject.Find("Enemy Intercept Beam"));
        Assert.Null(GameObject.Find("Enemy Round(Clone)"));
    }

    /// <summary>
    /// With the whole 1.4 s left the interception takes 0.8 s. After 1.0 s there is 0.4 s left and
    /// 0.35 is expected, just short of the impact. After 1.3 s only 0.1 s is left, and the floor of
    /// 0.25 wins although it outlasts the flight.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.4f, 0.8f)]
    [InlineData(1.0f, 1.4f, 0.35f)]
    [InlineData(1.3f, 1.4f, 0.25f)]
    public void The_tracked_interception_is_cut_to_the_flight_left_but_never_below_a_quarter_second(float elapsed, float fall, float expected)
    {
        using var engine = TestEngine.Create();
        var m = new GameObject("m").AddComponent<Missile>();
        Assert.Equal(expected, m.GetTrackedInterceptDuration(elapsed, fall), 3);
    }

    /// <summary>
    /// The plain arc takes 1.4 s divided by the speed, at 50 as at 900. The aircraft run takes 3 s
    /// at distance 100, 3.333 s at 700 and 4 s at 2000. Speed 4 would cut those 4 s to 1 s, but the
    /// result stays at 2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 50f, 1.4f)]
    [InlineData(false, 2f, 900f, 0.7f)]
    [InlineData(true, 1f, 100f, 3f)]
    [InlineData(true, 1f, 700f, 3.333f)]
    [InlineData(true, 1f, 2000f, 4f)]
    [InlineData(true, 4f, 2000f, 2f)]
    public void Flight_time_of_the_arc_ignores_distance_and_the_aircraft_run_follows_it(bool aircraft, float speed, float distance, float expected)
    {
        using var engine = TestEngine.Create();
        var m = new GameObject("m").AddComponent<Missile>();
        Assert.Equal(expected, m.GetFlightDuration(new MissileData(), speed, distance, aircraft), 2);
    }
}
