/*
 * Checks the animation system from clip curves up to state machines, by reading the transforms and
 * images that clips write to. Controller describes the usual states and Build hangs it on a small
 * tree of objects whose names match the clip paths. Tests that need frames create a TestEngine
 * first, build the rig, then move time with Step or write the current pose with Evaluate. The
 * remaining tests work below the Animator, sampling a clip directly, wrapping times, or playing
 * one clip through ClipAnimation.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Animation;

public class AnimatorTests
{
    private static Keyframe K(float t, float v) => new(t, v);

    // Body rises 0 -> 10 over 1 s (linear), the glow fades in; "Rise" leads to "Top" at its end.
    private static AnimationClip Rise() => new AnimationClip("Rise")
        .Animate("Body", AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 10f).Keys)
        .Animate("Body/Glow", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 0f, 1f, 1f).Keys);

    /// <summary>
    /// Idle is added first and is therefore the state an animator starts in. Rise leads on to Top
    /// by itself, while the "Drop" trigger leads back to Idle from any state.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Entry");
        var layer = c.BaseLayer;
        // Idle holds explicit zeros rather than having no clip, so that coming back from Top
        // really puts Body at 0. A state with a null clip would leave the last pose standing.
        layer.AddState("Idle", new AnimationClip("Idle").Hold("Body", AnimatedProperty.PositionY, 0f).Hold("Body/Glow", AnimatedProperty.ColorA, 0f));
        layer.AddState("Rise", Rise()).AtEnd("Top");
        // The loop begins and ends at 10, the height where Rise stops, so neither the hand-over
        // nor the wrap makes Body jump.
        layer.AddState("Top", new AnimationClip("Top", loop: true)
            .Animate("Body", AnimatedProperty.PositionY, K(0f, 10f), K(0.5f, 12f), K(1f, 10f)));
        layer.FromAnyState("Drop", "Idle");
        layer.AddState("Idle2", null);
        return c;
    }

    private sealed class Rig
    {
        public required Animator Animator;
        public required RectTransform Body;
        public required Image Glow;
    }

    /// <summary>
    /// Clip paths are looked up by object name below the animator's object, so "Body" and
    /// "Body/Glow" must keep these names and this nesting. A null argument selects the shared
    /// Controller().
    /// </summary>
    private static Rig Build(AnimatorController? controller = null)
    {
        var root = UiFactory.CreateRect("Entry", null);
        var body = UiFactory.CreateRect("Body", root);
        var glow = UiFactory.CreateRect("Glow", body).GameObject.AddComponent<Image>();
        // Half alpha differs from the values the tests expect, so an alpha that was never written
        // shows up. The white colour lets a test see that animating alpha leaves red alone.
        glow.Color = new Color(1f, 1f, 1f, 0.5f);
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        return new Rig { Animator = animator, Body = body, Glow = glow };
    }

    [Fact]
    public void StartsInTheDefaultStateAndPlaysAStateFromANormalisedTime()
    {
        using var engine = TestEngine.Create();
        var rig = Build();
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());

        // The third argument is a fraction of the state's length: 0.25 of the 1 s Rise gives Y =
        // 2.5 and alpha = 0.25 once evaluated.
        Assert.True(rig.Animator.Play("Rise", 0, 0.25f));
        // Nothing is written until the next frame or an explicit evaluation.
        Assert.Equal(0f, rig.Body.AnchoredPosition.Y);
        rig.Animator.Evaluate();
        Assert.Equal(2.5f, rig.Body.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, rig.Glow.Color.A, 3);
        Assert.Equal(1f, rig.Glow.Color.R);

        // Playback goes on from the requested start: 0.25 + 0.3 = 0.55 of the clip, hence Y = 5.5.
        engine.Step(0.3f);
        Assert.Equal(5.5f, rig.Body.AnchoredPosition.Y, 3);
        Assert.Equal(0.55f, rig.Animator.GetNormalizedTime(), 3);
    }

    [Fact]
    public void JumpingToTheEndAndEvaluatingShowsTheFinalPoseWithoutMotion()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Idle", null);
        // Unlike in Controller(), this state has no AtEnd, so after its last key it stays current
        // and the five later frames must keep the same pose.
        c.BaseLayer.AddState("Selected", Rise());
        var rig = Build(c);
        rig.Animator.Play("Selected", 0, 1f);
        rig.Animator.Evaluate();
        Assert.Equal(10f, rig.Body.AnchoredPosition.Y, 3);
        Assert.Equal(1f, rig.Glow.Color.A, 3);
        engine.StepFrames(5);
        Assert.Equal(10f, rig.Body.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AStateLeavesAtItsEndCarryingTheOverflowIntoTheNext()
    {
        using var engine = TestEngine.Create();
        var rig = Build();
        rig.Animator.Play("Rise");
        engine.Step(0.3f);
        engine.Step(0.2f);
        engine.Step(0.2f);
        engine.Step(0.2f);
        engine.Step(0.2f);
        // 1.1 s in: Rise (1 s) has ended and Top has run 0.1 s of its 10 -> 12 -> 10 loop.
        Assert.Equal("Top", rig.Animator.GetCurrentStateName());
        Assert.InRange(rig.Body.AnchoredPosition.Y, 10.01f, 11.5f);
        // A looping state keeps going and never leaves by itself.
        engine.StepSeconds(3f, 0.1f);
        Assert.Equal("Top", rig.Animator.GetCurrentStateName());
        Assert.InRange(rig.Body.AnchoredPosition.Y, 10f, 12f);
    }

    [Fact]
    public void TriggersFireOnceAndWaitWhileNoTransitionUsesThem()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController("Chest");
        var layer = c.BaseLayer;
        layer.AddState("Closed", new AnimationClip("Closed").Hold("Body", AnimatedProperty.ScaleX, 1f)).OnTrigger("Open", "Open");
        layer.AddState("Open", new AnimationClip("Open").Animate("Body", AnimatedProperty.ScaleX, K(0f, 1f), K(0.2f, 1.3f), K(0.4f, 1f))).AtEnd("Opened");
        layer.AddState("Opened", null);
        var rig = Build(c);

        // No transition names this trigger, so it must survive the step that uses up "Open".
        rig.Animator.SetTrigger("Unknown");
        rig.Animator.SetTrigger("Open");
        engine.Step(0.1f);
        Assert.Equal("Open", rig.Animator.GetCurrentStateName());
        Assert.False(rig.Animator.IsTriggerSet("Open"));
        Assert.True(rig.Animator.IsTriggerSet("Unknown"));
        // One step both takes the transition and advances the new state. At 0.1 s the scale is
        // halfway to the 1.3 key, about 1.15 on a straight line.
        Assert.True(rig.Body.LocalScale.X > 1.05f);

        // Another 0.5 s passes the end of the 0.4 s clip. Opened has no clip and writes nothing,
        // so the scale of 1 is the last pose of Open.
        engine.StepSeconds(0.5f, 0.05f);
        Assert.Equal("Opened", rig.Animator.GetCurrentStateName());
        Assert.Equal(1f, rig.Body.LocalScale.X, 3);

        // Opened has no way out on the trigger: it stays set until reset.
        rig.Animator.SetTrigger("Open");
        engine.Step();
        Assert.Equal("Opened", rig.Animator.GetCurrentStateName());
        Assert.True(rig.Animator.IsTriggerSet("Open"));
        rig.Animator.ResetTrigger("Open");
        Assert.False(rig.Animator.IsTriggerSet("Open"));
        // A blank name is ignored instead of being stored as a trigger.
        rig.Animator.SetTrigger("  ");
        Assert.False(rig.Animator.IsTriggerSet("  "));
    }

    [Fact]
    public void AnyStateTriggerLeavesWhateverStateIsPlaying()
    {
        using var engine = TestEngine.Create();
        var rig = Build();
        // Top has no exit of its own, so only the any-state transition can bring the animator back
        // to Idle, whose hold then writes 0.
        rig.Animator.Play("Top");
        engine.Step();
        rig.Animator.SetTrigger("Drop");
        engine.Step();
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal(0f, rig.Body.AnchoredPosition.Y);
    }

    [Fact]
    public void LaterLayersOverrideEarlierOnesAndPlayAddressesOneLayer()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController("Layers");
        // Each layer starts in its own first state: Low on layer 0 and the empty None on layer 1.
        // While None is current, the Y of 1 from Low shows through.
        c.AddLayer("Base").AddState("Low", new AnimationClip("Low").Hold("Body", AnimatedProperty.PositionY, 1f).Hold("Body", AnimatedProperty.ScaleY, 2f));
        var top = c.AddLayer("Top");
        top.AddState("None", null);
        top.AddState("High", new AnimationClip("High").Hold("Body", AnimatedProperty.PositionY, 5f));
        var rig = Build(c);

        engine.Step();
        Assert.Equal(1f, rig.Body.AnchoredPosition.Y);
        Assert.True(rig.Animator.Play("High", 1));
        // High writes only PositionY, so it replaces 1 with 5 while the ScaleY of 2 from the lower
        // layer remains. Layers override per property, not per object.
        rig.Animator.Evaluate();
        Assert.Equal(5f, rig.Body.AnchoredPosition.Y);
        Assert.Equal(2f, rig.Body.LocalScale.Y);
        Assert.Equal("Low", rig.Animator.GetCurrentStateName(0));
        Assert.Equal("High", rig.Animator.GetCurrentStateName(1));
    }

    [Fact]
    public void UnknownStatesAndLayersAreRefusedWithAWarning()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();
        var rig = Build();
        // Both refusals, an unknown state and a layer index that does not exist, return false and
        // leave Idle playing.
        Assert.False(rig.Animator.Play("Missing"));
        Assert.False(rig.Animator.Play("Idle", 3));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Contains(log.Warnings, w => w.Contains("no state 'Missing'"));
        // Without a controller, Play returns false and the state name is an empty string, not
        // null.
        var empty = new GameObject("bare").AddComponent<Animator>();
        Assert.False(empty.Play("Idle"));
        Assert.Equal("", empty.GetCurrentStateName());
    }

    /// <summary>
    /// Two steps of 0.25 s bring the unscaled animator halfway through Rise, to Y = 5. The normal
    /// one sees no time pass at scale 0 and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimationUpdateMode.Normal, 0f)]
    [InlineData(AnimationUpdateMode.UnscaledTime, 5f)]
    public void AtTimeScaleZeroOnlyUnscaledAnimatorsMove(AnimationUpdateMode mode, float expected)
    {
        using var engine = TestEngine.Create();
        var rig = Build();
        rig.Animator.UpdateMode = mode;
        rig.Animator.Play("Rise");
        engine.TimeScale = 0f;
        engine.Step(0.25f);
        engine.Step(0.25f);
        Assert.Equal(expected, rig.Body.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AnimatesScaleRotationColourGroupAlphaAndActiveFlags()
    {
        using var engine = TestEngine.Create();
        var root = UiFactory.CreateRect("Root", null);
        var body = UiFactory.CreateRect("Body", root);
        var group = body.GameObject.AddComponent<CanvasGroup>();
        var image = body.GameObject.AddComponent<Image>();
        var badge = UiFactory.CreateRect("Badge", body);
        // The badge starts inactive, so the path lookup has to find inactive children or a clip
        // could never switch one on.
        badge.GameObject.SetActive(false);
        var plain = new GameObject("Plain");
        plain.Transform.SetParent(root, false);
        var clip = new AnimationClip("All")
            .Hold("Body", AnimatedProperty.ScaleX, 1.5f)
            .Hold("Body", AnimatedProperty.RotationZ, 30f)
            .Hold("Body", AnimatedProperty.ColorR, 0.25f)
            .Hold("Body", AnimatedProperty.ColorA, 2f)
            .Hold("Body", AnimatedProperty.GroupAlpha, 0.4f)
            .Hold("Body/Badge", AnimatedProperty.Active, 1f)
            .Hold("Plain", AnimatedProperty.PositionZ, 3f)
            .Hold("Plain", AnimatedProperty.PositionX, 2f)
            .Hold("Nowhere", AnimatedProperty.ScaleX, 9f);
        // Sampling needs no Animator, only a root to resolve paths from. "Nowhere" matches no
        // child and has to be skipped without stopping the other tracks.
        clip.Sample(root, 0f);
        Assert.Equal(1.5f, body.LocalScale.X);
        Assert.Equal(30f, body.LocalEulerAngles.Z, 2);
        // The alpha track asks for 2 and ends up as 1. Green and blue have no track and keep their
        // value of 1.
        Assert.Equal(new Color(0.25f, 1f, 1f, 1f), image.Color);
        Assert.Equal(0.4f, group.Alpha, 4);
        Assert.True(badge.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(2f, 0f, 3f), plain.Transform.LocalPosition);
    }

    [Fact]
    public void ClipsLoopOrHoldTheirLastPoseAndNamedLengthsWin()
    {
        var loop = new AnimationClip("l", loop: true).Hold("", AnimatedProperty.ScaleX, 1f).Animate("", AnimatedProperty.ScaleY, K(0f, 0f), K(2f, 1f));
        Assert.Equal(2f, loop.Length);
        Assert.Equal(0.5f, loop.WrapTime(2.5f), 4);
        // A whole number of loops lands on the end of the clip, not on its start: 4 s in a 2 s
        // clip gives 2, while 2.5 s gives 0.5.
        Assert.Equal(2f, loop.WrapTime(4f));
        var once = new AnimationClip("o").Animate("", AnimatedProperty.ScaleY, K(0f, 0f), K(2f, 1f));
        // A clip that does not loop stops at its length, so 7 becomes 2. NaN is turned into 0 and
        // cannot reach the curves.
        Assert.Equal(2f, once.WrapTime(7f));
        Assert.Equal(0f, once.WrapTime(float.NaN));
        // Without an explicit value the length is the time of the last key, here 2. An assigned
        // length replaces it.
        once.Length = 3f;
        Assert.Equal(3f, once.Length);
    }

    /// <summary>
    /// Both states are empty and end at once, so following every exit within one frame would go
    /// round forever. Where the animator comes to rest depends on how many exits it follows, hence
    /// either name passes.
    /// </summary>
    [Fact]
    public void EmptyStatesThatLeadToEachOtherDoNotHangTheFrame()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController("loop");
        c.BaseLayer.AddState("A", null).AtEnd("B");
        c.BaseLayer.AddState("B", null).AtEnd("A");
        var animator = new GameObject("x").AddComponent<Animator>();
        animator.Controller = c;
        engine.StepFrames(3);
        Assert.Contains(animator.GetCurrentStateName(), new[] { "A", "B" });
    }

    [Fact]
    public void ClipAnimationPlaysToItsEndOnItsClockAndStops()
    {
        using var engine = TestEngine.Create();
        var root = UiFactory.CreateRect("Root", null);
        var player = root.GameObject.AddComponent<ClipAnimation>();
        player.UpdateMode = AnimationUpdateMode.UnscaledTime;
        player.Clip = new AnimationClip("Pop").Animate("", AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 0.5f, 0.5f, 1f).Keys);
        // Assigning a clip does not start it; Play does, and it writes the first pose at once
        // without waiting for a frame.
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, root.LocalScale.X, 4);
        engine.TimeScale = 0f;
        engine.Step(0.25f);
        Assert.Equal(0.75f, root.LocalScale.X, 3);
        // 0.25 + 0.3 = 0.55 s overshoots the 0.5 s clip, so the player must write the final pose
        // of 1 before it stops.
        engine.Step(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, root.LocalScale.X, 4);

        player.Stop();
        // Rewind writes the first pose but does not start playback. After the Play and Stop below,
        // a further frame must leave that pose untouched.
        player.Rewind();
        Assert.Equal(0.5f, root.LocalScale.X, 4);
        Assert.False(player.IsPlaying);
        player.Play();
        player.Stop();
        engine.Step(0.1f);
        Assert.Equal(0.5f, root.LocalScale.X, 4);
    }

    [Fact]
    public void CopiesShareTheControllerButPlayOnTheirOwnObjects()
    {
        using var engine = TestEngine.Create();
        var rig = Build();
        // The controller is shared by reference, but paths must resolve below the copy's own root.
        // Otherwise posing the copy would move the Body of the source.
        var copy = EngineObject.Instantiate(rig.Animator.GameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        Assert.Same(rig.Animator.Controller, copyAnimator.Controller);
        copyAnimator.Play("Rise", 0, 1f);
        copyAnimator.Evaluate();
        Assert.Equal(10f, ((RectTransform)copy.Transform.Find("Body")!).AnchoredPosition.Y, 3);
        Assert.Equal(0f, rig.Body.AnchoredPosition.Y);
    }
}
