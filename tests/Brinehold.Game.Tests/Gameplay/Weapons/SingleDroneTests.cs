/*
 * Follows a SingleDrone from launch to release: the cruise and dive path, the landing point with
 * and without a lock, the sinking, the callbacks, and the beam drawn for an intercept. The flight
 * tests build a Flight, which holds an engine, a drone with a collider and a counter for each
 * callback, then call Launch and step the engine. Impact and completion are separate events: the
 * impact ends the dive, and completion comes after the sinking, when the drone can be reused. The
 * static path functions are checked directly against numbers worked out by hand.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public class SingleDroneTests
{
    private const float Dt = 1f / 64f;

    internal sealed class Flight : IDisposable
    {
        public readonly TestEngine Engine = GameTest.Engine();
        public readonly SingleDrone Drone;
        public readonly SingleDroneData Data = new();
        public int Impacts;
        public int Completions;
        /// <summary>
        /// Stays at -1 until the impact callback stores the game time.
        /// </summary>
        public float ImpactTime = -1f;

        public Flight()
        {
            var go = new GameObject("Drone");
            Drone = go.AddComponent<SingleDrone>();
            // Gives the flight a collider to switch off, which one test checks.
            go.AddComponent<SphereCollider>();
        }

        /// <summary>
        /// The target is ignored when a lock is given; without one it is wrapped by FromPoint into
        /// a lock that has a point but no object to follow. Completion comes before impact in the
        /// argument list, the reverse of the order in which they happen.
        /// </summary>
        public void Launch(Vector3 target, Brinehold.Engine.Camera? cam = null, TargetLockData? targetLock = null) =>
            Drone.Launch(Data, targetLock ?? TargetLockData.FromPoint(target), cam, null, WeaponPowerupStats.Default, Vector2.Zero,
                () => Completions++, () => { Impacts++; ImpactTime = Time.GameTime; }, 7);

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// The camera is handed to Launch as an argument, so it needs no main camera tag.
    /// </summary>
    private static Brinehold.Engine.Camera CameraAtOrigin() => new GameObject("Main Camera").AddComponent<Brinehold.Engine.Camera>();

    /// <summary>
    /// The dive starts on the level line from start to target, the trigger distance short of the
    /// target and at cruise height. In the second row the level distance is 50, so 50 - 32 = 18
    /// units are cruised, or 18/50 of each component. In the third only 20 units are there for a
    /// lead of 32, so x and z stay at the start while the height still changes from 30 to 22.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> DiveStarts => new()
    {
        // start, target, trigger distance -> dive start (cruise height 22)
        { new Vector3(0f, 22f, 0f), new Vector3(0f, 15f, 100f), 32f, new Vector3(0f, 22f, 68f) },
        { new Vector3(0f, 22f, 0f), new Vector3(30f, 15f, 40f), 32f, new Vector3(30f * 18f / 50f, 22f, 40f * 18f / 50f) },
        // The trigger distance reaches past the spawn: the whole flight is the dive.
        { new Vector3(0f, 30f, 0f), new Vector3(0f, 15f, 20f), 32f, new Vector3(0f, 22f, 0f) },
        // Nearly on top of the target: the dive starts where the drone is.
        { new Vector3(5f, 22f, 5f), new Vector3(5.005f, 15f, 5f), 32f, new Vector3(5f, 22f, 5f) },
        // A trigger under 2 leads by 2, behind the spawn when the target is nearer than that.
        { new Vector3(0f, 22f, 0f), new Vector3(0f, 15f, 1f), 1f, new Vector3(0f, 22f, -1f) },
    };

    [Theory]
    [MemberData(nameof(DiveStarts))]
    public void TheDiveCoversTheLastTriggerDistanceOrTheWholeWay(Vector3 start, Vector3 target, float trigger, Vector3 expected)
    {
        var p = SingleDrone.DiveStartPoint(start, target, 22f, trigger);
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"expected {expected}, got {p}");
    }

    [Fact]
    public void TheDiveCurveRunsFromItsStartToTheTargetAndIsStraightOverTheTarget()
    {
        // The path drops 7 in all, so a straight line would be down to 21.3 at a tenth of the way;
        // the bound of 21.8 below tells the curve from that line.
        var start = new Vector3(0f, 22f, 0f);
        var target = new Vector3(0f, 15f, 32f);
        Assert.Equal(start, SingleDrone.SampleDiveCurve(start, target, 0f, 2.5f));
        Assert.True(Vector3.Distance(target, SingleDrone.SampleDiveCurve(start, target, 1f, 2.5f)) < 1e-4f);
        // It leaves the cruise level flat: the early part drops far less than a straight line would.
        Assert.True(SingleDrone.SampleDiveCurve(start, target, 0.1f, 2.5f).Y > 21.8f);
        // With only 0.001 of level distance there is no useful direction to bend along, so the
        // curve becomes plain interpolation and passes y 18.5 halfway.
        var over = new Vector3(0.001f, 15f, 0f);
        Assert.Equal(start + (over - start) * 0.5f, SingleDrone.SampleDiveCurve(start, over, 0.5f, 2.5f));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(15f)]
    [InlineData(-20f)]
    public void AnUnlockedDroneLandsWithinItsAccuracyAtTheSeaSurfaceWhateverTheAimHeight(float aimY)
    {
        using var f = new Flight();
        var aim = new Vector3(12f, aimY, 80f);
        f.Launch(aim);
        f.Engine.StepUntil(() => f.Impacts > 0, 2000, Dt);
        // Target holds the point really flown to, with the scatter included, and not the aim that
        // was passed in.
        var landed = f.Drone.Target;
        Assert.Equal(15f, landed.Y);
        // The scatter is level and limited by the default radius of 1; the extra 1e-4 allows for
        // float rounding.
        Assert.True(MathF.Sqrt((landed.X - 12f) * (landed.X - 12f) + (landed.Z - 80f) * (landed.Z - 80f)) <= 1f + 1e-4f);
        Assert.Equal(1, f.Impacts);
    }

    [Theory]
    [InlineData(5f, 15f)]
    [InlineData(40f, 40f)]
    public void ALockedTargetBelowTheSeaIsRaisedToItAndOneAboveKeepsItsHeight(float y, float expected)
    {
        using var f = new Flight();
        var ship = new GameObject("Target").Transform;
        ship.Position = new Vector3(0f, y, 100f);
        f.Launch(Vector3.Zero, targetLock: new TargetLockData(ship, ship.Position));
        Assert.True(f.Drone.HasTargetLock);
        // The height becomes the larger of the target's own and the sea's 15. x and z match
        // exactly, so a locked shot gets no accuracy scatter.
        Assert.Equal(new Vector3(0f, expected, 100f), f.Drone.Target);
    }

    [Fact]
    public void FromTheCameraTheDroneCruisesAtFortyEightThenDivesAndLandsOnTheFrameAfterItsTime()
    {
        using var f = new Flight();
        var cam = CameraAtOrigin();
        // Without scatter the landing point and the flight time can be compared with fixed
        // numbers.
        f.Data.AccuracyRadius = 0f;
        f.Launch(new Vector3(0f, 15f, 214f), cam);
        // Spawn 14 ahead at 22; the dive covers the last 32 of 200 units: 168 / 48 + 0.95 s.
        AssertNear(new Vector3(0f, 22f, 14f), f.Drone.Transform.Position, 0.1f);
        // 64 frames of 1/64 s make one second, well inside the 3.5 s of cruising, so the drone has
        // gone 48 units and is still level.
        f.Engine.StepFrames(64, Dt);
        Assert.Equal(22f + 0f, f.Drone.Transform.Position.Y, 0);
        Assert.Equal(14f + 48f, f.Drone.Transform.Position.Z, 0);
        f.Engine.StepUntil(() => f.Impacts > 0, 2000, Dt);
        // The launch comes before the first frame, so the game time at impact is also the flight
        // time: 3.5 + 0.95 s and one frame, about 4.47 s.
        Assert.Equal(168f / 48f + 0.95f + Dt, f.ImpactTime, 1);
        Assert.Equal(new Vector3(0f, 15f, 214f), f.Drone.Target);
        // The sinking starts in the frame of the impact.
        AssertNear(new Vector3(0f, 15f, 214f), f.Drone.Transform.Position, 0.2f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AfterASurfaceImpactTheDroneSinksAndIsReleasedOnce()
    {
        using var f = new Flight();
        f.Launch(new Vector3(0f, 15f, 20f));
        f.Engine.StepUntil(() => f.Impacts > 0, 2000, Dt);
        Assert.Equal(0, f.Completions);
        // 10 units at 10 / 1.4 per second, then 1.2 s more for the trail.
        f.Engine.StepSeconds(1.3f, Dt);
        // After 1.3 s at about 7.1 units per second the drone is some 9.3 below the surface, but
        // its release is still to come.
        Assert.True(f.Drone.Transform.Position.Y < 15f - 8f);
        Assert.Equal(0, f.Completions);
        // This makes 2.7 s since the impact, just past the 1.4 + 1.2 = 2.6 s at which the release
        // is due.
        f.Engine.StepSeconds(1.4f, Dt);
        Assert.Equal(1, f.Completions);
        // The extra time would show a second release, which would hand the same drone back twice.
        f.Engine.StepSeconds(3f, Dt);
        Assert.Equal((1, 1), (f.Impacts, f.Completions));
    }

    [Fact]
    public void TheDronesOwnCollidersAreOffForTheFlight()
    {
        using var f = new Flight();
        f.Launch(new Vector3(0f, 15f, 50f));
        // No frame has been stepped yet, so Launch itself has to switch the collider off.
        Assert.False(f.Drone.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void DisablingADroneInFlightReportsTheImpactAndReleasesItOnce()
    {
        using var f = new Flight();
        f.Launch(new Vector3(0f, 15f, 200f));
        f.Engine.StepFrames(20, Dt);
        f.Drone.GameObject.SetActive(false);
        // Both callbacks run inside SetActive, without a step, so whoever waits for the impact or
        // holds the lease is told even though the flight was cut short.
        Assert.Equal((1, 1), (f.Impacts, f.Completions));
        f.Drone.GameObject.SetActive(true);
        // Eight seconds is longer than the whole flight and sinking would take, about 7 s, so a
        // flight that resumed on activation would show up as a second count.
        f.Engine.StepSeconds(8f, Dt);
        Assert.Equal((1, 1), (f.Impacts, f.Completions));
    }

    [Fact]
    public void AFlightResetForThePoolNeverCallsBackAndTheNextFlightRunsOnItsOwn()
    {
        using var f = new Flight();
        f.Launch(new Vector3(0f, 15f, 60f));
        f.Engine.StepFrames(10, Dt);
        // The number is taken before the reset and stands for work still holding on to the old
        // flight.
        int gen = f.Drone.FlightGeneration;
        // Unlike disabling the drone, this ends the flight silently: the old number stops being
        // current and a late release with it is turned down.
        f.Drone.ResetForPool();
        Assert.False(f.Drone.IsCurrentFlight(gen));
        Assert.False(f.Drone.TryCompleteRelease(gen));
        f.Engine.StepSeconds(6f, Dt);
        Assert.Equal((0, 0), (f.Impacts, f.Completions));

        // The same drone flies again with the counters still at zero, so one of each below can
        // only come from this flight.
        f.Launch(new Vector3(0f, 15f, 20f));
        f.Engine.StepSeconds(6f, Dt);
        Assert.Equal((1, 1), (f.Impacts, f.Completions));
    }

    [Fact]
    public void AFlightWithoutDataIsNeverCurrentAndNeverReleased()
    {
        using var engine = GameTest.Engine();
        var drone = new GameObject("Drone").AddComponent<SingleDrone>();
        int calls = 0;
        drone.Launch(null, new Vector3(0f, 0f, 50f), null, null, WeaponPowerupStats.Default, Vector2.Zero, () => calls++, null, 0);
        engine.StepSeconds(5f);
        // The drone's own latest number is passed, so it is the missing data and not an outdated
        // number that makes the flight not current.
        Assert.False(drone.IsCurrentFlight(drone.FlightGeneration));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// In the second row the beam's 2 is cut to 0.9 and wins over the projectile's 0.45. With 0.5 s
    /// left, 0.8 is shortened to 0.45, slightly less than the time left. With 0.2 s left the result
    /// stops at 0.25, which is longer than the flight still lasts.
    /// </summary>
    [Theory]
    // beam and projectile settings (clamped to 0.45..0.9), time left in the flight -> tracked time
    [InlineData(0.8f, 0.8f, 5f, 0.8f)]
    [InlineData(2f, 0.1f, 5f, 0.9f)]
    [InlineData(0.1f, 0.2f, 5f, 0.45f)]
    [InlineData(0.8f, 0.8f, 0.5f, 0.45f)]
    [InlineData(0.8f, 0.8f, 0.2f, 0.25f)]
    public void TheEnemyShotIsTrackedForTheBeamTimeCutToTheFlightLeft(float beam, float projectile, float left, float expected)
    {
        using var f = new Flight();
        f.Drone.interceptBeamDuration = beam;
        f.Drone.interceptMaxProjectileDuration = projectile;
        // The arguments are points in time, not durations: now is 10 and the flight ends that many
        // seconds later.
        Assert.Equal(expected, f.Drone.GetTrackedInterceptDuration(10f, 10f + left), 4);
    }

    [Fact]
    public void TheInterceptBeamIsARedOuterLineWithACoreAndIsRemovedWhole()
    {
        using var f = new Flight();
        // A faint green is set, yet the outer line comes out red with an alpha of 0.75 * 0.55,
        // about 0.41, so neither the hue nor the low alpha of the setting reaches the beam.
        f.Drone.interceptBeamColor = new Color(0f, 1f, 0f, 0.2f);
        var lines = f.Drone.CreateInterceptBeam(Vector3.Zero, new Vector3(0f, 10f, 10f))!;
        Assert.Equal("Enemy Intercept Beam", lines[0].Name);
        Assert.Equal("Core", lines[1].Name);
        Assert.Same(lines[0].Transform, lines[1].Transform.Parent);
        // The outer line is three times as wide as the core: 3.45 against 1.15.
        Assert.Equal((3f * 1.15f, 1.15f), (lines[0].StartWidth, lines[1].StartWidth));
        Assert.Equal(new Color(1f, 0.03f, 0f, 0.75f * 0.55f), lines[0].StartColor);
        Assert.Equal(new Color(1f, 0.03f, 0f, 0f), lines[1].EndColor);
        InterceptBeam.Destroy(lines);
        // The engine is stepped before the check, so that the destruction has been carried out.
        f.Engine.Step();
        Assert.False(EngineObject.IsAlive(lines[0]));
        Assert.False(EngineObject.IsAlive(lines[1]));

        f.Drone.interceptBeamWidth = 0f;
        // A width of zero gives no beam at all, so callers have to expect null.
        Assert.Null(f.Drone.CreateInterceptBeam(Vector3.Zero, Vector3.One));
    }
}
