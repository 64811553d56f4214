/*
 * Tests ship registration and the ship lookups built on it: the first hostile, the visible hostile
 * to follow and the aim assist target. Ships stand at the camera's height, so x sets their
 * distance and z moves them sideways on screen. MakeShip only builds a ship; it is unknown to the
 * lookups until RegisterShip is called, and registration order decides some results. The last test
 * runs the same lookups through a tutorial step with a spotlight.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.Engine.UI;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI.Tutorial;

/// <summary>The ship registry and the aim assist, with real ships in front of a camera looking along +x.</summary>
public sealed class TutorialShipRegistryTests : IDisposable
{
    private static readonly FlagData Hostile = new() { Name = "hostile", IsHostile = true };
    private static readonly FlagData Friendly = new() { Name = "friendly", IsHostile = false };

    private readonly TestEngine _engine = GameTest.Engine();
    /// <summary>
    /// Passed explicitly to the lookups, which need it to tell what is in front, on screen and near
    /// the aimed point.
    /// </summary>
    private readonly Camera _camera;

    public TutorialShipRegistryTests()
    {
        var eye = new GameObject("Camera");
        _camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 15f, 0f);
        // Looking along +x with y up puts ships with positive x in front and those with negative x
        // behind.
        eye.Transform.Rotation = Rotation.LookRotation(Vector3.UnitX, Vector3.UnitY);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The name goes to both the scene object and the ship data, so tests can recognise a ship by
    /// it. The position is set before Configure is called.
    /// </summary>
    private static Ship MakeShip(FlagData? flag, Vector3 position, string name = "boat")
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>();
        var ship = go.AddComponent<Ship>();
        go.Transform.Position = position;
        ship.Configure(new ShipData { Name = name }, flag, null);
        return ship;
    }

    /// <summary>
    /// Projects the same point that weapons aim at and drops the depth, giving the pixel where a
    /// tap would hit the ship exactly.
    /// </summary>
    private Vector2 ScreenOf(Ship ship)
    {
        var p = _camera.WorldToScreenPoint(ship.GetWeaponTargetPosition());
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ARegisteredShipIsListedOnceButIntroducedAndAnnouncedEveryTime()
    {
        var introduced = new List<string>();
        TutorialRuntime.ShipIntroduced += d => introduced.Add(d.Name);
        var hostile = MakeShip(Hostile, new Vector3(100f, 15f, 0f), "raider");
        var friendly = MakeShip(Friendly, new Vector3(100f, 15f, 10f), "trawler");

        // A null ship is ignored: it adds no entry and raises no introduction.
        TutorialRuntime.RegisterShip(null);
        TutorialRuntime.RegisterShip(hostile);
        TutorialRuntime.RegisterShip(friendly);
        // Registering the raider again does not add a second entry, but it raises the introduction
        // once more, so the listeners have to deal with repeats themselves.
        TutorialRuntime.RegisterShip(hostile);

        Assert.Equal(new[] { hostile, friendly }, TutorialRuntime.RegisteredShips.ToArray());
        Assert.Equal(new[] { "raider", "trawler", "raider" }, introduced.ToArray());
        // The spawn signal is latched with value 0, so a step that starts later can still pick it
        // up.
        Assert.True(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.HostileShipSpawned, true, 0));
        Assert.True(TutorialRuntime.TryGetFirstHostileShip(out var first));
        Assert.Same(hostile, first);
    }

    [Fact]
    public void WithoutTheGuaranteeTheNearestUsableShipWithinTheRadiusIsTheTarget()
    {
        var near = MakeShip(Hostile, new Vector3(100f, 15f, 2f));
        var friendlyNearer = MakeShip(Friendly, new Vector3(100f, 15f, 0f));
        var sinking = MakeShip(Hostile, new Vector3(100f, 15f, 0.5f));
        var far = MakeShip(Hostile, new Vector3(100f, 15f, 40f));
        foreach (var s in new[] { near, friendlyNearer, sinking, far }) TutorialRuntime.RegisterShip(s);
        // Damage this large puts the ship out of action. It remains registered and is the closest
        // hostile to the aimed point, so only a check of its condition keeps it from being chosen.
        sinking.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        // Aims exactly at the friendly ship at z = 0. From there the sinking one at 0.5 is next,
        // then near at 2, then far at 40.
        var point = ScreenOf(friendlyNearer);

        // Hostile ships only: the friendly one is passed over despite its zero distance, the
        // sinking one is unusable, and so near wins.
        TutorialRuntime.SetAimAssist(true, 260f, true, false, null);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, point, out var target));
        Assert.Same(near, target);

        // With the hostile-only flag off, the friendly ship under the point wins at distance zero.
        TutorialRuntime.SetAimAssist(true, 260f, false, false, null);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, point, out target));
        Assert.Same(friendlyNearer, target);

        // The aimed point lies 400 pixels from the far ship while the radius is 1, so nothing
        // qualifies, and the out value is reset to null instead of keeping the previous target.
        TutorialRuntime.SetAimAssist(true, 1f, true, false, null);
        Assert.False(TutorialRuntime.TryGetAimAssistTarget(_camera, ScreenOf(far) + new Vector2(0f, 400f), out target));
        Assert.Null(target);
    }

    [Fact]
    public void OfTwoShipsAtTheSameDistanceTheLaterRegisteredWinsAndTheGuaranteeReachesAnywhereInFront()
    {
        var left = MakeShip(Hostile, new Vector3(100f, 15f, -5f));
        var right = MakeShip(Hostile, new Vector3(100f, 15f, 5f));
        TutorialRuntime.RegisterShip(left);
        TutorialRuntime.RegisterShip(right);
        // The ships stand at z = -5 and z = 5, so their midpoint on screen is equally far from
        // both. The tie goes to the one registered later; changing how equal distances are
        // compared, or the order of the loop, would change the target.
        var middle = (ScreenOf(left) + ScreenOf(right)) / 2f;

        TutorialRuntime.SetAimAssist(true, 260f, true, false, null);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, middle, out var target));
        Assert.Same(right, target);

        // The guarantee sets the radius aside: a point thousands of pixels off screen still gets a
        // target despite a radius of 1. Which of the two is chosen is left open here.
        TutorialRuntime.SetAimAssist(true, 1f, true, true, null);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, new Vector2(-5000f, -5000f), out target));
        Assert.NotNull(target);
    }

    [Fact]
    public void APreferredTargetBehindTheCameraFallsThroughAndIsSkippedWhileGoneShipsArePruned()
    {
        var behind = MakeShip(Hostile, new Vector3(-100f, 15f, 0f));
        var ahead = MakeShip(Hostile, new Vector3(100f, 15f, 30f));
        var gone = MakeShip(Hostile, new Vector3(100f, 15f, 0f));
        foreach (var s in new[] { behind, ahead, gone }) TutorialRuntime.RegisterShip(s);
        // Destroyed after registration, so the registry still has an entry for it, which must be
        // neither returned as a target nor kept in the list.
        EngineObject.DestroyImmediate(gone.GameObject);

        // The preferred ship is behind the camera, so the choice falls through to the general
        // search. That search also skips it, even with the guarantee on, and finds the ship ahead.
        TutorialRuntime.SetAimAssist(true, 260f, true, true, behind);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, new Vector2(540f, 960f), out var target));
        Assert.Same(ahead, target);
        // Being behind the camera only rules a ship out as a target; it stays registered. Only the
        // destroyed one is removed.
        Assert.Equal(new[] { behind, ahead }, TutorialRuntime.RegisteredShips.ToArray());

        // A preferred ship in front of the camera is taken even though the aimed point is far from
        // it.
        TutorialRuntime.SetAimAssist(true, 260f, true, true, ahead);
        Assert.True(TutorialRuntime.TryGetAimAssistTarget(_camera, new Vector2(-5000f, 0f), out target));
        Assert.Same(ahead, target);
    }

    [Fact]
    public void TheFollowedShipIsAVisibleHostileNearestTheCameraKeptUntilItLeavesTheView()
    {
        var offScreen = MakeShip(Hostile, new Vector3(100f, 15f, 400f), "off");
        var behind = MakeShip(Hostile, new Vector3(-100f, 15f, 0f), "behind");
        var friendly = MakeShip(Friendly, new Vector3(60f, 15f, 0f), "trawler");
        var far = MakeShip(Hostile, new Vector3(300f, 15f, 0f), "far");
        var near = MakeShip(Hostile, new Vector3(150f, 15f, 5f), "near");
        foreach (var s in new[] { offScreen, behind, friendly, far, near }) TutorialRuntime.RegisterShip(s);

        // This lookup ignores visibility and goes by registration order, so it returns the ship
        // far off to the side.
        Assert.True(TutorialRuntime.TryGetFirstHostileShip(out var first));
        Assert.Same(offScreen, first);
        // With no ship followed yet, the nearest visible hostile is chosen. The trawler at 60 is
        // closer but friendly, two hostiles are out of view, and of the rest 150 beats 300.
        Assert.True(TutorialRuntime.TryGetVisibleHostileShip(_camera, null, out var followed));
        Assert.Same(near, followed);
        // The ship already followed stays while it is on screen, even with a nearer one about.
        Assert.True(TutorialRuntime.TryGetVisibleHostileShip(_camera, far, out followed));
        Assert.Same(far, followed);

        // Being the followed ship does not protect a sunk one: near is passed as the current ship,
        // is rejected, and the search falls back to far.
        near.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        Assert.True(TutorialRuntime.TryGetVisibleHostileShip(_camera, near, out followed));
        Assert.Same(far, followed);
        // Moved far sideways, out of view. No visible hostile is left, so the lookup fails and
        // clears its result instead of holding on to the old ship.
        far.Transform.Position = new Vector3(300f, 15f, 4000f);
        Assert.False(TutorialRuntime.TryGetVisibleHostileShip(_camera, far, out followed));
        Assert.Null(followed);
        // Without a camera nothing can be judged visible, so the lookup fails instead of throwing.
        Assert.False(TutorialRuntime.TryGetVisibleHostileShip(null, null, out _));
    }

    [Fact]
    public void TheSpotlightAndTheAimAssistFollowAShipOnScreenAndFallBackToFullDimWithoutOne()
    {
        var canvas = UiFactory.CreateScreenCanvas("overlay");
        var go = UiFactory.CreateRect("Tutorial", canvas.Transform).GameObject;
        // Kept inactive until the dimmer and the step are in place, so the manager is activated
        // fully set up.
        go.SetActive(false);
        var dimmer = UiFactory.CreateRect("Dimmer", go.Transform);
        dimmer.Stretch();
        var m = go.AddComponent<TutorialManager>();
        m.spotlightDimmer = dimmer.GameObject.AddComponent<TutorialSpotlightDimmer>();
        m.steps.Add(new TutorialStep
        {
            Id = "tap-ship", FollowFirstHostileShip = true, EnableAimAssist = true, AllowGameplayInput = true,
            AdvanceMode = TutorialAdvanceMode.Manual, UseTypingEffect = false,
        });
        go.SetActive(true);

        var offScreen = MakeShip(Hostile, new Vector3(100f, 15f, 400f), "off");
        var near = MakeShip(Hostile, new Vector3(120f, 15f, 0f), "near");
        var far = MakeShip(Hostile, new Vector3(260f, 15f, -4f), "far");
        foreach (var s in new[] { offScreen, near, far }) TutorialRuntime.RegisterShip(s);
        m.StartTutorial();

        Assert.Same(near, m.FollowedShip);
        // The followed ship is also handed to the bus as the preferred aim target, so the
        // spotlight and the aim assist point at the same ship.
        Assert.Same(near, TutorialRuntime.PreferredAimAssistTarget);
        Assert.True(m.spotlightDimmer.HasSpotlight);
        // The test never assigns canvasRoot, so it relies on the manager to find it. The ship's
        // pixel is converted into canvas coordinates, the space the spotlight rectangle is in; no
        // camera is passed because the canvas is a screen canvas.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(m.canvasRoot!, ScreenOf(near), null, out var local));
        Assert.True(m.CurrentSpotlightRect.Contains(local));

        EngineObject.DestroyImmediate(near.GameObject);
        // The manager looks for the ship again during an engine step, so the change from the
        // destroyed ship to the far one shows only after a frame has run.
        _engine.Step(1f / 30f);
        Assert.Same(far, m.FollowedShip);
        Assert.Same(far, TutorialRuntime.PreferredAimAssistTarget);

        // Turning the camera round leaves no registered ship in view. The followed ship, the aim
        // target and the spotlight are all dropped together, which avoids a light on an empty
        // spot.
        _camera.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        _engine.Step(1f / 30f);
        Assert.Null(m.FollowedShip);
        Assert.Null(TutorialRuntime.PreferredAimAssistTarget);
        Assert.False(m.spotlightDimmer.HasSpotlight);
        // Losing the ship does not complete or cancel the step; it stays on screen, fully dimmed.
        Assert.Equal("tap-ship", m.CurrentStepId);
    }
}
