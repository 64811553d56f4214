namespace Brinehold.Core;

/// <summary>
/// Everything read from the authored content folder: the definitions by type and id, and the
/// problems found while reading them.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<Type, Dictionary<string, DataAsset>> _byId = [];
    private readonly Dictionary<Type, List<DataAsset>> _inOrder = [];
    private readonly List<ContentProblem> _problems = [];
    private readonly List<ContentProblem> _lintFindings = [];

    internal GameContent(string rootPath)
    {
        RootPath = rootPath;
    }

    /// <summary>The content folder that was read.</summary>
    public string RootPath { get; }

    /// <summary>Every bad reference, unknown field, wrong value and duplicate id, in reading order.</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>What the whole-content rules (<see cref="ContentLint"/>) found in what was read.</summary>
    public IReadOnlyList<ContentProblem> LintFindings => _lintFindings;

    /// <summary>The location catalog ("LocationCatalog"), or none when locations.json is missing.</summary>
    public LocationCatalog? LocationCatalog => Find<LocationCatalog>(LocationCatalog.ResourceName);

    public IReadOnlyList<ShipData> Ships => All<ShipData>();
    public IReadOnlyList<FlagData> Flags => All<FlagData>();
    public IReadOnlyList<MissileData> Missiles => All<MissileData>();
    public IReadOnlyList<SingleDroneData> SingleDrones => All<SingleDroneData>();
    public IReadOnlyList<DroneData> DroneStrikes => All<DroneData>();
    public IReadOnlyList<GunData> Guns => All<GunData>();
    public IReadOnlyList<WeaponUpgradeData> UpgradeTables => All<WeaponUpgradeData>();
    public IReadOnlyList<PowerupCardData> Cards => All<PowerupCardData>();
    public IReadOnlyList<ChestData> Chests => All<ChestData>();
    public IReadOnlyList<SeasonAtmosphereProfile> Atmospheres => All<SeasonAtmosphereProfile>();
    public IReadOnlyList<SeasonData> Seasons => All<SeasonData>();

    /// <summary>The definition of type <typeparamref name="T"/> with that id (ordinal), or none.</summary>
    public T? Find<T>(string? id) where T : DataAsset =>
        id is not null && _byId.TryGetValue(typeof(T), out var map) && map.TryGetValue(id, out var asset) ? (T)asset : null;

    internal DataAsset? Find(Type type, string id) =>
        _byId.TryGetValue(type, out var map) && map.TryGetValue(id, out var asset) ? asset : null;

    /// <summary>Every definition of type <typeparamref name="T"/> in reading order.</summary>
    public IReadOnlyList<T> All<T>() where T : DataAsset =>
        _inOrder.TryGetValue(typeof(T), out var list) ? list.Cast<T>().ToArray() : [];

    /// <summary>The first chest that answers to a level reward's box id.</summary>
    public ChestData? FindChestByRewardId(string? rewardId) => Chests.FirstOrDefault(c => c.MatchesRewardId(rewardId));

    /// <summary>Registers a definition under its name; false (and nothing stored) for a taken id.</summary>
    internal bool Add(DataAsset asset)
    {
        var type = asset.GetType();
        if (!_byId.TryGetValue(type, out var map)) _byId[type] = map = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        if (!map.TryAdd(asset.Name, asset)) return false;
        if (!_inOrder.TryGetValue(type, out var list)) _inOrder[type] = list = [];
        list.Add(asset);
        return true;
    }

    internal void Report(ContentProblem problem) => _problems.Add(problem);

    internal void ReportLint(ContentProblem finding) => _lintFindings.Add(finding);
}
