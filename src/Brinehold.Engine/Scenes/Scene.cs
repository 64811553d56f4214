namespace Brinehold.Engine;

/// <summary>A loaded scene, by name and load handle.</summary>
public readonly record struct Scene(string Name, int Handle)
{
    public bool IsValid => Handle != 0;
    public override string ToString() => Name ?? "";
}
