namespace Brinehold.Audio;

/// <summary>Which loop: a normalised key, the owner's id (0 without an owner) and the layer.</summary>
public readonly record struct LoopId(string Key, int OwnerId, int Layer)
{
    public bool Equals(LoopId other) =>
        string.Equals(Key, other.Key, StringComparison.Ordinal) && OwnerId == other.OwnerId && Layer == other.Layer;

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = StringComparer.Ordinal.GetHashCode(Key ?? string.Empty);
            hash = (hash * 397) ^ OwnerId;
            return (hash * 397) ^ Layer;
        }
    }
}
