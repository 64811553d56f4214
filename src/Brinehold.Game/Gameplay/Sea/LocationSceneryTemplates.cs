namespace Brinehold.Gameplay;

/// <summary>
/// The scenery templates the locations name: each location's map (with its defended target) and
/// its environment (the cloud sprites the atmosphere tints). Each template is built in code on first use and kept.
/// </summary>
public sealed class LocationSceneryTemplates : ISceneryTemplateSource
{
    public const string CoastMap = "coast-map";
    public const string CoastEnvironment = "coast-environment";
    public const string StraitMap = "strait-map";
    public const string StraitEnvironment = "strait-environment";
    public const string OilRigMap = "oil-rig-map";
    public const string OpenOceanEnvironment = "open-ocean-environment";

    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every key this source answers.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        [CoastMap, CoastEnvironment, StraitMap, StraitEnvironment, OilRigMap, OpenOceanEnvironment];

    public GameObject? FindTemplate(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        key = key.Trim();
        if (_templates.TryGetValue(key, out var t) && EngineObject.IsAlive(t)) return t;
        t = key.ToLowerInvariant() switch
        {
            CoastMap => CoastScenery.BuildMap(),
            CoastEnvironment => CoastScenery.BuildEnvironment(),
            StraitMap => StraitScenery.BuildMap(),
            StraitEnvironment => StraitScenery.BuildEnvironment(),
            OilRigMap => OilRigScenery.BuildMap(),
            OpenOceanEnvironment => OilRigScenery.BuildEnvironment(),
            _ => null,
        };
        if (t is null)
        {
            Log.Warning("[Scenery] No scenery is built for the template key '" + key + "'.");
            return null;
        }
        _templates[key] = t;
        return t;
    }
}
