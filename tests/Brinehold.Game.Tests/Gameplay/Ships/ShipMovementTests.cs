/*
 * Steps ships through short simulated voyages and compares speed, position, zone and avoidance
 * state with values worked out by hand. The usual path is to open an engine, build a ship type,
 * change its movement settings, make the ship from it, step time and read the ship's public state.
 * The engine has to be open before a ship is made, and the type is set up before it is handed
 * over. Step lengths matter, because many expected values are speed times time, and tolerances
 * cover what one or two steps can add. The builders NewEngine, Type, Make and Bare come from the
 * statically imported fixture.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class ShipMovementTests
{
    /// <summary>
    /// The edges are given in the same order for both directions, so the ship must decide from its
    /// heading which one it enters by. Sailing left from 400 it meets 362 first and leaves at 133;
    /// sailing right from 100 it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(false, 400f, 362f, 133f)]
    [InlineData(true, 100f, 133f, 362f)]
    public void TravelZonesEnterAndExitInTheSailingDirection(bool sailRight, float startX, float enterX, float exitX)
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 40f), new Vector3(startX, 0f, 0f), sailRight: sailRight);
        ship.ConfigureTravelZones(1f, 362f, 133f, 0f);
        Assert.Equal(Ship.TravelZone.Approaching, ship.CurrentTravelZone);
        // Multiplying by the heading makes the distance past an edge positive both ways. At speed
        // 40 and 0.02 s a step covers 0.8, so two steps give the 1.6 limit.
        float dir = sailRight ? 1f : -1f;
        engine.StepUntil(() => ship.CurrentTravelZone == Ship.TravelZone.Playable, 2000, 0.02f);
        // The zone is read before the frame's move, so a ship is at most two steps past the edge.
        Assert.InRange(dir * (ship.Transform.Position.X - enterX), 0f, 1.6f);
        engine.StepUntil(() => ship.CurrentTravelZone == Ship.TravelZone.Departing, 2000, 0.02f);
        Assert.InRange(dir * (ship.Transform.Position.X - exitX), 0f, 1.6f);
        Assert.True(ship.HasReachedSafeExit);
        Assert.Equal(1f, ship.TravelProgress01);
    }

    /// <summary>
    /// Off screen the speed is 10 * 2.5 = 25. From X 370 the first 0.1 s step covers 2.5 and ends
    /// at 367.5, still outside the edge at 362. StepUntil stops on the first frame in the playable
    /// zone, so reading 10 there leaves no room for a blend.
    /// </summary>
    [Fact]
    public void AZeroTransitionSwitchesBetweenTheOffScreenAndPlayableSpeedsAtOnce()
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 10f), new Vector3(370f, 0f, 0f));
        ship.ConfigureTravelZones(2.5f, 362f, 133f, 0f);
        engine.Step(0.1f);
        Assert.Equal(25f, ship.CurrentSpeed, 3);
        engine.StepUntil(() => ship.CurrentTravelZone == Ship.TravelZone.Playable, 100, 0.1f);
        Assert.Equal(10f, ship.CurrentSpeed, 3);
    }

    /// <summary>
    /// The speed falls from 4 * 2.5 = 10 to 4 over 0.85 s. Twenty samples of 0.05 s span one
    /// second, so the last one lies past the end of the blend.
    /// </summary>
    [Fact]
    public void TheZoneSpeedBlendsSmoothlyOverTheTransition()
    {
        using var engine = NewEngine();
        var ship = Make(Type(speed: 4f), new Vector3(363f, 0f, 0f));
        ship.ConfigureTravelZones(2.5f, 362f, 133f, 0.85f);
        engine.StepUntil(() => ship.CurrentTravelZone == Ship.TravelZone.Playable, 100, 0.05f);
        var speeds = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            engine.Step(0.05f);
            speeds.Add(ship.CurrentSpeed);
        }
        // Pairs each sample with its successor to prove the speed does not rise again; 1e-4
        // absorbs float rounding.
        Assert.All(speeds.Zip(speeds.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-4f));
        Assert.Equal(4f, speeds[^1], 3);
        // An immediate switch would already read 4 here, so this is the check that tells a blend
        // from a jump.
        Assert.True(speeds[0] > 4.5f);
    }

    /// <summary>
    /// The bonus of 0.5 grows with time: 4 * 1.5 = 6 at 12 s, still 6 at 20 s, and half the bonus
    /// at 6 s gives 4 * 1.25 = 5. Constant mode must ignore the same two settings and stay at 4.
    /// </summary>
    [Theory]
    [InlineData(ShipSpeedMode.AccelerateOverTime, 12f, 6f)]
    [InlineData(ShipSpeedMode.AccelerateOverTime, 20f, 6f)]
    [InlineData(ShipSpeedMode.AccelerateOverTime, 6f, 5f)]
    [InlineData(ShipSpeedMode.Constant, 20f, 4f)]
    public void AccelerationReachesItsBonusAtItsTimeAndStaysThere(ShipSpeedMode mode, float seconds, float expected)
    {
        using var engine = NewEngine();
        var type = Type(speed: 4f);
        type.SpeedMode = mode;
        type.AccelerationBonus = 0.5f;
        type.AccelerationSeconds = 12f;
        var ship = Make(type, new Vector3(0f, 0f, 0f));
        engine.StepSeconds(seconds, 0.05f);
        Assert.Equal(expected, ship.CurrentSpeed, 1);
    }

    /// <summary>
    /// An amount of 1 swings the speed by its full base value, from 4 - 4 = 0 to 4 + 4 = 8. The
    /// steps are 0.01 s so that a sample falls close enough to the low point to read under 0.01.
    /// </summary>
    [Fact]
    public void AFullPulseTouchesZeroOncePerCycleAndNeverGoesNegative()
    {
        using var engine = NewEngine();
        var type = Type(speed: 4f);
        type.SpeedMode = ShipSpeedMode.Pulse;
        type.SpeedPulseAmount = 1f;
        type.SpeedPulseFrequency = 0.5f;
        var ship = Make(type, Vector3.Zero);
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 400; i++)
        {
            engine.Step(0.01f);
            min = MathF.Min(min, ship.CurrentSpeed);
            max = MathF.Max(max, ship.CurrentSpeed);
        }
        Assert.InRange(min, 0f, 0.01f);
        Assert.Equal(8f, max, 1);
    }

    /// <summary>
    /// Times the straight stretches between turns. At side speed 2 the first leg of 2 s covers 4
    /// units, the amplitude, and the later legs of 4 s cover 8, from one side to the other.
    /// </summary>
    [Fact]
    public void AZigZagWithFrequencyQuarterAndAmplitudeFourSailsFourSecondLegsAfterATwoSecondFirstLegAtSideSpeedTwo()
    {
        using var engine = NewEngine();
        var type = Type(speed: 4f);
        type.PathMode = ShipPathMode.ZigZag;
        type.PathAmplitude = 4f;
        type.PathFrequency = 0.25f;
        type.ZigZagRotationChangeDegreesPerSecond = 90f;
        var ship = Make(type, Vector3.Zero);
        Assert.True(ship.ZigZagTurning);
        var legs = new List<float>();
        // A negative start means no leg has begun yet, since the ship starts out in a turn.
        float legStart = -1f, lastZ = 0f, sideAtLegEnd = 0f;
        const float dt = 0.01f;
        for (int i = 0; i < 3000 && legs.Count < 3; i++)
        {
            // The turning state is read before and after the step, so a change between the two
            // marks the start or end of a leg in exactly that step.
            bool turning = ship.ZigZagTurning;
            engine.Step(dt);
            float z = ship.Transform.Position.Z;
            if (turning && !ship.ZigZagTurning) legStart = Time.GameTime;
            if (!turning && ship.ZigZagTurning && legStart >= 0f)
            {
                legs.Add(Time.GameTime - legStart);
                // Side speed over the step that ended the leg, which is why lastZ is updated after
                // this check.
                sideAtLegEnd = MathF.Abs(z - lastZ) / dt;
            }
            lastZ = z;
        }
        // The loop gives up after 3000 steps, or 30 s, so a ship that stops turning fails here and
        // does not hang the test.
        Assert.Equal(3, legs.Count);
        Assert.Equal(2f, legs[0], 1);
        Assert.Equal(4f, legs[1], 1);
        Assert.Equal(4f, legs[2], 1);
        Assert.Equal(2f, sideAtLegEnd, 1);
    }

    /// <summary>
    /// Zero frequency would make a leg endless, so the path must fall back to a straight line
    /// despite the amplitude: Z stays at 3 and X reaches -4 * 5 = -20.
    /// </summary>
    [Fact]
    public void AZigZagWithoutFrequencySailsStraight()
    {
        using var engine = NewEngine();
        var type = Type(speed: 4f);
        type.PathMode = ShipPathMode.ZigZag;
        type.PathAmplitude = 4f;
        type.PathFrequency = 0f;
        var ship = Make(type, new Vector3(0f, 0f, 3f));
        engine.StepSeconds(5f, 0.05f);
        Assert.Equal(3f, ship.Transform.Position.Z, 4);
        Assert.Equal(-20f, ship.Transform.Position.X, 1);
    }

    /// <summary>
    /// A random phase may start the wave anywhere, yet the ship must not jump off its lane at Z 7.
    /// The tiny first step leaves almost no time for real movement, so an offset there would come
    /// from the phase.
    /// </summary>
    [Fact]
    public void ASineWavePathStartsOnItsLane()
    {
        using var engine = NewEngine();
        var type = Type(speed: 4f);
        type.PathMode = ShipPathMode.SineWave;
        type.PathAmplitude = 3f;
        type.PathFrequency = 0.5f;
        type.RandomizePathPhase = true;
        var ship = Make(type, new Vector3(0f, 0f, 7f));
        engine.Step(0.001f);
        Assert.Equal(7f, ship.Transform.Position.Z, 1);
        float maxDev = 0f;
        for (int i = 0; i < 200; i++)
        {
            engine.Step(0.02f);
            maxDev = MathF.Max(maxDev, MathF.Abs(ship.Transform.Position.Z - 7f));
        }
        // Measured from a start on a crest, a wave of amplitude 3 can reach 6 to one side, hence
        // an upper limit of twice the amplitude.
        Assert.InRange(maxDev, 2f, 6.01f);
    }

    /// <summary>
    /// Ship type with avoidance switched on. The side spacing of 4 is the number behind the 2.175
    /// offsets and the 4 unit gap checked below, and the side limit of 18 leaves ample room for
    /// both.
    /// </summary>
    private static ShipData Avoider(float speed)
    {
        var t = Type(speed: speed, avoid: true);
        t.AvoidanceSideSpacing = 4f;
        t.AvoidanceForwardSpacing = 12f;
        t.AvoidanceSideStepSpeed = 6f;
        t.AvoidanceMaxSideOffset = 18f;
        t.AvoidanceCheckInterval = 0.1f;
        return t;
    }

    /// <summary>
    /// The ships start 120 apart and close at 8 units a second, so they pass after about 15 s.
    /// </summary>
    [Fact]
    public void TwoShipsMeetingHeadOnInOneLaneEachStepAsideByHalfTheClearanceInOppositeDirections()
    {
        using var engine = NewEngine();
        var west = Make(Avoider(4f), new Vector3(60f, 0f, 0f));
        var east = Make(Avoider(4f), new Vector3(-60f, 0f, 0f), sailRight: true);
        engine.StepUntil(() => west.Transform.Position.X <= east.Transform.Position.X, 2000, 0.02f);
        // Side clearance is max(4, 1 + 1 + 0.5) = 4; each moves (4 + 0.35) / 2 away from the shared line.
        Assert.Equal(-2.175f, west.Transform.Position.Z, 1);
        Assert.Equal(2.175f, east.Transform.Position.Z, 1);
        Assert.Same(east, west.AvoidancePartner);
        // Another 15 s puts them about 120 apart again, enough for the partner to be dropped and
        // the ship to return to its lane.
        engine.StepSeconds(15f, 0.02f);
        Assert.Null(west.AvoidancePartner);
        Assert.Equal(0f, west.Transform.Position.Z, 1);
    }

    /// <summary>
    /// With equal Z neither ship is nearer to one side, so position cannot settle the choice; the
    /// ship made first takes the negative side. After 4 s they are still about 48 apart, so the
    /// sides are chosen well before they meet.
    /// </summary>
    [Fact]
    public void ShipsAtTheSameZChooseTheirSidesByCreationOrder()
    {
        using var engine = NewEngine();
        var first = Make(Avoider(4f), new Vector3(40f, 0f, 0f));
        var second = Make(Avoider(4f), new Vector3(-40f, 0f, 0f), sailRight: true);
        engine.StepSeconds(4f, 0.02f);
        Assert.True(first.AvoidanceOffset < 0f);
        Assert.True(second.AvoidanceOffset > 0f);
    }

    /// <summary>
    /// A side limit of 0 rules out overtaking, which leaves slowing down. Unchecked, the follower
    /// would close the gap of 30 at 4 units a second and be level after 7.5 s; the speed check
    /// starts after frame 400, about 8 s in, while the order of the ships is checked from the first
    /// frame.
    /// </summary>
    [Fact]
    public void AShipBehindASlowerOneWithNoRoomToPassNeverExceedsTheLeadersSpeed()
    {
        using var engine = NewEngine();
        var slow = Avoider(2f);
        slow.AvoidanceMaxSideOffset = 0f;
        var fast = Avoider(6f);
        fast.AvoidanceMaxSideOffset = 0f;
        var leader = Make(slow, new Vector3(0f, 0f, 0f));
        var follower = Make(fast, new Vector3(30f, 0f, 0f));
        for (int i = 0; i < 1500; i++)
        {
            engine.Step(0.02f);
            if (i > 400) Assert.True(follower.CurrentSpeed <= leader.CurrentSpeed + 1e-4f, $"frame {i}: {follower.CurrentSpeed}");
            Assert.True(follower.Transform.Position.X > leader.Transform.Position.X);
        }
        Assert.Same(leader, follower.AvoidancePartner);
    }

    /// <summary>
    /// No step is run, so the move has to happen while the second ship is being made. It alone
    /// gives way: the gap grows from 1 to the side spacing of 4 and the live ship stays at Z 0.
    /// </summary>
    [Fact]
    public void ASpawnInsideALiveShipIsMovedSidewaysOutOfIt()
    {
        using var engine = NewEngine();
        var first = Make(Avoider(4f), new Vector3(0f, 0f, 0f));
        var second = Make(Avoider(4f), new Vector3(1f, 0f, 1f));
        Assert.True(MathF.Abs(second.Transform.Position.Z - first.Transform.Position.Z) >= 4f - 1e-4f);
        Assert.Equal(0f, first.Transform.Position.Z);
    }

    /// <summary>
    /// The water lies at Y 15, so an altitude of 20 puts the ship at 35. Bobbing is set to 0 to
    /// keep that height exact.
    /// </summary>
    [Fact]
    public void AFlyingTypeIsLiftedToItsAltitudeAndItsShadowStaysOnTheWater()
    {
        using var engine = NewEngine();
        var type = Type(mode: EnemyMovementMode.Flying);
        type.FlightAltitudeAboveWater = 20f;
        type.FlightBobAmount = 0f;
        // Bare leaves configuring to the test, so the shadow and its collider are in place when
        // Configure runs.
        var ship = Bare(new Vector3(0f, 0f, 0f));
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(ship.Transform, false);
        var collider = shadow.AddComponent<BoxCollider>();
        ship.shadowBlob = shadow.Transform;
        ship.Configure(type, null);
        Assert.Equal(35f, ship.Transform.Position.Y, 3);
        Assert.Same(collider, ship.shadowTargetCollider);
        engine.StepSeconds(1f);
        Assert.Equal(15f, shadow.Transform.Position.Y, 3);
        Assert.Equal(ship.Transform.Position.X, shadow.Transform.Position.X, 3);
        Assert.True(ship.IsShadowTargetCollider(collider));
        Assert.False(ship.IsShadowTargetCollider(ship.GetComponent<Collider>()));
    }

    /// <summary>
    /// The shadow box reaches 1 unit from its centre in Z, so a point at 2.5 is 1.5 outside it:
    /// padding 2 covers that, padding 1 does not. The last check drops a vertical segment through
    /// the shadow and needs no padding.
    /// </summary>
    [Fact]
    public void AZeroLengthSegmentFindsAFlyerWhoseShadowLiesWithinThePadding()
    {
        using var engine = NewEngine();
        var type = Type(mode: EnemyMovementMode.Flying);
        var ship = Bare(new Vector3(10f, 0f, 0f));
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(ship.Transform, false);
        shadow.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        ship.shadowBlob = shadow.Transform;
        ship.Configure(type, null);
        var at = new Vector3(10f, 15f, 2.5f);
        Assert.True(Ship.TryGetFlyingShadowCollision(at, at, 2f, out var hit));
        Assert.Same(ship, hit);
        Assert.False(Ship.TryGetFlyingShadowCollision(at, at, 1f, out _));
        Assert.True(Ship.TryGetFlyingShadowCollision(new Vector3(10f, 40f, 0f), new Vector3(10f, 10f, 0f), 0f, out hit));
    }

    /// <summary>
    /// At speed 10 the limit of 20 is reached after 2 s. The remaining half second shows that the
    /// event is not raised a second time.
    /// </summary>
    [Fact]
    public void DespawnDistanceMakesTheShipEscapeAndSwitchesItOff()
    {
        using var engine = NewEngine();
        var type = Type(speed: 10f);
        type.DespawnAfterTravelDistance = 20f;
        var ship = Make(type, Vector3.Zero);
        int escaped = 0;
        ship.Escaped += _ => escaped++;
        engine.StepSeconds(2.5f, 0.05f);
        Assert.Equal(1, escaped);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.DoesNotContain(ship, Ship.ActiveShips);
    }
}
