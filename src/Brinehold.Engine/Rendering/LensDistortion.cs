using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Barrel (positive intensity) or pincushion (negative) distortion, then a zoom by <see cref="scale"/>.</summary>
public sealed class LensDistortion : VolumeComponent
{
    public readonly FloatParameter intensity = new(0f, -1f, 1f);
    public readonly FloatParameter xMultiplier = new(1f, 0f, 1f);
    public readonly FloatParameter yMultiplier = new(1f, 0f, 1f);
    public readonly Vector2Parameter center = new(new Vector2(0.5f, 0.5f));
    public readonly FloatParameter scale = new(1f, 0.01f, 5f);
}
