namespace Brinehold.Engine;

/// <summary>A value drawn between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator ParticleRange(float value) => new(value, value);

    internal readonly float Pick(float t) => Min + (Max - Min) * t;
}
