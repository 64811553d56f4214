/*
 * Supplies the ships, flags and plans that the day tests share, so a test spells out only what it
 * varies. A ship goes into Entry or Mission, entries go into Plan, and plans go into Season. The
 * ship, entry, plan and season methods build a new object on each call, which a test may edit
 * freely, whereas the three flags are static instances shared between tests and have to stay
 * unchanged.
 */
using System.Numerics;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>Small authored content for day tests: a few hulls and flags and builders of days and seasons.</summary>
internal static class DayContent
{
    public static readonly FlagData Hostile = new() { Name = "hostile-navy", IsHostile = true };
    public static readonly FlagData Neutral = new() { Name = "neutral-merchant", IsHostile = false, NeutralStrikeOilPenalty = 40 };
    public static readonly FlagData Allied = new() { Name = "allied-convoy", IsHostile = false, NeutralStrikeOilPenalty = 60 };

    public static ShipData Patrol() => new() { Name = "patrol-boat", MaxHealth = 80, OilRewardOnSink = 20, Speed = 16f };
    public static ShipData Corvette() => new() { Name = "missile-corvette", MaxHealth = 160, OilRewardOnSink = 35, Speed = 16f };
    public static ShipData Carrier() => new() { Name = "flagship-carrier", MaxHealth = 900, OilRewardOnSink = 200, IsBossUnit = true, Speed = 16f };
    public static ShipData Helicopter() => new() { Name = "attack-helicopter", MaxHealth = 70, MovementMode = EnemyMovementMode.Flying };
    public static ShipData Cargo() => new() { Name = "cargo-ship", MaxHealth = 400, OilRewardOnSink = 0, Speed = 16f };
    public static ShipData Tanker() => new() { Name = "repair-tanker", MaxHealth = 300, OilRewardOnSink = 0, Speed = 16f };
    public static ShipData Speedboat() => new() { Name = "speedboat", MaxHealth = 40, OilRewardOnSink = 12, Speed = 20f };
    public static ShipData Commander() => new() { Name = "command-ship", MaxHealth = 700, OilRewardOnSink = 150, Speed = 16f };
    public static ShipData Transport() => new() { Name = "escape-transport", MaxHealth = 220, OilRewardOnSink = 60, Speed = 16f };

    /// <summary>
    /// Unlike Entry, this sets a mission role and an exact spawn offset, and leaves the spawn delay
    /// at its default.
    /// </summary>
    public static DayWaveEntry Mission(ShipData ship, FlagData? flag, MissionShipRole role, int count = 1) =>
        new() { Ship = ship, Flag = flag, MissionRole = role, SpawnCount = count, UseExactSpawnOffset = true };

    /// <summary>
    /// An entry without a flag still counts as hostile: the density test expects such entries to be
    /// multiplied.
    /// </summary>
    public static DayWaveEntry Entry(ShipData ship, FlagData? flag = null, int count = 1, float delay = 0f) =>
        new() { Ship = ship, Flag = flag, SpawnCount = count, SpawnDelayAfterPrevious = delay };

    /// <summary>
    /// Called without entries, params yields an empty array rather than null, which the "no
    /// entries" set-up case uses.
    /// </summary>
    public static DayData Plan(int number, DayObjectiveType objective, params DayWaveEntry[] entries) =>
        new() { Name = "day-" + number, DayNumber = number, ObjectiveType = objective, Entries = entries };

    public static SeasonData Season(int number, params DayData[] days) => new() { Name = "season-" + number, SeasonNumber = number, Days = days };

    /// <summary>Days 1 … 4 in one season (elimination but a survival day 3); each entry waits a second.</summary>
    public static SeasonData[] Campaign()
    {
        // One patrol boat and one corvette serve several days, so editing either through one entry
        // changes it in the others too.
        var patrol = Patrol();
        var corvette = Corvette();
        // Hides DayContent.Entry inside this method, hence the qualified call.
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
