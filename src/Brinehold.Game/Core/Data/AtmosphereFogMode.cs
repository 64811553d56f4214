namespace Brinehold.Core;

/// <summary>Fog falloff, numbered as the renderer's fog modes.</summary>
public enum AtmosphereFogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
