using System.Numerics;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>Small authored content for day tests: a few hulls and flags and builders of days and seasons.</summary>
internal static class DayContent
{
    public static readonly FlagData Hostile = new() { Name = "hostile-navy", IsHostile = true };
    public static readonly FlagData Neutral = new() { Name = "neutral-merchant", IsHostile = false, NeutralStrikeOilPenalty = 40 };
    public static readonly FlagData Allied = new() { Name = "allied-convoy", IsHostile = false, NeutralStrikeOilPenalty = 60 };

    public static ShipData Patrol() => new() { Name = "patrol-boat", MaxHealth = 80, OilRewardOnSink = 20 };
    public static ShipData Corvette() => new() { Name = "missile-corvette", MaxHealth = 160, OilRewardOnSink = 35 };
    public static ShipData Carrier() => new() { Name = "flagship-carrier", MaxHealth = 900, OilRewardOnSink = 200, IsBossUnit = true };
    public static ShipData Helicopter() => new() { Name = "attack-helicopter", MaxHealth = 70, MovementMode = EnemyMovementMode.Flying };
    public static ShipData Cargo() => new() { Name = "cargo-ship", MaxHealth = 400, OilRewardOnSink = 0 };
    public static ShipData Tanker() => new() { Name = "repair-tanker", MaxHealth = 300, OilRewardOnSink = 0 };

    public static DayWaveEntry Entry(ShipData ship, FlagData? flag = null, int count = 1, float delay = 0f) =>
        new() { Ship = ship, Flag = flag, SpawnCount = count, SpawnDelayAfterPrevious = delay };

    public static DayData Plan(int number, DayObjectiveType objective, params DayWaveEntry[] entries) =>
        new() { Name = "day-" + number, DayNumber = number, ObjectiveType = objective, Entries = entries };

    public static SeasonData Season(int number, params DayData[] days) => new() { Name = "season-" + number, SeasonNumber = number, Days = days };

    /// <summary>Days 1 … 4 in one season (elimination but a survival day 3); each entry waits a second.</summary>
    public static SeasonData[] Campaign()
    {
        var patrol = Patrol();
        var corvette = Corvette();
        DayWaveEntry Entry(ShipData ship, FlagData? flag = null, int count = 1) => DayContent.Entry(ship, flag, count, 1f);
        return
        [
            Season(1,
                Plan(1, DayObjectiveType.EliminateHostiles, Entry(patrol)),
                Plan(2, DayObjectiveType.EliminateHostiles, Entry(patrol), Entry(corvette)),
                Plan(3, DayObjectiveType.Survival, Entry(patrol, count: 2), Entry(corvette)),
                Plan(4, DayObjectiveType.EliminateHostiles, Entry(patrol), Entry(corvette), Entry(Carrier()))),
        ];
    }

    public static Vector3 Z(float z) => new(0f, 0f, z);
}
