/*
 * Exercises SingleDroneLauncher: when a shot is refused, how pooled drones are leased and
 * returned, where volley shots start and aim, and how the impact warning is calculated. Each test
 * builds the nested Launcher, which owns an engine, a tagged camera and the component, and
 * disposing it disposes the engine. Shots go out through FireAt, often with OnImpact as callback,
 * so the Impacts counter rises for refused and landed shots alike. Tests that need a flight to end
 * advance the engine in steps of Dt.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public class SingleDroneLauncherTests
{
    private const float Dt = 1f / 64f;

    private sealed class Launcher : IDisposable
    {
        public readonly TestEngine Engine = GameTest.Engine();
        public readonly SingleDroneLauncher Component;
        public readonly Brinehold.Engine.Camera Camera;
        public int Impacts;

        public Launcher(bool withTemplate = true, bool withData = true)
        {
            var camGo = new GameObject("Main Camera") { Tag = Brinehold.Engine.Camera.MainCameraTag };
            Camera = camGo.AddComponent<Brinehold.Engine.Camera>();
            var go = new GameObject("Weapons");
            // The object stays inactive until template and data are set, so that activation, when
            // the pool is made, finds both in place.
            go.SetActive(false);
            Component = go.AddComponent<SingleDroneLauncher>();
            if (withTemplate) Component.dronePrefab = GameObject.CreateTemplate("Drone").AddComponent<SingleDrone>();
            if (withData) Component.droneData = new SingleDroneData();
            go.SetActive(true);
        }

        /// <summary>
        /// Rises on a refusal as well, since FireAt calls the callback even when it returns false.
        /// </summary>
        public void OnImpact() => Impacts++;

        /// <summary>
        /// Keeps only drones active in the hierarchy, so one lying inactive in the pool doesn't
        /// count as flying.
        /// </summary>
        public SingleDrone[] Flying() => EngineObject.FindObjectsByType<SingleDrone>().Where(d => d.GameObject.ActiveInHierarchy).ToArray();

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutATemplateOrDataEveryShotIsRefusedAndItsCallbackCalled(bool template, bool data)
    {
        using var l = new Launcher(template, data);
        // The data arrives after activation here, which is too late for the pool: it stays null
        // and the shot is refused.
        if (!data) l.Component.SetData(new SingleDroneData());
        Assert.Null(l.Component.Pool);
        Assert.False(l.Component.FireAt(new Vector3(0f, 15f, 100f), l.OnImpact));
        Assert.Equal(1, l.Impacts);
        Assert.Empty(l.Flying());
    }

    [Fact]
    public void AShotNearerThanTenUnitsToTheCameraIsRefusedQuietly()
    {
        using var l = new Launcher();
        Assert.Equal(4, l.Component.Pool!.FreeCount);
        // The distance is measured level, without height. From the camera at the origin, (6, 7) is
        // 9.2 away and refused, while (6, 8.1) below is 10.1 and accepted. With the height of 15
        // counted, both would be beyond ten.
        Assert.False(l.Component.FireAt(new Vector3(6f, 15f, 7f), l.OnImpact));
        Assert.Equal(1, l.Impacts);
        Assert.Equal(0, l.Component.Pool.LeasedCount);
        Assert.True(l.Component.FireAt(new Vector3(6f, 15f, 8.1f), l.OnImpact));
    }

    [Fact]
    public void WithoutAmmunitionDronesAreUnlimitedCarryNoShotIdAndStartFromARandomSpot()
    {
        using var l = new Launcher();
        // Six shots are two more than the four drones the pool starts with, so it has to supply
        // extra ones. No frame is stepped, so all six are still leased at the end.
        for (int i = 0; i < 6; i++) Assert.True(l.Component.FireAt(new Vector3(0f, 15f, 200f), null));
        var drones = l.Flying();
        Assert.Equal(6, drones.Length);
        Assert.All(drones, d =>
        {
            Assert.Equal(0, d.AmmoShotId);
            Assert.InRange(d.SpawnOffset.X, -9f, 9f);
            Assert.InRange(d.SpawnOffset.Y, -4f, 4f);
        });
        // The offsets are random, so the test only asks for more than one distinct value, not for
        // six.
        Assert.True(drones.Select(d => d.SpawnOffset).Distinct().Count() > 1);
        Assert.Equal(6, l.Component.Pool!.LeasedCount);
    }

    [Fact]
    public void ADroneThatLandsGoesBackIntoThePoolUnderTheLauncher()
    {
        using var l = new Launcher();
        Assert.True(l.Component.FireAt(new Vector3(0f, 15f, 30f), l.OnImpact));
        var drone = Assert.Single(l.Flying());
        // In flight the drone has no parent, so moving the launcher can't drag it along.
        Assert.Null(drone.Transform.Parent);
        // Six seconds cover the short flight plus the roughly 2.6 s of sinking and trail that come
        // before the release.
        l.Engine.StepSeconds(6f, Dt);
        Assert.Equal(1, l.Impacts);
        Assert.Equal(0, l.Component.Pool!.LeasedCount);
        Assert.False(drone.GameObject.ActiveSelf);
        Assert.Same(l.Component.Transform, drone.Transform.Parent);
        Assert.True(l.Component.FireAt(new Vector3(0f, 15f, 30f), l.OnImpact));
        // The drone handed back last is the first out again, though others are free in the pool.
        Assert.Same(drone, Assert.Single(l.Flying()));
    }

    [Fact]
    public void AVolleyPairStartsFromFixedSlotsAndAimsEitherSideOfThePointAlongZ()
    {
        using var l = new Launcher();
        Assert.Equal(new Vector2(-4.5f, 4f), l.Component.GetVolleySpawnOffset(0, 2));
        Assert.Equal(new Vector2(4.5f, -4f), l.Component.GetVolleySpawnOffset(1, 2));
        var c = new Vector3(10f, 15f, 100f);
        Assert.Equal(c, SingleDroneLauncher.GetVolleyTarget(c, 0, 1));
        // A pair is spread 2.2 to each side of the point, at z 102.2 and 97.8, while a single shot
        // above keeps the point itself.
        Assert.True(Vector3.Distance(c + new Vector3(0f, 0f, 2.2f), SingleDroneLauncher.GetVolleyTarget(c, 0, 2)) < 1e-4f);
        Assert.True(Vector3.Distance(c + new Vector3(0f, 0f, -2.2f), SingleDroneLauncher.GetVolleyTarget(c, 1, 2)) < 1e-4f);
    }

    [Fact]
    public void WithoutALockOnCardNoLockIsOffered()
    {
        using var l = new Launcher();
        var box = new GameObject("Ship").AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 10f);
        // The box spans z 45 to 55 across the ray, so the ray does have something to hit when the
        // lock is refused.
        box.Transform.Position = new Vector3(0f, 0f, 50f);
        Assert.False(l.Component.TryGetTargetLock(new Ray(Vector3.Zero, Vector3.UnitZ), out var targetLock));
        Assert.False(targetLock.HasTarget);
        Assert.Equal(0, l.Component.ReadyVolleyCount);
    }

    [Fact]
    public void TheImpactWarningMatchesTheFlightAtLevelOneWithTheDefinitionsCruiseSpeed()
    {
        using var l = new Launcher();
        // Null means that no upgrade row applies, and the speed then comes from the drone's own
        // definition.
        Assert.Null(l.Component.GetCurrentUpgradeLevel());
        var point = new Vector3(0f, 40f, 214f);
        float estimate = l.Component.GetImpactWarningDuration(point);
        // The drone starts 14 ahead of the camera and dives over the last 32 units, which leaves
        // 214 - 14 - 32 = 168 to cruise at 48 per second. That is 3.5 s, plus 0.95 s for the dive.
        // The height of 40 adds nothing.
        Assert.Equal(168f / 48f + 0.95f, estimate, 3);

        // Scatter at the target and at the start is taken out, because it would change the length
        // of the flight and so its time.
        l.Component.droneData!.AccuracyRadius = 0f;
        l.Component.volleySpawnSideSpacing = 0f;
        l.Component.volleySpawnDepthJitter = 0f;
        float fired = Time.GameTime;
        Assert.True(l.Component.FireAt(point, l.OnImpact));
        l.Engine.StepUntil(() => l.Impacts > 0, 2000, Dt);
        // The estimate leaves out the frame between the end of the path and the impact.
        Assert.Equal(estimate + Dt, Time.GameTime - fired, 1);
    }

    [Fact]
    public void WithoutDataTheWarningIsOneSecond()
    {
        using var l = new Launcher(withData: false);
        Assert.Equal(1f, l.Component.GetImpactWarningDuration(Vector3.Zero));
    }
}
