/*
 * Plays whole comic pages frame by frame and checks what is visible, where the view stands and
 * which events were raised. A typical test builds a ComicPageFixture, calls StartSequence, steps
 * the engine by Dt and reads the player's state between steps. NextBeatIndex moves on when a beat
 * has finished its reveal and any view glide, so tests use it to stop at a known point. The later
 * tests cover idle motion, both the beats' own loops and separate ComicIdleMotion components, and
 * starting on enable.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Comic;

public sealed class ComicSequencePlayerTests
{
    /// <summary>
    /// Twenty frames make a second. Frame counts in the tests are chosen against this step, so
    /// changing it moves their sampling points.
    /// </summary>
    private const float Dt = 0.05f;

    [Fact]
    public void APagePlaysBeatByBeatAfterEachDelayThenCompletesOnce()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(3, (s, i) => s.delayBeforeReveal = 0.2f, p => p.enablePanAndZoom = false);
        page.Player.StartSequence();
        Assert.Equal(1, page.Started);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(page.Shown(i)));
        // Three frames reach 0.15 s, short of the 0.2 s delay; two more pass it. Beat 1 then has
        // to wait for beat 0 to finish and for its own delay.
        engine.StepSeconds(0.15f, Dt);
        Assert.False(page.Shown(0));
        engine.StepSeconds(0.1f, Dt);
        Assert.True(page.Shown(0));
        Assert.False(page.Shown(1));
        engine.StepSeconds(3f, Dt);
        Assert.True(page.Player.IsComplete);
        Assert.Equal([0, 1, 2], page.Revealed);
        Assert.Equal((1, 1), (page.Completed, page.CompletedEvents));
        Assert.False(page.Player.IsPlaying);
    }

    [Fact]
    public void TheViewGlidesOntoAFocusedBeatWithSmoothstepAndEndsExactlyOnItThenPullsBackToTheOverview()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(2, (s, i) =>
        {
            s.focusViewOnReveal = i == 1;
            s.delayBeforeReveal = i == 1 ? 0.2f : 0f;
            s.focusZoom = 1.5f;
            s.focusScreenOffset = new Vector2(10f, 20f);
            // The glide is far longer than the 0.1 s fade, so the glide decides when beat 1 counts
            // as finished.
            s.panZoomDuration = 0.6f;
            s.revealType = ComicRevealType.Fade;
            s.revealDuration = 0.1f;
        }, p =>
        {
            p.finalOverviewZoom = 0.8f;
            p.finalOverviewOffset = new Vector2(5f, -7f);
            p.finalZoomOutDelay = 0.3f;
            p.finalZoomOutDuration = 0.5f;
        });
        engine.Step(Dt);
        page.Player.StartSequence();
        // Beat 0 does not ask for focus, so the view must still be at its origin when it ends.
        engine.StepUntil(() => page.Player.NextBeatIndex == 1, 100, Dt);
        Assert.Equal(Vector3.Zero, page.View.LocalPosition);
        // Beat 1 sits at (100, -50) in the view; it comes to the view's origin, zoomed 1.5, plus the offset.
        var target = new Vector3(-150f + 10f, 75f + 20f, 0f);
        // The target is minus the beat position times the zoom, plus the offset: x is -100 * 1.5 +
        // 10 = -140 and y is 50 * 1.5 + 20 = 95.
        engine.StepUntil(() => page.Player.IsRevealing, 10, Dt);
        // The frame that starts the reveal already moves the glide, so five more make 0.3 s of 0.6
        // s. Smoothstep of 0.5 is 0.5, which puts x at -70 and the scale at 1.25.
        engine.StepFrames(5, Dt);
        var halfway = page.View.LocalPosition;
        Assert.Equal(target.X * 0.5f, halfway.X, 1);
        Assert.Equal(1.25f, page.View.LocalScale.X, 2);
        engine.StepUntil(() => page.Player.NextBeatIndex == 2, 100, Dt);
        // Compared without tolerance: the glide has to land on the target itself, not on a rounded
        // interpolation close to it.
        Assert.Equal(target, page.View.LocalPosition);
        Assert.Equal(new Vector3(1.5f), page.View.LocalScale);

        // The pull-back waits 0.3 s and runs 0.5 s. The overview offset is applied as given and is
        // not multiplied by the 0.8 zoom.
        engine.StepUntil(() => page.Player.IsComplete && !page.Player.IsPlaying, 200, Dt);
        Assert.Equal(new Vector3(5f, -7f, 0f), page.View.LocalPosition);
        Assert.Equal(new Vector3(0.8f), page.View.LocalScale);
    }

    [Fact]
    public void SkipToEndDuringARevealLeavesEveryBeatAtRestAndRaisesBothEventsOnce()
    {
        using var engine = GameTest.Engine();
        // SpinPop starts small and turned far round, so a beat left partway through its one-second
        // reveal would differ plainly from its rest pose.
        var page = new ComicPageFixture(3, (s, i) => { s.revealType = ComicRevealType.SpinPop; s.revealDuration = 1f; s.idleAnimation = ComicLoopAnimation.Wobble; },
            p => p.finalOverviewZoom = 0.9f, f =>
            {
                // A tilted beat and a half-transparent image make sure the skip restores what was
                // authored, not plain defaults of no rotation and full alpha.
                f.Beats[1].LocalRotation = Rotation.AngleAxis(12f, Vector3.UnitZ);
                f.Images[2].Color = f.Images[2].Color.WithAlpha(0.5f);
            });
        // Taken before the start, because the reveal writes to these same transforms.
        var authored = page.Beats.Select(b => (b.LocalPosition, b.LocalRotation, b.LocalScale)).ToList();
        page.Player.StartSequence();
        engine.StepFrames(5, Dt);
        Assert.True(page.Player.IsRevealing);

        page.Player.SkipToEnd();
        // No frame has been stepped since the skip, so completion is raised inside the call. The
        // Wobble loops have not moved anything yet either, which lets the poses below match
        // exactly.
        Assert.Equal((1, 1), (page.Completed, page.CompletedEvents));
        Assert.True(page.Player.IsComplete);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(page.Shown(i));
            Assert.Equal(authored[i], (page.Beats[i].LocalPosition, page.Beats[i].LocalRotation, page.Beats[i].LocalScale));
        }
        Assert.Equal(0.5f, page.Images[2].Color.A, 5);
        Assert.Equal(new Vector3(0.9f), page.View.LocalScale);
        // Three seconds outlast the reveal that was cut short, so a leftover routine would have
        // had time to complete the page a second time.
        engine.StepFrames(60, Dt);
        Assert.Equal((1, 1), (page.Completed, page.CompletedEvents));
    }

    [Fact]
    public void WithoutKeepPreviousVisibleOnlyTheLatestBeatStays()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(3, (s, _) => s.delayBeforeReveal = 0.3f, p => p.keepPreviousVisible = false);
        page.Player.StartSequence();
        // Index 2 means beat 1 has finished and beat 2 is still in its 0.3 s delay. That delay
        // holds the moment open; without it beat 2 could already be showing.
        engine.StepUntil(() => page.Player.NextBeatIndex == 2, 200, Dt);
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(page.Shown));
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(page.Shown));
    }

    [Fact]
    public void AFadeKeepsItsSizeAndUprightWhileItsAuthoredAlphaComesBack()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(1, (s, _) => { s.revealType = ComicRevealType.Fade; s.revealDuration = 1f; },
            arrange: f => f.Images[0].Color = f.Images[0].Color.WithAlpha(0.4f));
        page.Player.StartSequence();
        // About 0.2 s into a one-second fade the alpha factor is near 0.27, so the image stands
        // near 0.11 of its authored 0.4.
        engine.StepFrames(4, Dt);
        Assert.Equal(Vector3.One, page.Beats[0].LocalScale);
        Assert.Equal(Quaternion.Identity, page.Beats[0].LocalRotation);
        Assert.InRange(page.Images[0].Color.A, 0.01f, 0.39f);
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.Equal(0.4f, page.Images[0].Color.A, 5);
        // The second run guards the recorded alpha: if hiding or replaying took a faded value as
        // the authored one, the image would end below 0.4.
        page.Player.HideAll();
        page.Player.StartSequence();
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.Equal(0.4f, page.Images[0].Color.A, 5);
    }

    [Fact]
    public void AControlInsideABeatCannotBePressedWhileItIsRevealing()
    {
        using var engine = GameTest.Engine();
        Image buttonImage = null!;
        CanvasGroup group = null!;
        var page = new ComicPageFixture(1, (s, _) => s.revealDuration = 0.5f, p => p.discoveryMode = ComicDiscoveryMode.DirectChildrenAsGroups, f =>
        {
            // The button is added in the arrange step, before the page wakes, so the player finds
            // it when it records the authored state.
            var button = UiFactory.CreateRect("Button", f.Beats[0]);
            buttonImage = button.GameObject.AddComponent<Image>();
            group = button.GameObject.AddComponent<CanvasGroup>();
            // Switched off on purpose, to show at the end that finishing a reveal restores the
            // recorded flag instead of turning raycasts on everywhere.
            f.Images[0].RaycastTarget = false;
        });
        page.Player.StartSequence();
        engine.StepFrames(2, Dt);
        Assert.False(buttonImage.RaycastTarget);
        Assert.False(group.Interactable || group.BlocksRaycasts);
        Assert.True(group.Alpha < 1f);
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.True(buttonImage.RaycastTarget);
        Assert.True(group.Interactable && group.BlocksRaycasts);
        // What was authored untouchable stays so.
        Assert.False(page.Images[0].RaycastTarget);
    }

    [Fact]
    public void AnInstantFocusedBeatShowsAtOnceWhileTheViewStillGlides()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(2, (s, i) =>
        {
            s.revealType = ComicRevealType.Instant;
            s.focusViewOnReveal = i == 1;
            s.panZoomDuration = 0.5f;
        }, p => p.zoomOutAfterSequence = false);
        page.Player.StartSequence();
        // These checks run before any frame is stepped. Beat 0 has no delay, fade or glide to wait
        // for, so StartSequence finishes it and goes straight on to beat 1.
        Assert.True(page.Shown(0));
        Assert.Equal(1, page.Player.NextBeatIndex);
        Assert.True(page.Shown(1));
        // Beat 1 is fully opaque but still counts as revealing, because its 0.5 s glide has yet to
        // run.
        Assert.True(page.Player.IsRevealing);
        Assert.Equal(1f, page.Images[1].Color.A);
        engine.StepFrames(3, Dt);
        Assert.NotEqual(Vector3.Zero, page.View.LocalPosition);
        Assert.True(page.Player.IsRevealing);
        engine.StepUntil(() => page.Player.IsComplete, 50, Dt);
        // Beat 1 lies at (100, -50), so the default focus zoom of 1.25 gives (-125, 62.5). With
        // the final zoom-out off, the view stays there.
        Assert.Equal(new Vector3(-125f, 62.5f, 0f), page.View.LocalPosition);
    }

    [Fact]
    public void ManualPlayRevealsOnRequestAndFinishesAfterTheLastBeat()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(2, configure: p => { p.automaticPlayback = false; p.finalZoomOutDelay = 0f; p.finalZoomOutDuration = 0f; });
        // Ignored, since the sequence has not been started; the request is not kept for later
        // either.
        page.Player.RevealNext();
        Assert.Equal(0, page.Player.NextBeatIndex);
        page.Player.StartSequence();
        // One second passes with a zero delay and nothing appears, so manual mode really waits for
        // a request.
        engine.StepFrames(20, Dt);
        Assert.False(page.Shown(0));
        page.Player.RevealNext();
        // Comes while beat 0 is revealing and is dropped, not queued: a second later the next
        // index is 1, not 2.
        page.Player.RevealNext();
        engine.StepFrames(20, Dt);
        Assert.Equal(1, page.Player.NextBeatIndex);
        page.Player.RevealNext();
        engine.StepFrames(20, Dt);
        Assert.True(page.Player.IsComplete);
        Assert.Equal(1, page.CompletedEvents);
    }

    [Fact]
    public void APageWithoutVisualsWarnsAndNeverCompletes()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(0);
        // One entry lacks a target and the other is excluded from the sequence, so the list is
        // filled but yields no beat to play.
        page.Player.sprites.Add(new ComicSpriteSettings());
        page.Player.sprites.Add(new ComicSpriteSettings { target = page.View, includeInSequence = false });
        var warnings = new List<string>();
        using (Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
        {
            page.Player.StartSequence();
            engine.StepFrames(60, Dt);
        }
        Assert.Contains("ComicSequencePlayer on 'Page' has no loaded visuals. Press Load / Refresh Sprites From Hierarchy in the Inspector.", warnings);
        Assert.Equal(0, page.CompletedEvents);
        Assert.False(page.Player.IsComplete);
    }

    [Fact]
    public void ABeatsIdleLoopBlendsInAndKeepsToItsFloors()
    {
        using var engine = GameTest.Engine();
        // Three edge cases side by side: a negative strength, a blend time of 0, and a strength so
        // large that the scale would turn negative.
        var page = new ComicPageFixture(3, (s, i) =>
        {
            s.revealDuration = 0.05f;
            (s.idleAnimation, s.idleStrength, s.idleBlendDuration) = i switch
            {
                0 => (ComicLoopAnimation.Float, -1f, 0.35f),
                1 => (ComicLoopAnimation.Wobble, 1f, 0f),
                _ => (ComicLoopAnimation.Pulse, 100f, 0.35f),
            };
        }, p => p.enablePanAndZoom = false);
        var rest = page.Beats.Select(b => b.LocalPosition).ToList();
        page.Player.StartSequence();
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        float minPulse = float.MaxValue;
        // Ten seconds cover more than one full sine cycle, so the lowest point of the pulse is
        // sampled.
        for (int f = 0; f < 200; f++)
        {
            engine.Step(Dt);
            // A strength of -1 acts as 0. If it merely reversed the motion, the position would
            // change.
            Assert.Equal(rest[0], page.Beats[0].LocalPosition);
            minPulse = MathF.Min(minPulse, page.Beats[2].LocalScale.X);
        }
        // Strength 100 makes the pulse amount 4.5, so the raw scale would fall to -3.5; the floor
        // keeps it at 0.05 and the beat is not mirrored.
        Assert.Equal(0.05f, minPulse, 4);
        Assert.NotEqual(Quaternion.Identity, page.Beats[1].LocalRotation);

        // A blend of 0 gives the full swing in the very first idle frame.
        page.Player.SkipToEnd();
        engine.Step(Dt);
        // The skip restarts the idle clock, so T is one frame plus beat 1's phase, 0.05 +
        // 1.618034. That gives an angle of about 3.48 degrees.
        float T = 0.05f + ComicSequencePlayer.ComicBeat.IdlePhaseOf(1);
        var expected = Rotation.AngleAxis(3.5f * MathF.Sin(T), Vector3.UnitZ);
        Assert.True(Rotation.Angle(expected, page.Beats[1].LocalRotation) < 0.01f);
    }

    [Fact]
    public void IdleMotionComponentsRestWhileTheirBeatRevealsAndRunAfterwards()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(2, (s, i) => s.idleAnimation = i == 0 ? ComicLoopAnimation.None : ComicLoopAnimation.Float,
            p => p.enablePanAndZoom = false);
        // Added after the page woke, so StartSequence itself has to find these components.
        var own = page.Beats[0].GameObject.AddComponent<ComicIdleMotion>();
        var overridden = page.Beats[1].GameObject.AddComponent<ComicIdleMotion>();
        page.Player.StartSequence();
        Assert.False(own.Enabled);
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.True(own.Enabled);
        // The beat's own loop moves it, so its component stays off.
        Assert.False(overridden.Enabled);
        // After a rebuild the authored flags still hold.
        page.Player.StartSequence();
        engine.StepUntil(() => page.Player.IsComplete, 200, Dt);
        Assert.True(own.Enabled);
    }

    [Fact]
    public void AnIdleMotionHandsItsBasePoseBackWhenDisabledAndStartsItsCycleByInstance()
    {
        using var engine = GameTest.Engine();
        var owner = new GameObject("a");
        owner.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        var a = owner.AddComponent<ComicIdleMotion>();
        var b = new GameObject("b").AddComponent<ComicIdleMotion>();
        // The two were made in the same frame, so the difference comes from the instance and not
        // from elapsed time.
        Assert.NotEqual(a.CycleTime, b.CycleTime);
        engine.StepFrames(30, Dt);
        Assert.NotEqual(new Vector3(3f, 4f, 5f), a.Transform.LocalPosition);
        // The base pose is back within the disabling itself; no frame is stepped before the
        // checks.
        a.Enabled = false;
        Assert.Equal(new Vector3(3f, 4f, 5f), a.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, a.Transform.LocalRotation);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);

        a.randomizePhase = b.randomizePhase = false;
        a.Enabled = true;
        // Component b is still running, so it is switched off and on to make it read
        // randomizePhase again. Component a was already off.
        b.Enabled = false;
        b.Enabled = true;
        Assert.Equal(0f, a.CycleTime);
        Assert.Equal(a.CycleTime, b.CycleTime);
    }

    [Fact]
    public void APageThatPlaysOnEnableStartsOneFrameLaterAndNotWhenDriven()
    {
        using var engine = GameTest.Engine();
        var page = new ComicPageFixture(1);
        // The flag is read on enabling, so the page is switched off, changed and switched on
        // again.
        page.Player.GameObject.SetActive(false);
        page.Player.playOnEnable = true;
        page.Player.GameObject.SetActive(true);
        Assert.False(page.Player.IsPlaying);
        engine.Step(Dt);
        Assert.True(page.Player.IsPlaying);

        // Taking control stops a running page at once, and it outranks playOnEnable, which is
        // still true when the page is enabled again below.
        page.Player.SetExternallyControlled(true);
        Assert.False(page.Player.IsPlaying);
        page.Player.GameObject.SetActive(false);
        page.Player.GameObject.SetActive(true);
        engine.StepFrames(3, Dt);
        Assert.False(page.Player.IsPlaying);
    }
}
