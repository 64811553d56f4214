namespace Brinehold.Engine;

/// <summary>A float setting that blends linearly, optionally clamped to a range.</summary>
public sealed class FloatParameter : VolumeParameter<float>
{
    public FloatParameter(float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity, bool overrideState = false)
        : base(value, overrideState)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public float Min { get; }
    public float Max { get; }

    protected override float Check(float value)
    {
        if (float.IsNaN(value)) return Min > float.NegativeInfinity ? Min : 0f;
        // The base constructor checks before the range is known; the constructor sets the value again.
        return Min <= Max ? Math.Clamp(value, Min, Max) : value;
    }

    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
