/*
 * Checks the fader that covers the screen during a scene change: fade out, hold black, load, fade
 * in. Setup registers three scenes whose build callbacks write their names to a list, so the list
 * shows which loads ran and in what order. The tests start a transition, step the engine's clock
 * and compare the overlay's alpha, the static IsTransitioning flag and the fader's active state
 * with the expected phase. One fader is shared through Ensure, so each test runs on its own engine
 * and disposes it at the end.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay;

public class DroneScreenFaderTests
{
    /// <summary>
    /// Loads "Menu" as the starting scene and then clears the list, so it holds just the loads a
    /// test causes itself.
    /// </summary>
    private static (TestEngine Engine, List<string> Loaded) Setup()
    {
        var engine = GameTest.Engine();
        var loaded = new List<string>();
        foreach (var name in new[] { "Menu", "Gameplay", "Other" })
            engine.Runtime.Scenes.Register(name, () => loaded.Add(name));
        engine.Runtime.Scenes.Load("Menu");
        loaded.Clear();
        return (engine, loaded);
    }

    [Fact]
    public void EnsureBuildsOneHiddenOverlayCanvasThatSurvivesSceneLoads()
    {
        var (engine, _) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        Assert.Same(fader, DroneScreenFader.Ensure());
        Assert.Equal("DroneScreenFader", fader.Name);
        Assert.False(fader.GameObject.ActiveSelf);
        var canvas = fader.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.ScreenSpaceOverlay, 200), (canvas.RenderMode, canvas.SortingOrder));
        Assert.NotNull(fader.GetComponent<GraphicRaycaster>());
        var overlay = fader.overlay!;
        Assert.Equal("Overlay", overlay.Name);
        Assert.Equal(new Color(0, 0, 0, 0), overlay.Color);
        Assert.False(overlay.RaycastTarget);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (overlay.RectTransform.AnchorMin, overlay.RectTransform.AnchorMax));
        Assert.False(DroneScreenFader.IsTransitioning);
        // Loading another scene would destroy an ordinary scene object; the fader has to outlive
        // it to be able to fade back in.
        engine.Runtime.Scenes.Load("Other");
        Assert.True(EngineObject.IsAlive(fader));
    }

    [Fact]
    public void FadesOutHoldsLoadsAndFadesInOnUnscaledTimeWhilePaused()
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        // With game time stopped, a fade that ran on scaled time would make no progress and the
        // checks below would fail.
        engine.TimeScale = 0f;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade("Gameplay", "Gameplay", 1.15f, 1.15f, 0.15f);
        Assert.True(DroneScreenFader.IsTransitioning);
        Assert.True(fader.GameObject.ActiveSelf);

        // Half of the 1.15 s fade out, so the alpha should be near 0.5.
        engine.StepSeconds(0.575f);
        Assert.InRange(fader.overlay!.Color.A, 0.45f, 0.55f);
        Assert.Empty(loaded);
        // Now 1.125 s in, just short of full black, so the scene must still be held back.
        engine.StepSeconds(0.55f);
        Assert.Empty(loaded);
        // Once black, the held-back load activates inside the hold (0.15 s), then the fade in starts.
        engine.StepSeconds(0.05f);
        Assert.Equal(1f, fader.overlay.Color.A);
        Assert.Equal(["Gameplay"], loaded);
        // The fade in starts at about 1.15 + 0.15 = 1.30 s. The clock now stands near 1.375 s, so
        // 0.075 of 1.15 s has passed and the alpha is about 0.93.
        engine.StepSeconds(0.2f);
        Assert.InRange(fader.overlay.Color.A, 0.9f, 0.99f);
        // Near 1.975 s, which is 0.675 s into the fade in: the alpha is about 0.41.
        engine.StepSeconds(0.6f);
        Assert.InRange(fader.overlay.Color.A, 0.4f, 0.6f);
        Assert.True(DroneScreenFader.IsTransitioning);
        // Near 2.675 s, past the end at 1.15 + 0.15 + 1.15 = 2.45 s.
        engine.StepSeconds(0.7f);
        Assert.False(DroneScreenFader.IsTransitioning);
        Assert.False(fader.GameObject.ActiveSelf);
        Assert.Equal(0f, fader.overlay.Color.A);
        Assert.Equal(["Gameplay"], loaded);
    }

    [Theory]
    // A scene that builds and draws its first frame quickly keeps the black to the hold; a slow one to
    // its own build time, not to the hold plus it.
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.9f, 0.9f)]
    public void TheBlackLastsTheHoldOrTheNewScenesBuildWhicheverIsLonger(float firstFrame, float black)
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade("Gameplay", "Gameplay", 1.15f, 1.15f, 0.5f);
        engine.StepUntil(() => fader.overlay!.Color.A >= 1f);
        // The black is timed from the first frame at full alpha, on the realtime clock.
        double blackAt = engine.Clock.RealtimeSinceStartup;
        engine.StepUntil(() => loaded.Count > 0);
        // The frame that built the scene took this long.
        engine.Step(firstFrame);
        // Steps of 10 ms keep the measuring error well under the 0.05 s allowed below.
        engine.StepUntil(() => fader.overlay!.Color.A < 1f, delta: 0.01f);
        double shown = engine.Clock.RealtimeSinceStartup - blackAt;
        // The range starts at the expected time, so black that ends early fails too. A first frame
        // of 0.4 s under a 0.5 s hold must give 0.5 to 0.55 s; adding the two up would give 0.9 s.
        Assert.InRange(shown, black, black + 0.05);
    }

    [Fact]
    public void ALaterRequestReplacesTheWaitingOneAndRunsAfterTheCurrent()
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade("Gameplay", "Menu", 0.2f, 0.2f, 0f);
        // Gets the first transition under way, so that the next two requests have to wait.
        engine.Step();
        fader.LoadSceneWithBlackFade("Other", "Menu", 0.2f, 0.2f, 0f);
        // There is room for one waiting request: "Menu" pushes out "Other", which therefore does
        // not appear in the list of loads.
        fader.LoadSceneWithBlackFade("Menu", "Menu", 0.2f, 0.2f, 0f);
        // The limit of 600 frames turns a transition that does not end into a failed check instead
        // of an endless loop.
        int frames = 0;
        while (DroneScreenFader.IsTransitioning && frames++ < 600) engine.Step();
        Assert.Equal(["Gameplay", "Menu"], loaded);
        Assert.False(fader.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first change takes about 0.2 + 0.05 + 0.2 = 0.45 s. The three times therefore fall in
    /// its fade out, in its fade in, and in the fade out of the waiting second change.
    /// </summary>
    [Theory]
    // A flash that ends by hiding the fader (the drone strike) while the player leaves the battle.
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void HidingTheFaderDuringASceneChangeDoesNotCutItShort(float hideAfter)
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade("Gameplay", "Menu", 0.2f, 0.2f, 0.05f);
        fader.LoadSceneWithBlackFade("Other", "Menu", 0.2f, 0.2f, 0f);
        engine.StepSeconds(hideAfter);
        // These two calls are how a flash ends. During a scene change they must leave the object
        // active and the transition running.
        fader.SetAlphaImmediate(0f, white: true);
        fader.Hide();
        Assert.True(fader.GameObject.ActiveSelf);
        Assert.True(DroneScreenFader.IsTransitioning);
        engine.StepUntil(() => !DroneScreenFader.IsTransitioning, 300);
        // Both loads arriving in order shows that the waiting request survived the flash as well.
        Assert.Equal(["Gameplay", "Other"], loaded);
        Assert.False(fader.GameObject.ActiveSelf);
        // Outside a scene change the flash switches the fader off as before.
        fader.SetAlphaImmediate(0.5f, white: true);
        fader.Hide();
        Assert.False(fader.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondFaderInALaterSceneDestroysItself()
    {
        var (engine, _) = Setup();
        using var __ = engine;
        var first = DroneScreenFader.Ensure();
        engine.Runtime.Scenes.Load("Other");
        // Built by hand with the fader's own object name, like a copy that a later scene brings
        // along.
        var go = UiFactory.CreateUiObject("DroneScreenFader", null, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        var second = go.AddComponent<DroneScreenFader>();
        // Gives the duplicate a frame to start and to be destroyed.
        engine.Step();
        Assert.False(EngineObject.IsAlive(second));
        // The whole object has to go, not just the component, or an empty canvas would remain.
        Assert.False(EngineObject.IsAlive(go));
        Assert.Same(first, DroneScreenFader.Ensure());
        Assert.True(EngineObject.IsAlive(first));
    }

    [Theory]
    // Blank scene name: the fallback loads. Unknown scene: the fallback is tried once.
    [InlineData("  ", "Other", "Other")]
    [InlineData("Missing", "Other", "Other")]
    public void TheFallbackSceneLoadsWhenTheNameIsBlankOrUnknown(string scene, string fallback, string expected)
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade(scene, fallback, 0.1f, 0.1f, 0f);
        engine.StepUntil(() => !DroneScreenFader.IsTransitioning, 300);
        Assert.Equal([expected], loaded);
    }

    /// <summary>
    /// With neither a scene nor a fallback there is nothing to fade towards. The one-second
    /// durations make a transition that was started by mistake visible in the checks right after
    /// the call.
    /// </summary>
    [Fact]
    public void TwoBlankNamesEndAtOnceWithoutAFade()
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.LoadSceneWithBlackFade("", null, 1f, 1f, 1f);
        Assert.False(DroneScreenFader.IsTransitioning);
        Assert.False(fader.GameObject.ActiveSelf);
        // Leaves time for a delayed load to show up in the list.
        engine.StepFrames(10);
        Assert.Empty(loaded);
    }

    [Fact]
    public void AnUnloadableSceneAndFallbackEndTheTransitionWithAnError()
    {
        var (engine, loaded) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        using (var log = LogCapture.Start().ExpectError("No scene could be loaded"))
        {
            fader.LoadSceneWithBlackFade("Missing", "AlsoMissing", 0.5f, 0.5f, 0f);
            // The error is logged inside the call itself, before any frame is stepped, and once
            // for the two names together.
            Assert.Single(log.Errors);
        }
        // The transition state is cleared and the overlay is hidden, so nothing waits on it for ever.
        Assert.False(DroneScreenFader.IsTransitioning);
        Assert.False(fader.GameObject.ActiveSelf);
        Assert.Equal(0f, fader.overlay!.Color.A);
        engine.StepFrames(5);
        Assert.Empty(loaded);
        // The fader still works afterwards.
        fader.LoadSceneWithBlackFade("Other", null, 0.1f, 0.1f, 0f);
        engine.StepUntil(() => !DroneScreenFader.IsTransitioning, 300);
        Assert.Equal(["Other"], loaded);
    }

    [Fact]
    public void AZeroFadeSetsTheColourInTheSameStepAndImmediateAlphaSwitchesTheFader()
    {
        var (engine, _) = Setup();
        using var __ = engine;
        var fader = DroneScreenFader.Ensure();
        fader.SetAlphaImmediate(0.7f, white: true);
        Assert.True(fader.GameObject.ActiveSelf);
        Assert.Equal(Color.White.WithAlpha(0.7f), fader.overlay!.Color);
        // The fade is an enumerator that is stepped by hand here. A first MoveNext that returns
        // false means it set the colour and finished without waiting for a frame.
        var fade = fader.FadeToColor(Color.Black, 0f, 0f);
        Assert.False(fade.MoveNext());
        Assert.Equal(Color.Black, fader.overlay.Color);
        fader.Hide();
        // Hiding clears the alpha and keeps the colour's other channels.
        Assert.Equal(Color.Black.WithAlpha(0f), fader.overlay.Color);
        Assert.False(fader.GameObject.ActiveSelf);
        // An alpha this close to zero counts as invisible, so the fader is not switched on for it.
        fader.SetAlphaImmediate(0.0005f, white: false);
        Assert.False(fader.GameObject.ActiveSelf);
    }
}
