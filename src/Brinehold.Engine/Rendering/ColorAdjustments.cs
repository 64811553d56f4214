namespace Brinehold.Engine;

/// <summary>Exposure (stops), contrast and saturation (−100..100), a colour filter and a hue shift (degrees).</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    public readonly FloatParameter postExposure = new(0f);
    public readonly FloatParameter contrast = new(0f, -100f, 100f);
    public readonly ColorParameter colorFilter = new(Color.White);
    public readonly FloatParameter hueShift = new(0f, -180f, 180f);
    public readonly FloatParameter saturation = new(0f, -100f, 100f);
}
