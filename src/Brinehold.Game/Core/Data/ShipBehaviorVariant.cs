/*
 * Holds one weighted set of movement values that ShipData.PickBehaviorVariant can draw for a
 * spawned ship; the fields keep what was authored, and the computed properties give the usable
 * form.
 */
namespace Brinehold.Core;

/// <summary>Movement variant of a ship type; when picked its values replace the type's movement values.</summary>
public sealed class ShipBehaviorVariant
{
    public string Name = "Variant";
    public float Weight = 1f;
    public float SpeedMultiplier = 1f;
    public ShipPathMode PathMode = ShipPathMode.Straight;
    public float PathAmplitude = 2f;
    public float PathFrequency = 0.1f;
    public float PathFrequencyRandomMax;
    public float ZigZagRotationChangeDegreesPerSecond = 5f;
    public ShipSpeedMode SpeedMode = ShipSpeedMode.Constant;
    public float AccelerationBonus = 0.5f;
    public float AccelerationSeconds = 12f;
    public float SpeedPulseAmount = 0.15f;
    public float SpeedPulseFrequency = 0.5f;

    public string ResolvedName => string.IsNullOrWhiteSpace(Name) ? "Variant" : Name;

    /// <summary>
    /// Negative and NaN weights read as 0, which keeps them from distorting the sum the draw is
    /// scaled by.
    /// </summary>
    public float EffectiveWeight => Weight > 0f ? Weight : 0f;

    public float EffectiveSpeedMultiplier => MathF.Max(0.1f, SpeedMultiplier);
}
