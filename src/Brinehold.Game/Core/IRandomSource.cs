namespace Brinehold.Core;

/// <summary>Uniform draws; the game uses the engine's shared generator, tests script their own.</summary>
internal interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends possible.</summary>
    float Value { get; }

    /// <summary>An integer in [min, max); min when max is not above it.</summary>
    int Range(int minInclusive, int maxExclusive);
}
