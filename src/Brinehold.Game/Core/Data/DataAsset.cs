namespace Brinehold.Core;

/// <summary>
/// Base of the read-only content definitions. <see cref="Name"/> is the asset's own name: the id
/// under which content refers to it and which some definitions fall back to.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
