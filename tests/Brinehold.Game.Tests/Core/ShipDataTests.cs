/*
 * Checks the rules by which ship definitions turn stored numbers into usable ones: the weighted
 * choice of a behavior variant, the clamps on a variant's fields, the path frequency and the
 * default values. Random draws are passed in as arguments from 0 to 1, so each case is exact and
 * repeatable. No engine or save data is needed.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class ShipDataTests
{
    /// <summary>
    /// Names each variant after its position, so an expected "v1" means the second weight.
    /// </summary>
    private static ShipData WithWeights(params float[] weights) => new()
    {
        BehaviorVariants = weights.Select((w, i) => new ShipBehaviorVariant { Name = "v" + i, Weight = w }).ToArray(),
    };

    /// <summary>
    /// The draw is scaled by the sum of the positive weights and compared with their running total.
    /// With weights 1 and 3, 0.26 gives 1.04, just past the first variant's 1, so v1 is picked.
    /// With 1 and 1, 0.5 lands exactly on the boundary, which belongs to the earlier variant.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 1 }, 0f, "v0")]
    [InlineData(new float[] { 1, 1 }, 1f, "v1")]
    [InlineData(new float[] { 1, 1 }, 0.5f, "v0")]
    [InlineData(new float[] { 1, 3 }, 0.26f, "v1")]
    // A variant without weight is never picked, not even by a draw of exactly 0.
    [InlineData(new float[] { 0, 2, 1 }, 0f, "v1")]
    [InlineData(new float[] { -5, 2, 1 }, 0f, "v1")]
    [InlineData(new float[] { 2, 1, 0 }, 1f, "v1")]
    public void VariantPicks(float[] weights, float draw, string expected)
    {
        Assert.Equal(expected, WithWeights(weights).PickBehaviorVariant(draw)?.Name);
    }

    [Theory]
    [InlineData(new float[] { 0, 0 })]
    [InlineData(new float[] { -1, 0 })]
    [InlineData(new float[0])]
    public void NoVariantWithoutPositiveWeight(float[] weights)
    {
        Assert.Null(WithWeights(weights).PickBehaviorVariant(0.5f));
        Assert.Null(new ShipData().PickBehaviorVariant(0f));
    }

    [Fact]
    public void VariantReadsItsClamps()
    {
        var v = new ShipBehaviorVariant { Name = "  ", Weight = -2, SpeedMultiplier = 0.01f };
        Assert.Equal("Variant", v.ResolvedName);
        Assert.Equal(0f, v.EffectiveWeight);
        Assert.Equal(0.1f, v.EffectiveSpeedMultiplier);
    }

    /// <summary>
    /// A maximum that is not above the base leaves the base in force whatever the draw. With 0.1
    /// and 0.3, draw 0 gives 0.1 and draw 1 gives 0.3; a negative base becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 1f, 0.1f)]
    [InlineData(0.1f, 0.1f, 1f, 0.1f)]
    [InlineData(0.1f, 0.3f, 0f, 0.1f)]
    [InlineData(0.1f, 0.3f, 1f, 0.3f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    public void PathFrequencyIsDrawnOnlyAboveTheBase(float frequency, float max, float draw, float expected)
    {
        Assert.Equal(expected, ShipData.ResolvePathFrequency(frequency, max, draw), 5);
    }

    [Fact]
    public void NewDefinitionsHoldTheirDefaults()
    {
        var ship = new ShipData();
        Assert.Equal(4f, ship.Speed);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 8), ship.VisualScale);
        Assert.Equal("کشتی", ship.ToastNoun);
        Assert.True(new FlagData().IsHostile);
        Assert.Equal(540f, new DroneData().Damage);
        Assert.Equal("سیگنال از بین رفت", new DroneData().SignalLostToastMessage);
        Assert.Equal(0.14f, new GunData().HeatPerShot);
        Assert.Equal(3, new MissileData().MaxCapacity);
        Assert.Equal(2, new SingleDroneData().MaxCapacity);
        // An entry without a flag counts as hostile; once it has one, the flag decides.
        Assert.True(new DayWaveEntry().IsHostile);
        Assert.False(new DayWaveEntry { Flag = new FlagData { IsHostile = false } }.IsHostile);
    }
}
