/*
 * Tests how Volume components are blended into one stack of effect settings. Most tests build
 * volumes with MakeVolume, call EvaluateVolumes and read a component back from the stack. Volumes
 * apply from low priority to high, each moving its overridden parameters from the value so far
 * toward its own by its weight, starting from the defaults. Active on a stack component tells
 * whether a volume contributed to it. The last tests cover a volume's private profile copy and the
 * clamping of parameter values.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class VolumeTests
{
    private static Volume MakeVolume(float priority, float weight, Action<VolumeProfile> fill, bool global = true)
    {
        var profile = new VolumeProfile();
        fill(profile);
        var v = new GameObject("Volume").AddComponent<Volume>();
        v.Priority = priority;
        v.Weight = weight;
        v.IsGlobal = global;
        v.SharedProfile = profile;
        return v;
    }

    [Fact]
    public void HigherPriorityBlendsOverLowerByItsWeightAndOnlyOverriddenParametersCount()
    {
        using var engine = TestEngine.Create();
        // The higher priority is created first, so the result depends on sorting: in creation
        // order the second volume, at full weight, would leave 0.2.
        MakeVolume(10, 0.5f, p =>
        {
            var v = p.Add<Vignette>();
            v.intensity.Override(0.8f);
            v.smoothness.Value = 0.9f; // not overriding: must not take part
        });
        MakeVolume(0, 1f, p =>
        {
            var v = p.Add<Vignette>();
            v.intensity.Override(0.2f);
            p.Add<ColorAdjustments>().contrast.Override(40f);
        });
        // This volume is not global and is given no bounds here. With the highest priority and
        // full weight it would force the intensity to 1 if it took part.
        MakeVolume(99, 1f, p => p.Add<Vignette>(overrides: true).intensity.Value = 1f, global: false);

        var stack = engine.Runtime.Rendering.EvaluateVolumes();

        var vig = stack.Get<Vignette>();
        Assert.True(vig.Active);
        Assert.Equal(0.5f, vig.intensity.Value, 4); // 0.2 → 0.8 by half
        Assert.Equal(0.2f, vig.smoothness.Value, 4); // default kept
        Assert.Equal(40f, stack.Get<ColorAdjustments>().contrast.Value, 4);
        // Get returns a component even for an effect that no volume adds; it is just not active.
        Assert.False(stack.Get<LensDistortion>().Active);
    }

    [Fact]
    public void InactiveComponentsDisabledVolumesAndZeroWeightAreLeftOut()
    {
        using var engine = TestEngine.Create();
        var a = MakeVolume(0, 1f, p => p.Add<ColorAdjustments>().saturation.Override(-50f));
        MakeVolume(1, 0f, p => p.Add<ColorAdjustments>().saturation.Override(100f));
        var c = MakeVolume(2, 1f, p => p.Add<ColorAdjustments>().saturation.Override(30f));
        c.SharedProfile!.Components[0].Active = false;

        // The -50 survives because the 100 has weight 0 and the 30 sits in an inactive component.
        Assert.Equal(-50f, engine.Runtime.Rendering.EvaluateVolumes().Get<ColorAdjustments>().saturation.Value, 4);
        a.Enabled = false;
        // The zero-weight volume is still enabled, but it does not count as a contribution, so the
        // component turns inactive.
        Assert.False(engine.Runtime.Rendering.EvaluateVolumes().Get<ColorAdjustments>().Active);
    }

    [Fact]
    public void EachEvaluationBlendsFromTheDefaultsNotFromTheLastResult()
    {
        using var engine = TestEngine.Create();
        var half = MakeVolume(0, 0.5f, p => p.Add<ColorAdjustments>().saturation.Override(100f));
        // Half-way from the default 0 to 100 is 50 on every frame; blending from the last result
        // would give 50, 75, 87.5.
        for (int frame = 0; frame < 3; frame++)
            Assert.Equal(50f, engine.Runtime.Rendering.EvaluateVolumes().Get<ColorAdjustments>().saturation.Value, 4);
        half.Enabled = false;
        var idle = engine.Runtime.Rendering.EvaluateVolumes().Get<ColorAdjustments>();
        Assert.False(idle.Active);
        Assert.Equal(new ColorAdjustments().saturation.Value, idle.saturation.Value, 4);
    }

    [Fact]
    public void ProfileReadCopiesTheSharedProfileAndNullDropsTheCopy()
    {
        using var engine = TestEngine.Create();
        var v = MakeVolume(0, 1f, p => p.Add<Vignette>().intensity.Override(0.3f));
        var shared = v.SharedProfile!;

        // Reading Profile is what makes the copy. From then on the volume is evaluated with the
        // copy, and edits to it leave the shared profile alone.
        var own = v.Profile!;
        Assert.NotSame(shared, own);
        Assert.True(v.HasInstantiatedProfile);
        own.TryGet<Vignette>(out var vig);
        vig.intensity.Value = 0.9f;
        shared.TryGet<Vignette>(out var sharedVig);
        Assert.Equal(0.3f, sharedVig.intensity.Value, 4);
        Assert.Equal(0.9f, engine.Runtime.Rendering.EvaluateVolumes().Get<Vignette>().intensity.Value, 4);

        // Dropping the copy loses its 0.9, and evaluation falls back to the shared 0.3.
        v.Profile = null;
        Assert.False(v.HasInstantiatedProfile);
        Assert.Equal(0.3f, engine.Runtime.Rendering.EvaluateVolumes().Get<Vignette>().intensity.Value, 4);
    }

    /// <summary>
    /// The range is -1 to 1. NaN goes to the lower bound, which needs its own handling because
    /// Math.Clamp would pass NaN through.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, -1f)]
    public void ClampedParametersStayInRange(float given, float expected)
    {
        var lens = new LensDistortion();
        lens.intensity.Value = given;
        Assert.Equal(expected, lens.intensity.Value);
        // Assigning Value leaves OverrideState off, so the value would not blend until Override or
        // SetAllOverridesTo turns it on.
        Assert.False(lens.intensity.OverrideState);
        lens.SetAllOverridesTo(true);
        Assert.All(lens.Parameters, p => Assert.True(p.OverrideState));
        Assert.Equal(new Vector2(0.5f, 0.5f), lens.center.Value);
    }
}
