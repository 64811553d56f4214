namespace Brinehold.Core;

/// <summary>The engine's shared generator as a random source.</summary>
internal sealed class SharedRandomSource : IRandomSource
{
    public static readonly SharedRandomSource Instance = new();

    public float Value => EngineRandom.Value;

    public int Range(int minInclusive, int maxExclusive) => EngineRandom.Range(minInclusive, maxExclusive);
}
