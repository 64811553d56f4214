/*
 * Describes a battle day as mutable fields with defaults, so a definition only has to set what
 * differs. LevelChallengeCatalog turns its number, objective, scenario, boss flag and entries into
 * the day's challenge list, so editing those can change challenge ids and targets.
 */
namespace Brinehold.Core;

/// <summary>One battle day: an authored asset, or a record built at run time for generated days.</summary>
public sealed class DayData : DataAsset
{
    /// <summary>
    /// When true, challenge generation takes its hostile count from formulas or the open-ocean
    /// schedule and does not look at Entries.
    /// </summary>
    public bool IsProcedurallyGenerated;
    public int DayNumber = 1;
    public string Title = "Day";
    public bool IsBossLevel;
    public DayObjectiveType ObjectiveType = DayObjectiveType.EliminateHostiles;
    public DayScenarioType ScenarioType = DayScenarioType.Standard;
    public DayTrafficMode TrafficMode = DayTrafficMode.Automatic;
    public float SurvivalDurationSeconds = 90f;
    public bool UseExactSpawnOffsets;
    public OpenOceanMissionSettings OpenOceanMissions = new();
    public float ConvoyInitialSpeedMultiplier = 4f;
    public float ConvoyInitialSpeedDurationSeconds = 14f;
    public float ConvoyInitialSpeedTransitionSeconds = 3f;
    public float EnemyShotDamage = 10f;
    public float EnemyShotInterval = 1.75f;
    public float EnemyShotRange = 190f;
    public float PlayerBaseHealthMultiplier = 1f;
    public float HostileHealthMultiplier = 1f;
    public float BossHealthMultiplier = 1f;
    public float HostileSpeedMultiplier = 1f;
    /// <summary>Values below 1 count as 1.</summary>
    public float HostileDensityMultiplier = 1f;
    /// <summary>Clamped to 0..1 where used.</summary>
    public float BossInterceptChanceMultiplier = 0.7f;
    public bool ForceStraightShipPaths;
    public bool DisableEnemyWeaponInterception;
    public int CompletionOilBonus = 35;
    public LevelReward LevelReward = new();
    public bool GrantsMapReward;
    /// <summary>None means the season's default atmosphere.</summary>
    public SeasonAtmosphereProfile? Atmosphere;
    /// <summary>
    /// Read for challenges on authored days only, where null elements are skipped and a null array
    /// counts as empty.
    /// </summary>
    public DayWaveEntry[] Entries = [];

    /// <summary>
    /// Tolerates a LevelReward set to null, which then counts as no reward.
    /// </summary>
    public bool HasLevelReward => LevelReward is not null && LevelReward.HasReward;
}
