namespace Brinehold.Core;

/// <summary>Weight of a chest holding <see cref="Count"/> different card types.</summary>
public sealed class CardCountChance
{
    public int Count = 1;
    public float Weight = 1f;

    /// <summary>Only entries with a positive count and weight take part.</summary>
    public bool Counts => Count > 0 && Weight > 0f;
}
