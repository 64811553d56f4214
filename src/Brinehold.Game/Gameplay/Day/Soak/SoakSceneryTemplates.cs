namespace Brinehold.Gameplay;

/// <summary>
/// Bare map templates for a headless soak: each location's map key gets an empty root with the
/// defence target at its authored path, so rig and mission days find their target.
/// </summary>
internal sealed class SoakSceneryTemplates : ISceneryTemplateSource
{
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly LocationCatalog? _catalog;
    private readonly Vector3 _targetPosition;

    public SoakSceneryTemplates(LocationCatalog? catalog, Vector3 targetPosition)
    {
        _catalog = catalog;
        _targetPosition = targetPosition;
    }

    public GameObject? FindTemplate(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        if (_templates.TryGetValue(key, out var existing)) return existing;
        LocationDefinition? owner = null;
        if (_catalog?.locations is { } locations)
        {
            foreach (var l in locations)
            {
                if (l is not null && string.Equals(l.GameplayMapPrefab, key, StringComparison.Ordinal)) owner = l;
            }
        }
        if (owner is null) return null;
        var root = GameObject.CreateTemplate(key);
        var parent = root.Transform;
        var path = (owner.GameplayDefenseTargetPath ?? "").Trim();
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var node = new GameObject(part);
            node.Transform.SetParent(parent, false);
            parent = node.Transform;
        }
        parent.Position = _targetPosition;
        _templates[key] = root;
        return root;
    }
}
