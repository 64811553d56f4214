namespace Brinehold.Gameplay;

/// <summary>
/// How an impact marker looks: its colours from far from the impact to near it, how markers on one
/// spot stack, how fast and how much it pulses, and how fast it spins.
/// </summary>
public readonly record struct ImpactMarkerLook(
    Color FarColor,
    Color MidColor,
    Color NearColor,
    float StackMergeRadius,
    float StackScaleStep,
    float StackHeightStep,
    float PulseMinHz,
    float PulseMaxHz,
    float PulseScale,
    float DangerPulseScale,
    float SpinDegreesPerSecond)
{
    /// <summary>
    /// The look held to what a marker can show: a merge radius and a pulse rate above zero, steps and
    /// pulse sizes not below zero, the near rate and the danger pulse not below the calm ones.
    /// </summary>
    public ImpactMarkerLook Clamped()
    {
        float minHz = MathF.Max(0.01f, PulseMinHz);
        float pulse = MathF.Max(0f, PulseScale);
        return this with
        {
            StackMergeRadius = MathF.Max(0.01f, StackMergeRadius),
            StackScaleStep = MathF.Max(0f, StackScaleStep),
            StackHeightStep = MathF.Max(0f, StackHeightStep),
            PulseMinHz = minHz,
            PulseMaxHz = MathF.Max(minHz, PulseMaxHz),
            PulseScale = pulse,
            DangerPulseScale = MathF.Max(pulse, DangerPulseScale),
        };
    }
}
