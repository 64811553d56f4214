/*
 * Turns a day into a fixed list of challenges and records play against it. The Build overloads
 * reduce their input to a DayAnalysis, BuildCandidates works out every challenge the day allows,
 * and BuildList picks some by a rotation over the day number and adds a closing CompleteAll. No
 * randomness is involved, so the Record methods can rebuild the list from the day and reach the
 * same ids in the save. Those methods write progress, first for the single challenges and then for
 * CompleteAll; the query methods only read it.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>
/// Generates the level challenges of a day, the same list with the same ids every time, and keeps
/// their progress in the save record. Only progress per id is stored.
/// </summary>
public static class LevelChallengeCatalog
{
    /// <summary>
    /// First part of each challenge id. Changing it gives all challenges new ids, so progress
    /// stored under the old ones is no longer found.
    /// </summary>
    public const string IdVersion = "lc1";

    /// <summary>
    /// Must equal the length of each order table below, because it is both the modulus for indexing
    /// them and the limit of the selection loop.
    /// </summary>
    private const int OrderLength = 13;

    /// <summary>
    /// The four tables hold the same 13 types in different sequences. SinkBoss and CompleteAll are
    /// left out because BuildList adds them itself. Moving an entry changes which challenges a day
    /// gets.
    /// </summary>
    private static readonly LevelChallengeType[] s_survivalOrder =
    [
        LevelChallengeType.SurviveSeconds, LevelChallengeType.FinishWithHealth, LevelChallengeType.CompleteWithoutRevive,
        LevelChallengeType.FinishWithAccuracy, LevelChallengeType.AchieveKillStreak, LevelChallengeType.SinkHostiles,
        LevelChallengeType.SinkHelicopters, LevelChallengeType.SinkHostilesSingleRun, LevelChallengeType.SinkWithSpecialDrone,
        LevelChallengeType.ReachProgress, LevelChallengeType.CompleteLevel, LevelChallengeType.CompleteWithoutEscapes,
        LevelChallengeType.CompleteCleanRun,
    ];

    private static readonly LevelChallengeType[] s_needleOrder =
    [
        LevelChallengeType.CompleteCleanRun, LevelChallengeType.FinishWithAccuracy, LevelChallengeType.AchieveKillStreak,
        LevelChallengeType.SinkHostilesSingleRun, LevelChallengeType.SinkHelicopters, LevelChallengeType.SinkWithSpecialDrone,
        LevelChallengeType.CompleteWithoutEscapes, LevelChallengeType.FinishWithHealth, LevelChallengeType.CompleteWithoutRevive,
        LevelChallengeType.ReachProgress, LevelChallengeType.SinkHostiles, LevelChallengeType.CompleteLevel,
        LevelChallengeType.SurviveSeconds,
    ];

    private static readonly LevelChallengeType[] s_escortOrder =
    [
        LevelChallengeType.CompleteWithoutEscapes, LevelChallengeType.CompleteCleanRun, LevelChallengeType.FinishWithHealth,
        LevelChallengeType.FinishWithAccuracy, LevelChallengeType.CompleteWithoutRevive, LevelChallengeType.CompleteLevel,
        LevelChallengeType.ReachProgress, LevelChallengeType.SinkHostilesSingleRun, LevelChallengeType.SinkWithSpecialDrone,
        LevelChallengeType.SinkHostiles, LevelChallengeType.SinkHelicopters, LevelChallengeType.AchieveKillStreak,
        LevelChallengeType.SurviveSeconds,
    ];

    private static readonly LevelChallengeType[] s_defaultOrder =
    [
        LevelChallengeType.CompleteLevel, LevelChallengeType.SinkHostiles, LevelChallengeType.SinkHelicopters,
        LevelChallengeType.SinkHostilesSingleRun, LevelChallengeType.AchieveKillStreak, LevelChallengeType.SinkWithSpecialDrone,
        LevelChallengeType.FinishWithAccuracy, LevelChallengeType.ReachProgress, LevelChallengeType.FinishWithHealth,
        LevelChallengeType.CompleteWithoutEscapes, LevelChallengeType.CompleteWithoutRevive, LevelChallengeType.SurviveSeconds,
        LevelChallengeType.CompleteCleanRun,
    ];

    /// <summary>
    /// The facts about a day that decide which candidates exist and how high their targets are:
    /// protected ships allow CompleteCleanRun, helicopters allow SinkHelicopters, and the hostile
    /// count bounds the single-run and streak targets.
    /// </summary>
    private readonly record struct DayAnalysis(bool HasProtectedShips, int Helicopters, int Hostiles);

    public static List<LevelChallengeDefinition> Build(DayData? day)
    {
        // A missing day gets the list of day 1: CompleteLevel and the closing CompleteAll.
        if (day is null) return Build(1, DayObjectiveType.EliminateHostiles, false);
        return BuildList(day.DayNumber, day.ObjectiveType, day.IsBossLevel, AnalyzeDay(day));
    }

    /// <summary>
    /// Works without a DayData, so the hostile count comes from the formula and helicopters are 0,
    /// which keeps SinkHelicopters out of the list.
    /// </summary>
    public static List<LevelChallengeDefinition> Build(int dayNumber, DayObjectiveType objective, bool isBoss) =>
        BuildList(dayNumber, objective, isBoss,
            new DayAnalysis(HasProtectedShipsByObjective(objective), 0, GetProceduralHostileCount(dayNumber, objective)));

    public static List<LevelChallengeDefinition> Build(int dayNumber, DayObjectiveType objective, bool isBoss, DayScenarioType scenario)
    {
        // Standard days use the formula count; other scenarios ask the open-ocean schedule
        // instead.
        if (scenario == DayScenarioType.Standard) return Build(dayNumber, objective, isBoss);
        bool protectedShips = objective is DayObjectiveType.ConvoyProtection or DayObjectiveType.RepairAndEscape;
        return BuildList(dayNumber, objective, isBoss,
            new DayAnalysis(protectedShips, 0, OpenOceanMissionSchedule.GetHostileCount(dayNumber)));
    }

    private static bool HasProtectedShipsByObjective(DayObjectiveType objective) =>
        objective is DayObjectiveType.NeedleInTheFleet or DayObjectiveType.ConvoyProtection or DayObjectiveType.RepairAndEscape;

    /// <summary>
    /// Generated days are judged by objective and number, authored days by walking their entries. A
    /// generated day reports no helicopters, whatever its entries hold.
    /// </summary>
    private static DayAnalysis AnalyzeDay(DayData day)
    {
        if (day.IsProcedurallyGenerated)
        {
            int hostiles = day.ScenarioType != DayScenarioType.Standard
                ? OpenOceanMissionSchedule.GetHostileCount(day.DayNumber)
                : GetProceduralHostileCount(day.DayNumber, day.ObjectiveType);
            return new DayAnalysis(HasProtectedShipsByObjective(day.ObjectiveType), 0, hostiles);
        }

        bool protectedShips = false;
        // Summed as long and capped to int at the end, so that large spawn counts cannot wrap to a
        // negative number.
        long hostileCount = 0, helicopters = 0;
        foreach (var entry in day.Entries ?? [])
        {
            if (entry is null) continue;
            if (!entry.IsHostile)
            {
                // One non-hostile entry is enough to allow CompleteCleanRun; its ships do not add
                // to the hostile count.
                protectedShips = true;
                continue;
            }
            // A spawn count of 0 or less still counts as one ship. An entry with SpawnCount 4 and
            // a flying ship adds 4 to both totals; one without a ship adds to the hostiles only.
            int count = Math.Max(1, entry.SpawnCount);
            hostileCount += count;
            if (entry.Ship?.MovementMode == EnemyMovementMode.Flying) helicopters += count;
        }
        return new DayAnalysis(protectedShips, (int)Math.Min(int.MaxValue, helicopters), (int)Math.Min(int.MaxValue, hostileCount));
    }

    /// <summary>
    /// The remainder makes the count cycle with the day instead of growing: Survival gives 10 to
    /// 15, ConvoyProtection 6 to 10 and the default 6 to 18. Day 14 of a default objective gives 14
    /// % 13 + 6 = 7.
    /// </summary>
    private static int GetProceduralHostileCount(int dayNumber, DayObjectiveType objective)
    {
        int d = Math.Max(1, dayNumber);
        return objective switch
        {
            DayObjectiveType.Survival => d % 6 + 10,
            DayObjectiveType.NeedleInTheFleet => 3,
            DayObjectiveType.ConvoyProtection => d % 5 + 6,
            _ => d % 13 + 6,
        };
    }

    /// <summary>
    /// Number of challenges before CompleteAll is added, so lists hold 2 to 9 entries.
    /// BuildCandidates adds eight types unconditionally, which is just enough for the largest count
    /// here; raising it above 8 could leave a list short and CompleteAll out of reach.
    /// </summary>
    private static int GetSelectCount(int d) => d switch
    {
        <= 2 => 1,
        <= 4 => 2,
        <= 7 => 3,
        <= 10 => 4,
        <= 14 => 5,
        <= 19 => 6,
        <= 24 => 7,
        _ => 8,
    };

    private static List<LevelChallengeDefinition> BuildList(int dayNumber, DayObjectiveType objective, bool isBoss, DayAnalysis analysis)
    {
        int d = Math.Max(1, dayNumber);
        int n = GetSelectCount(d);
        var candidates = BuildCandidates(d, objective, isBoss, analysis);
        var selected = new List<LevelChallengeDefinition>(n + 1);

        // The first two days have one fixed challenge and skip both rotation and boss: day 1 asks
        // for CompleteLevel, day 2 for ReachProgress with a target of 2 % 6 * 10 + 40 = 60.
        if (d <= 2)
        {
            var only = d == 1 ? LevelChallengeType.CompleteLevel : LevelChallengeType.ReachProgress;
            if (candidates.TryGetValue(only, out var def)) selected.Add(def);
        }
        else
        {
            // The boss challenge goes first and uses up one of the n places.
            if (isBoss && candidates.TryGetValue(LevelChallengeType.SinkBoss, out var boss)) selected.Add(boss);
            var order = GetOrder(objective);
            // Day and objective shift the starting point, so neighbouring days differ. Day 5 of
            // Survival starts at (15 + 2) % 13 = 4, which is AchieveKillStreak. The long
            // arithmetic keeps a large day number from overflowing into a negative index.
            int start = (int)((3L * d + 2L * (int)objective) % OrderLength);
            for (int step = 0; step < OrderLength && selected.Count < n; step++)
            {
                var type = order[(start + step) % OrderLength];
                // Types the day does not allow are passed over without using a place. A generated,
                // standard, non-boss day 5 of Survival takes AchieveKillStreak and SinkHostiles,
                // passes over SinkHelicopters and ends with SinkHostilesSingleRun as its third.
                if (!candidates.TryGetValue(type, out var def) || selected.Contains(def)) continue;
                selected.Add(def);
            }
        }

        // The target is n, the number of challenges selected above, so it is met when all the
        // others are.
        selected.Add(Make(d, LevelChallengeType.CompleteAll, n, 10, "همه چالشها را کامل کنید"));
        return selected;
    }

    private static LevelChallengeType[] GetOrder(DayObjectiveType objective) => objective switch
    {
        DayObjectiveType.Survival => s_survivalOrder,
        DayObjectiveType.NeedleInTheFleet => s_needleOrder,
        DayObjectiveType.ConvoyProtection or DayObjectiveType.RepairAndEscape => s_escortOrder,
        _ => s_defaultOrder,
    };

    /// <summary>
    /// Expects d to be at least 1. Targets depend only on the arguments, and since a target is part
    /// of the id, changing a formula here also detaches the progress saved for the affected days.
    /// </summary>
    private static Dictionary<LevelChallengeType, LevelChallengeDefinition> BuildCandidates(
        int d, DayObjectiveType objective, bool isBoss, DayAnalysis a)
    {
        var list = new Dictionary<LevelChallengeType, LevelChallengeDefinition>();
        void Add(LevelChallengeType type, int target, int gold, Func<string, string> text)
        {
            // The first definition of a type wins; a later one is ignored.
            if (list.ContainsKey(type)) return;
            list[type] = Make(d, type, target, gold, text(Number(Math.Max(1, target))));
        }

        int h = a.Hostiles;
        bool notElimination = objective != DayObjectiveType.EliminateHostiles;

        Add(LevelChallengeType.CompleteLevel, 1, 5, _ => "عملیات را با موفقیت تمام کنید");
        Add(LevelChallengeType.ReachProgress, d % 6 * 10 + 40, 5, t => "به " + t + "٪ پیشرفت برسید");
        if (isBoss) Add(LevelChallengeType.SinkBoss, 1, 8, _ => "فرمانده دشمن را نابود کنید");
        // Day 5 asks for 5 + 1 + 3 = 9. The cap of 60 is reached on day 43. Kills add up over
        // several runs.
        Add(LevelChallengeType.SinkHostiles, (int)Math.Min(60L, d + d / 3 + 3L), 5, t => t + " شناور دشمن را نابود کنید");
        Add(LevelChallengeType.SurviveSeconds, d % 7 * 5 + 15, 5, t => "دستکم " + t + " ثانیه دوام بیاورید");
        // Full health is asked on boss days and on every third day, and pays 7 gold instead of 5.
        int health = d % 3 != 0 && !isBoss ? 75 : 100;
        Add(LevelChallengeType.FinishWithHealth, health, health == 75 ? 5 : 7, t => "عملیات را با حداقل " + t + "٪ سلامت تمام کنید");
        if (a.HasProtectedShips) Add(LevelChallengeType.CompleteCleanRun, 1, 5, _ => "به شناورهای بیطرف آسیب نزنید و پیروز شوید");
        Add(LevelChallengeType.CompleteWithoutEscapes, 1, 5, _ => "نگذارید هیچ دشمنی فرار کند");
        Add(LevelChallengeType.CompleteWithoutRevive, 1, 6, _ => "بدون استفاده از احیا پیروز شوید");
        if (notElimination && h > 5)
        {
            // ceil(0.7 h) in whole numbers, free of floating-point noise at exact tenths.
            int seventy = (int)((7L * h + 9) / 10);
            // Bounded to 5 to 18 and never above the hostiles present: 6 hostiles ask for 5, 15
            // for 11, and 40 for 18 rather than 28.
            Add(LevelChallengeType.SinkHostilesSingleRun, Math.Min(h, Math.Clamp(seventy, 5, 18)), 5, t => "در یک تلاش " + t + " دشمن را نابود کنید");
        }
        if ((notElimination && h > 5) || h > 2)
        {
            // Grows from 3 to 4 on day 10 and to 5 from day 20, but never beyond the number of
            // hostiles.
            Add(LevelChallengeType.AchieveKillStreak, Math.Min(h, 3 + Math.Clamp(d / 10, 0, 2)), 5, t => "کمبوی " + t + " نابودی بسازید");
        }
        // Cycles through 45, 55, 65 and 75 percent; only the 75 of days such as 3 and 7 pays 7
        // gold.
        int accuracy = d % 4 * 10 + 45;
        Add(LevelChallengeType.FinishWithAccuracy, accuracy, accuracy == 75 ? 7 : 5, t => "با دقت حداقل " + t + "٪ پیروز شوید");
        if (a.Helicopters > 0) Add(LevelChallengeType.SinkHelicopters, Math.Clamp(a.Helicopters, 1, 3), 5, t => t + " بالگرد دشمن را نابود کنید");
        if (d > 5) Add(LevelChallengeType.SinkWithSpecialDrone, 2, 5, t => t + " دشمن را با پهپاد ویژه نابود کنید");
        return list;
    }

    /// <summary>
    /// Keeps each target at 1 or more, so zero progress never counts as complete, and each reward
    /// within 5 to 10 gold. The id joins version, day, type number and target, so renumbering the
    /// types breaks the link to saved progress too.
    /// </summary>
    private static LevelChallengeDefinition Make(int d, LevelChallengeType type, int target, int gold, string text)
    {
        target = Math.Max(1, target);
        return new LevelChallengeDefinition
        {
            Id = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", IdVersion, d, (int)type, target),
            Type = type,
            Target = target,
            RewardGold = Math.Clamp(gold, 5, 10),
            Description = text ?? "",
        };
    }

    /// <summary>Plain decimal with Persian digits, as every count in the game is shown.</summary>
    private static string Number(int value)
    {
        string plain = value.ToString(CultureInfo.InvariantCulture);
        var chars = plain.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            // Shifts by the distance from '0', since the Persian digits are also consecutive: 75
            // becomes ۷۵. A minus sign would stay as it is.
            if (chars[i] is >= '0' and <= '9') chars[i] = (char)('۰' + (chars[i] - '0'));
        }
        return new string(chars);
    }

    /// <summary>
    /// CompleteAll is counted live from the other entries of the list, so it needs the whole list
    /// and gives 0 without it. Other types read the stored value, limited to 0 up to the target.
    /// </summary>
    public static int GetProgress(ILevelChallengeProgressStore? save, LevelChallengeDefinition? definition, IReadOnlyList<LevelChallengeDefinition>? all)
    {
        if (save is null || definition is null) return 0;
        if (definition.Type == LevelChallengeType.CompleteAll) return CountOthersReachingTarget(save, all);
        return Math.Min(definition.Target, Math.Max(0, save.GetLevelChallengeProgress(definition.Id)));
    }

    public static bool IsCompleted(ILevelChallengeProgressStore? save, LevelChallengeDefinition? definition, IReadOnlyList<LevelChallengeDefinition>? all) =>
        definition is not null && GetProgress(save, definition, all) >= definition.Target;

    /// <summary>
    /// Counts CompleteAll as well, so a finished list of three challenges gives 4.
    /// </summary>
    public static int CountCompleted(ILevelChallengeProgressStore? save, IReadOnlyList<LevelChallengeDefinition>? definitions)
    {
        if (definitions is null) return 0;
        int count = 0;
        foreach (var def in definitions)
        {
            if (IsCompleted(save, def, definitions)) count++;
        }
        return count;
    }

    public static bool HasUnclaimedReward(ILevelChallengeProgressStore? save, IReadOnlyList<LevelChallengeDefinition>? definitions)
    {
        if (save is null || definitions is null) return false;
        foreach (var def in definitions)
        {
            // Completion is checked along with the claim, so an unfinished challenge does not
            // count as waiting.
            if (def is not null && IsCompleted(save, def, definitions) && !save.IsLevelChallengeClaimed(def.Id)) return true;
        }
        return false;
    }

    /// <summary>
    /// Called per destroyed hostile; one kill can advance several challenges, such as a helicopter
    /// sunk by the special drone. Returns true if the store reported a change for at least one of
    /// them. Single-run and streak values are left to RecordMatchFinished.
    /// </summary>
    public static bool RecordPlayerHostileDestroyed(ILevelChallengeProgressStore? save, DayData? day, bool isBoss, bool isHelicopter, bool killedBySpecialDrone)
    {
        if (save is null || day is null) return false;
        var list = Build(day);
        bool changed = false;
        foreach (var def in list)
        {
            switch (def.Type)
            {
                case LevelChallengeType.SinkHostiles:
                    // The |= operator evaluates its right side even when changed is already true;
                    // a short-circuiting || would skip later store calls.
                    changed |= save.AddLevelChallengeProgress(def.Id, 1);
                    break;
                case LevelChallengeType.SinkBoss when isBoss:
                    // Sets instead of adding, because the boss challenge has a target of 1.
                    changed |= save.SetLevelChallengeProgress(def.Id, 1);
                    break;
                case LevelChallengeType.SinkHelicopters when isHelicopter:
                    changed |= save.AddLevelChallengeProgress(def.Id, 1);
                    break;
                case LevelChallengeType.SinkWithSpecialDrone when killedBySpecialDrone:
                    changed |= save.AddLevelChallengeProgress(def.Id, 1);
                    break;
            }
        }
        changed |= RecordCompleteAll(save, list);
        return changed;
    }

    /// <summary>
    /// Records results known only at the end of a run. Progress, survival time, single-run kills
    /// and streak count after a loss too; the others need a win.
    /// </summary>
    public static bool RecordMatchFinished(
        ILevelChallengeProgressStore? save, DayData? day, bool won, float levelProgress01, float survivedSeconds, float health01,
        bool cleanRun, bool noHostileEscapes, bool noRevive, int hostilesDestroyedThisRun, int bestKillStreak, float accuracy01)
    {
        if (save is null || day is null) return false;
        var list = Build(day);
        bool changed = false;
        foreach (var def in list)
        {
            // Null means nothing is written, which covers unmet conditions as well as the types
            // that are recorded per kill.
            int? value = def.Type switch
            {
                LevelChallengeType.CompleteLevel when won => 1,
                LevelChallengeType.ReachProgress => won ? 100 : Percent(levelProgress01),
                LevelChallengeType.SurviveSeconds => FloorToInt(MathF.Max(0f, survivedSeconds)),
                LevelChallengeType.FinishWithHealth when won => Math.Clamp(Percent(health01), 0, 100),
                LevelChallengeType.CompleteCleanRun when won && cleanRun => 1,
                LevelChallengeType.CompleteWithoutEscapes when won && noHostileEscapes => 1,
                LevelChallengeType.CompleteWithoutRevive when won && noRevive => 1,
                LevelChallengeType.SinkHostilesSingleRun => hostilesDestroyedThisRun,
                LevelChallengeType.AchieveKillStreak => bestKillStreak,
                LevelChallengeType.FinishWithAccuracy when won => Percent(accuracy01),
                _ => null,
            };
            if (value is int v) changed |= save.SetLevelChallengeProgress(def.Id, v);
        }
        // Must follow the loop, since it counts the values just stored.
        changed |= RecordCompleteAll(save, list);
        return changed;
    }

    /// <summary>
    /// Rounds down so that a threshold is not met early: 0.749 gives 74, which misses a target of
    /// 75. NaN counts as 0 and values outside 0 to 1 are clamped.
    /// </summary>
    private static int Percent(float value01) => FloorToInt(Math.Clamp(float.IsNaN(value01) ? 0f : value01, 0f, 1f) * 100f);

    private static int FloorToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        double floored = Math.Floor((double)value);
        // Too large or infinite values stop at int.MaxValue instead of going through an
        // out-of-range cast.
        return floored >= int.MaxValue ? int.MaxValue : (int)floored;
    }

    /// <summary>
    /// Shared by GetProgress and RecordCompleteAll, so the shown and the stored state follow one
    /// rule. CompleteAll is skipped so that it cannot count towards itself.
    /// </summary>
    private static int CountOthersReachingTarget(ILevelChallengeProgressStore save, IReadOnlyList<LevelChallengeDefinition>? all)
    {
        if (all is null) return 0;
        int count = 0;
        foreach (var def in all)
        {
            if (def is null || def.Type == LevelChallengeType.CompleteAll) continue;
            if (Math.Max(0, save.GetLevelChallengeProgress(def.Id)) >= def.Target) count++;
        }
        return count;
    }

    private static bool RecordCompleteAll(ILevelChallengeProgressStore save, List<LevelChallengeDefinition> list)
    {
        var completeAll = list.LastOrDefault(d => d.Type == LevelChallengeType.CompleteAll);
        if (completeAll is null) return false;
        // Writes nothing until the target is reached, since partial progress is computed on
        // reading. The result is true only if the store then reports a change.
        return CountOthersReachingTarget(save, list) >= completeAll.Target
            && save.SetLevelChallengeProgress(completeAll.Id, completeAll.Target);
    }
}
