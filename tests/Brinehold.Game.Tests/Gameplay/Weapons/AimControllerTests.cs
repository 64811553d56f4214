/*
 * Drives the aim controller with simulated touches and checks which strikes it sends and how
 * warning markers behave. Rig sets up a camera, a water reticle and the controller, and plugs in a
 * recording launcher in place of real weapons. Tap then presses and releases at a screen height,
 * and the strike ends up in the launcher's lists. Markers are found through the static
 * ImpactWarningMarker.Active list and removed when the stored impact callback is invoked.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class AimControllerTests
{
    /// <summary>Records strikes; accepts or refuses them as told, calling back at once on refusal like the missile launcher.</summary>
    private sealed class RecordingLauncher : ISeaStrikeLauncher
    {
        public bool Accept = true;
        public float Warning = 2f;
        public readonly List<Vector3> Points = new();
        public readonly List<Action?> Callbacks = new();

        /// <summary>
        /// Passes through the overload below, so a strike is recorded once whichever form the
        /// controller calls.
        /// </summary>
        public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => FireAt(TargetLockData.FromPoint(worldPoint), onImpactReached);

        public bool FireAt(TargetLockData targetLock, Action? onImpactReached)
        {
            Points.Add(targetLock.CurrentPoint);
            Callbacks.Add(onImpactReached);
            // On refusal the callback runs before FireAt returns, so the caller must cope with it
            // before it knows the result.
            if (!Accept) onImpactReached?.Invoke();
            return Accept;
        }

        /// <summary>
        /// Finding no target forces the controller to aim at the point on the sea.
        /// </summary>
        public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
        {
            targetLock = default;
            return false;
        }

        /// <summary>
        /// This value becomes the marker's duration, 2 s by default.
        /// </summary>
        public float GetImpactWarningDuration(Vector3 worldPoint) => Warning;
    }

    private static (AimController aim, RecordingLauncher launcher, GameObject reticle) Rig()
    {
        WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 40f));
        var reticle = WeaponModels.CreateWaterReticle(null);
        var go = new GameObject("Weapons");
        var aim = go.AddComponent<AimController>();
        var launcher = new RecordingLauncher();
        aim.SetLauncher(launcher);
        return (aim, launcher, reticle);
    }

    /// <summary>
    /// Steps after the press and again after the release, so the two land in separate frames.
    /// </summary>
    private static void Tap(TestEngine engine, float y)
    {
        engine.TouchDown(0, 540f, y);
        engine.Step();
        engine.TouchUp(0, 540f, y);
        engine.Step();
    }

    /// <summary>
    /// Shares of 0.24 and 0.76 fire while 0.2 and 0.8 do not, which pins each edge of the band
    /// between two values. The area test and a real tap must agree.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.24f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.76f, true)]
    [InlineData(0.8f, false)]
    public void Only_touches_inside_the_aim_band_fire(float share, bool fires)
    {
        using var engine = TestEngine.Create();
        var (aim, launcher, _) = Rig();
        Assert.Equal(fires, aim.IsInsideAimArea(new Vector2(540f, share * Screen.Height)));
        Tap(engine, share * Screen.Height);
        Assert.Equal(fires ? 1 : 0, launcher.Points.Count);
        // Strikes land at the height of the sea, Y 15.
        if (fires) Assert.Equal(15f, launcher.Points[0].Y, 3);
    }

    /// <summary>
    /// The camera looks up at 45 degrees, so the ray does not come down to the water. A tap at the
    /// same spot fires in the next test, so it is the ray and not the band that stops this one.
    /// </summary>
    [Fact]
    public void A_ray_above_the_horizon_starts_no_aim()
    {
        using var engine = TestEngine.Create();
        var (aim, launcher, _) = Rig();
        aim.Transform.Position = Vector3.Zero;
        Camera.Main!.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, 1f, 1f));
        Assert.False(aim.TrySeaHit(new Vector2(540f, 960f), out _));
        Tap(engine, 960f);
        Assert.Empty(launcher.Points);
    }

    /// <summary>
    /// Both taps commit a save, refused or not, so the count goes from 1 to 2, while the one marker
    /// left is still that of the first strike.
    /// </summary>
    [Fact]
    public void An_accepted_strike_leaves_a_marker_until_its_callback_and_a_refused_one_leaves_none()
    {
        using var fx = new BattleSaveFixture();
        var (aim, launcher, reticle) = Rig();
        int flushes = 0;
        fx.Manager.SaveCommitted += () => flushes++;

        Tap(fx.Engine, 960f);
        Assert.Single(ImpactWarningMarker.Active);
        Assert.Equal(2f, ImpactWarningMarker.Active[0].Duration);
        Assert.False(reticle.ActiveSelf);
        Assert.Equal(1, flushes);

        launcher.Accept = false;
        Tap(fx.Engine, 960f);
        Assert.Single(ImpactWarningMarker.Active);
        Assert.Equal(2, flushes);

        launcher.Callbacks[0]!();
        // A repeated callback must be harmless, even though its marker has already been told to
        // go.
        launcher.Callbacks[0]!();
        fx.Engine.Step();
        Assert.Empty(ImpactWarningMarker.Active);
    }

    /// <summary>
    /// Centres 0.5 apart share a stack and 3 apart do not. One level up adds 0.035 to the height
    /// and 18 percent to the scale, and the lower marker, made first, has index 0.
    /// </summary>
    [Fact]
    public void Markers_on_one_spot_stack_and_settle_when_the_lower_one_goes()
    {
        using var engine = TestEngine.Create();
        var (_, _, reticle) = Rig();
        reticle.SetActive(true);
        var center = new Vector3(0f, 15.05f, 30f);
        ImpactWarningMarker Make(Vector3 at, float duration)
        {
            var copy = EngineObject.Instantiate(reticle);
            var m = copy.AddComponent<ImpactWarningMarker>();
            m.Initialize(at, duration, Color.Blue, Color.Yellow, Color.Red, 0.55f, 0.18f, 0.035f, 1.1f, 7.5f, 0f, 0f, 0f);
            return m;
        }
        var lower = Make(center, 5f);
        var upper = Make(center + new Vector3(0.5f, 0f, 0f), 5f);
        var apart = Make(center + new Vector3(3f, 0f, 0f), 0f);
        Assert.Equal((0, 2), (lower.StackIndex, lower.StackCount));
        Assert.Equal((1, 2), (upper.StackIndex, upper.StackCount));
        Assert.Equal((0, 1), (apart.StackIndex, apart.StackCount));
        engine.Step();
        Assert.Equal(center.Y + 0.035f, upper.Transform.Position.Y, 4);
        float baseScale = reticle.Transform.LocalScale.X;
        Assert.Equal(baseScale * 1.18f * 1.04f, upper.Transform.LocalScale.X, 3);
        Assert.Equal(baseScale * 1.04f, lower.Transform.LocalScale.X, 3);
        // A duration of 0 is raised to 0.05 s, so the marker still has time to run through its
        // colours to red.
        Assert.Equal(0.05f, apart.Duration);
        engine.StepFrames(4);
        Assert.Equal(Color.Red.R, apart.CurrentColor.R, 3);
        Assert.Equal(Color.Red.G, apart.CurrentColor.G, 3);

        EngineObject.Destroy(lower.GameObject);
        // The stack is recounted once the step has carried out the destruction, and the upper
        // marker takes index 0.
        engine.Step();
        Assert.Equal((0, 1), (upper.StackIndex, upper.StackCount));
    }
}
