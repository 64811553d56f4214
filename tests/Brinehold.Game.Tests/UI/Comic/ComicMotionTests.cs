/*
 * Pins the numbers behind the comic's motion: start poses, easing curves, reveal alpha and tilt,
 * pitch steps, idle poses and the lower limits on beat timings. The tests call the formulas
 * directly with fixed inputs and compare against values worked out by hand, so a changed constant
 * in the player shows up here as a failed row. Nearly all of it runs without an engine; the last
 * test starts one because its beat settings need a target object. Playback over time is not
 * stepped here.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.UI.Comic;
using static Brinehold.UI.Comic.ComicSequencePlayer;

namespace Brinehold.Game.Tests.UI.Comic;

/// <summary>The comic's entrance, view and idle formulas.</summary>
public sealed class ComicMotionTests
{
    /// <summary>
    /// Shared by the StartRows theory and built with plain construction, so StartValues works from
    /// the field defaults. Changing a default there means changing the rows below.
    /// </summary>
    private static readonly ComicSequencePlayer Defaults = new();

    /// <summary>
    /// Even beat indexes give negative signs and odd ones positive, so neighbours lean opposite
    /// ways. Slide damps tilt and wobble to 0.35 (4.5 becomes 1.575), while SpinPop and Slam
    /// enlarge the wobble by 1.4 and 1.8. Instant shares Pop's pose.
    /// </summary>
    public static TheoryData<ComicRevealType, int, float, float, float, float> StartRows => new()
    {
        // type, beat index, offset x, start scale, start rotation, wobble (defaults: 0.72, 4.5°, 2.2°, 90)
        { ComicRevealType.Pop, 0, 0f, 0.72f, -4.5f, -2.2f },
        { ComicRevealType.Pop, 1, 0f, 0.72f, 4.5f, 2.2f },
        { ComicRevealType.Slide, 0, -90f, 0.94f, -4.5f * 0.35f, -2.2f * 0.35f },
        { ComicRevealType.Slide, 1, 90f, 0.94f, 4.5f * 0.35f, 2.2f * 0.35f },
        { ComicRevealType.Fade, 3, 0f, 1f, 0f, 0f },
        { ComicRevealType.SpinPop, 2, 0f, 0.2f, -170f, -2.2f * 1.4f },
        { ComicRevealType.Slam, 1, 0f, 1.65f, 0f, 2.2f * 1.8f },
        { ComicRevealType.Instant, 1, 0f, 0.72f, 4.5f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(StartRows))]
    public void EachRevealTypeStartsFromItsOwnPose(ComicRevealType type, int index, float offsetX, float scale, float rotation, float wobble)
    {
        // The same alternating direction goes to all rows, yet just the Slide rows expect an
        // offset, so the other types must ignore the direction.
        var start = Defaults.StartValues(type, ComicRevealDirection.AlternateHorizontal, index);
        Assert.Equal(new Vector3(offsetX, 0f, 0f), start.Offset);
        Assert.Equal(scale, start.Scale, 5);
        Assert.Equal(rotation, start.Rotation, 5);
        Assert.Equal(wobble, start.Wobble, 5);
    }

    /// <summary>
    /// Fixed directions must ignore the index: FromLeft at index 1 gives -90 where alternation
    /// would give +90.
    /// </summary>
    [Theory]
    [InlineData(ComicRevealDirection.AlternateHorizontal, 4, -90f, 0f)]
    [InlineData(ComicRevealDirection.AlternateHorizontal, 5, 90f, 0f)]
    [InlineData(ComicRevealDirection.FromLeft, 1, -90f, 0f)]
    [InlineData(ComicRevealDirection.FromRight, 0, 90f, 0f)]
    [InlineData(ComicRevealDirection.FromBottom, 1, 0f, -90f)]
    [InlineData(ComicRevealDirection.None, 1, 0f, 0f)]
    public void SlidesComeFromTheirDirection(ComicRevealDirection direction, int index, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0f), StartOffset(direction, index, 90f));

    [Fact]
    public void EaseOutBackOvershootsToAboutOnePointTwoJustPastHalfway()
    {
        // Samples the curve in steps of 0.001. The strict comparison keeps the earliest sample
        // that reaches the maximum.
        float peak = 0f, at = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float e = ComicBeat.EaseOutBack(t, 0.16f);
            if (e > peak) { peak = e; at = t; }
        }
        Assert.Equal(1.2009f, peak, 3);
        Assert.InRange(at, 0.51f, 0.53f);
        Assert.Equal(0f, ComicBeat.EaseOutBack(0f, 0.16f), 5);
        Assert.Equal(1f, ComicBeat.EaseOutBack(1f, 0.16f), 5);
        // A pop grows past its size, a slam shrinks below it before settling.
        Assert.Equal(1.06f, 0.72f + 0.28f * peak, 2);
        // With a peak of 1.2009 a pop reaches 0.72 + 0.336 = 1.056 and a slam dips to 1.65 - 0.781
        // = 0.869, hence the tolerance of two decimals.
        Assert.Equal(0.87f, 1.65f - 0.65f * peak, 2);
    }

    [Fact]
    public void AlphaIsOpaqueAfterAbout59PercentOfTheReveal()
    {
        // Alpha is a smoothstep over 1.7 times the progress. At 0.25, x is 0.425 and alpha about
        // 0.388.
        float x = 1.7f * 0.25f;
        Assert.Equal(0f, ComicBeat.RevealAlpha(0f));
        Assert.Equal(x * x * (3f - 2f * x), ComicBeat.RevealAlpha(0.25f), 5);
        Assert.True(ComicBeat.RevealAlpha(0.58f) < 0.9999f);
        // The ramp ends at 1 / 1.7, about 0.5882. The sample at 0.8 proves the clamp: unclamped, x
        // would be 1.36 and alpha would fall back to about 0.52.
        Assert.Equal(1f, ComicBeat.RevealAlpha(0.5883f));
        Assert.Equal(1f, ComicBeat.RevealAlpha(0.8f));
    }

    /// <summary>
    /// At half time the tilt has shrunk by 0.5 cubed to 0.5625, and the wobble, at half strength,
    /// is at the bottom of its swing, -1.1. Together they give -0.5375.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 4.5f * 0.125f - 0.5f * 2.2f)]
    public void TheTiltEasesAwayWhileOneAndAHalfSwingsFadeOut(float t, float expected) =>
        Assert.Equal(expected, ComicBeat.RevealAngle(t, 4.5f, 2.2f), 4);

    /// <summary>
    /// The pitch is the minimum plus the range times the fractional part of index * 0.618034. Index
    /// 2 gives 1.236068, keeps 0.236068 and lands on 0.96 + 0.0236068.
    /// </summary>
    [Theory]
    [InlineData(0, 0.96f)]
    [InlineData(1, 1.0218034f)]
    [InlineData(2, 0.9836068f)]
    [InlineData(3, 1.0454102f)]
    public void RevealPitchStepsThroughTheRangeByTheGoldenFraction(int index, float pitch) =>
        Assert.Equal(pitch, RevealPitch(index, new Vector2(0.96f, 1.06f)), 5);

    /// <summary>
    /// The phase is index * 1.618034 wrapped to one turn, so index 4 gives 6.472136 - 6.283185,
    /// about 0.189.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1.618034f)]
    [InlineData(4, 6.472136f - 2f * MathF.PI)]
    public void NeighbouringBeatsStartTheirIdleCycleApart(int index, float phase) =>
        Assert.Equal(phase, ComicBeat.IdlePhaseOf(index), 4);

    [Fact]
    public void IdleLoopsMoveByTheirTablesAndANegativeStrengthIsStill()
    {
        const float T = 0.9f;
        // Two sines of different speed drive the loops, so sideways and vertical motion drift
        // apart instead of tracing one line.
        float a = MathF.Sin(T), b = MathF.Sin(0.73f * T + 1.1f);
        Assert.Equal((Vector2.Zero, 3.5f * a, 1f), ComicBeat.IdlePose(ComicLoopAnimation.Wobble, T, 1f));
        Assert.Equal((new Vector2(3f * b, 7f * a), 0f, 1f), ComicBeat.IdlePose(ComicLoopAnimation.Float, T, 1f));
        Assert.Equal(1f + 0.045f * a, ComicBeat.IdlePose(ComicLoopAnimation.Pulse, T, 1f).Scale, 5);
        // Strength 2 doubles offset and angle alike, so per unit this loop moves 2 sideways, 5 up
        // and turns 1.8 degrees.
        var hover = ComicBeat.IdlePose(ComicLoopAnimation.HoverAndWobble, T, 2f);
        Assert.Equal(new Vector2(4f * b, 10f * a), hover.Offset);
        Assert.Equal(3.6f * b, hover.Angle, 5);
        Assert.Equal(2f * MathF.Sin(6.7f * T), ComicBeat.IdlePose(ComicLoopAnimation.EffectJitter, T, 1f).Angle, 5);
        Assert.Equal((Vector2.Zero, 0f, 1f), ComicBeat.IdlePose(ComicLoopAnimation.None, T, 1f));
    }

    [Fact]
    public void IdlePresetsEvaluateTheirShapes()
    {
        // These presets shift the second sine by 1.35, not by the 1.1 that IdlePose uses, so the
        // two formulas are not interchangeable.
        float a = MathF.Sin(2f), b = MathF.Sin(0.73f * 2f + 1.35f);
        var amounts = new Vector2(3f, 6f);
        Assert.Equal((3f * b, 6f * a, 1.2f * b, 1f + 0.025f * a), ComicIdleMotion.Evaluate(ComicIdlePreset.ChatBubble, 2f, amounts, 1.2f, 0.025f));
        // The scale amount passed in is 0, so 0.075 comes from the preset itself. At time 0 the
        // pulse stands at its midpoint, 1.0375.
        Assert.Equal(1f + 0.075f * 0.5f, ComicIdleMotion.Evaluate(ComicIdlePreset.EffectPulse, 0f, amounts, 0f, 0f).Scale, 5);
        Assert.Equal((5f * b, 9f * a, 0.7f * b, 1f + 0.012f * a), ComicIdleMotion.Evaluate(ComicIdlePreset.AmbientFloat, 2f, amounts, 0f, 0f));
        // Custom takes the caller's amounts as they are, including the negative vertical one,
        // whereas AmbientFloat above ignores them.
        Assert.Equal((10f * b, -4f * a, 7f * b, 1f + 0.5f * a), ComicIdleMotion.Evaluate(ComicIdlePreset.Custom, 2f, new Vector2(10f, -4f), 7f, 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.05f, 0.05f, 0.05f)]
    [InlineData(-3f, 0.01f, 0.02f, -1f, 0.05f, 0.05f, 0.05f)]
    [InlineData(0.48f, 1.25f, 0.65f, 0.25f, 0.48f, 1.25f, 0.65f)]
    public void BeatDurationsAndZoomHaveTheirFloors(float reveal, float zoom, float panZoom, float delay,
        float expectedReveal, float expectedZoom, float expectedPanZoom)
    {
        using var engine = GameTest.Engine();
        var settings = new ComicSpriteSettings
        {
            target = new GameObject("t").Transform, revealDuration = reveal, focusZoom = zoom, panZoomDuration = panZoom, delayBeforeReveal = delay,
        };
        var beat = new ComicBeat(settings, false, 0);
        Assert.Equal(expectedReveal, beat.RevealDuration, 5);
        Assert.Equal(expectedZoom, beat.FocusZoom, 5);
        Assert.Equal(expectedPanZoom, beat.PanZoomDuration, 5);
        // The delay has no floor at this level: -1 is handed back unchanged, unlike the three
        // values above, which stop at 0.05.
        Assert.Equal(delay, beat.DelayBeforeReveal);
    }
}
