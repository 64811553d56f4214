namespace Brinehold.Gameplay;

/// <summary>
/// Ship templates by key: a ship type's id (its own model) or a template key that content names
/// (<c>PrefabOverride</c>, the mission settings' swarm and command templates). Keys are compared ordinally.
/// </summary>
public sealed class ShipTemplateLibrary
{
    private readonly Dictionary<string, Ship> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

    public IEnumerable<string> Keys => _templates.Keys;

    public void Add(string key, Ship template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(template);
        _templates[key.Trim()] = template;
    }

    public bool TryGet(string? key, out Ship template)
    {
        template = null!;
        if (string.IsNullOrWhiteSpace(key)) return false;
        return _templates.TryGetValue(key.Trim(), out template!) && EngineObject.IsAlive(template);
    }
}
