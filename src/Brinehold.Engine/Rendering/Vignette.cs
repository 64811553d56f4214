using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Darkens the picture's edges toward <see cref="color"/>; rounded keeps it circular on any aspect.</summary>
public sealed class Vignette : VolumeComponent
{
    public readonly ColorParameter color = new(Color.Black);
    public readonly Vector2Parameter center = new(new Vector2(0.5f, 0.5f));
    public readonly FloatParameter intensity = new(0f, 0f, 1f);
    public readonly FloatParameter smoothness = new(0.2f, 0.01f, 1f);
    public readonly BoolParameter rounded = new(false);
}
