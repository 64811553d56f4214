namespace Brinehold.Engine;

/// <summary>A colour setting that blends linearly.</summary>
public sealed class ColorParameter(Color value, bool overrideState = false) : VolumeParameter<Color>(value, overrideState)
{
    protected override Color Interpolate(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}
