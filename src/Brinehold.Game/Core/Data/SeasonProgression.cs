/*
 * Maps day numbers to seasons, slots, objectives and rewards, both for authored days and for the
 * endless days after them. Most lookups first take the highest authored day number from the
 * seasons passed in; a later day is then placed by arithmetic in blocks of five instead of being
 * searched for. ConfigureEndlessDayPresentation brings these results together and writes them into
 * a DayData that the caller supplies. The class keeps no state, so the same seasons and day number
 * give the same answer each time.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>
/// The day sequence over the authored seasons and the endless seasons of five generated days that
/// follow the last authored day. Every lookup tolerates an absent list, absent seasons, seasons
/// without days and absent day entries.
/// </summary>
public static class SeasonProgression
{
    /// <summary>
    /// The boss tests (offset above 3), the objective switch and the modulo 4 reward rotation are
    /// written for five slots, 0..4 with the boss last, so they have to change together with this
    /// length.
    /// </summary>
    public const int EndlessSeasonLength = 5;
    public const int MapRewardDayNumber = 30;
    /// <summary>
    /// GetEndlessCompletionOil counts from this constant, while the season lookups take the last
    /// day from the data. The two must agree for the oil curve to start on the first endless day.
    /// </summary>
    public const int LastAuthoredDayNumber = 30;
    public const int LastAuthoredCompletionOil = 6000;
    public const int MaximumEndlessCompletionOil = 15000;

    private static bool HasDays(SeasonData? season) => season?.Days is { Length: > 0 };

    /// <summary>
    /// A season counts once its day array is non-empty, even if the entries are null;
    /// GetLastDayNumber can therefore still be 0 when this is true.
    /// </summary>
    public static bool HasSeasons(SeasonData?[]? seasons)
    {
        if (seasons is null) return false;
        foreach (var season in seasons)
        {
            if (HasDays(season)) return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps the authored order of seasons and days; nothing is sorted or deduplicated.
    /// </summary>
    public static DayData[] BuildDaySequence(SeasonData?[]? seasons)
    {
        if (seasons is null) return [];
        var days = new List<DayData>();
        foreach (var season in seasons)
        {
            if (season?.Days is null) continue;
            foreach (var day in season.Days)
            {
                if (day is not null) days.Add(day);
            }
        }
        return days.ToArray();
    }

    /// <summary>
    /// A day that no season contains still gets a season: the first one with days when the number
    /// is at or before that season's first day, otherwise the last one with days. The result is
    /// null only when no season has days.
    /// </summary>
    public static SeasonData? FindSeasonForDay(SeasonData?[]? seasons, int dayNumber)
    {
        if (!HasSeasons(seasons)) return null;
        SeasonData? first = null;
        SeasonData? last = null;
        foreach (var season in seasons!)
        {
            if (!HasDays(season)) continue;
            first ??= season;
            last = season;
            if (season!.ContainsDay(dayNumber)) return season;
        }
        return dayNumber <= GetFirstDayNumber(first) ? first : last;
    }

    /// <summary>
    /// Takes the first present entry, not the smallest number, so a season's days need to be listed
    /// in ascending order.
    /// </summary>
    private static int GetFirstDayNumber(SeasonData? season)
    {
        if (season?.Days is null) return 1;
        foreach (var day in season.Days)
        {
            if (day is not null) return Math.Max(1, day.DayNumber);
        }
        return 1;
    }

    public static int GetLastDayNumber(SeasonData?[]? seasons)
    {
        if (!HasSeasons(seasons)) return 0;
        int last = 0;
        // Takes the maximum instead of the final entry, so the order of the days does not matter
        // here.
        foreach (var day in BuildDaySequence(seasons))
        {
            last = Math.Max(last, day.DayNumber);
        }
        return last;
    }

    public static int GetLastSeasonNumber(SeasonData?[]? seasons, int fallback)
    {
        int result = Math.Max(1, fallback);
        if (seasons is null) return result;
        foreach (var season in seasons)
        {
            if (HasDays(season)) result = Math.Max(result, season!.SeasonNumber);
        }
        return result;
    }

    /// <summary>
    /// Without authored days the last day is 0 and no day counts as endless, so the season lookups
    /// use their ordinary path.
    /// </summary>
    private static bool IsEndless(int lastDay, int dayNumber) => lastDay > 0 && dayNumber > lastDay;

    public static int GetSeasonNumberForDay(SeasonData?[]? seasons, int dayNumber, int fallback)
    {
        int last = GetLastDayNumber(seasons);
        if (IsEndless(last, dayNumber))
        {
            // With authored days up to 30 and a last season 5, day 31 gives 5 + 0 + 1 = 6 and day
            // 36 gives 5 + 1 + 1 = 7. The sum is a long so that a huge season number is clamped
            // and does not wrap.
            long endless = (long)GetLastSeasonNumber(seasons, fallback) + (dayNumber - last - 1) / EndlessSeasonLength + 1;
            return (int)Math.Clamp(endless, 1, int.MaxValue);
        }
        var season = FindSeasonForDay(seasons, dayNumber);
        return Math.Max(1, season?.SeasonNumber ?? fallback);
    }

    public static int GetSeasonFirstDayNumber(SeasonData?[]? seasons, int dayNumber)
    {
        int last = GetLastDayNumber(seasons);
        if (IsEndless(last, dayNumber))
        {
            // The integer division drops the position within the block: with last day 30, day 37
            // gives 31 + 6 / 5 * 5 = 36.
            return last + 1 + (dayNumber - last - 1) / EndlessSeasonLength * EndlessSeasonLength;
        }
        return GetFirstDayNumber(FindSeasonForDay(seasons, dayNumber));
    }

    /// <summary>
    /// Zero-based. Authored seasons go through the same clamp, so a sixth or seventh day also
    /// reports slot 4.
    /// </summary>
    public static int GetDaySlotInSeason(SeasonData?[]? seasons, int dayNumber) =>
        (int)Math.Clamp((long)dayNumber - GetSeasonFirstDayNumber(seasons, dayNumber), 0, EndlessSeasonLength - 1);

    public static bool IsEndlessBossDay(SeasonData?[]? seasons, int dayNumber)
    {
        int last = GetLastDayNumber(seasons);
        // An offset of 4 is the fifth day: after day 30, day 35 is 35 - 31 = 4 and is a boss day,
        // while day 34 is not.
        return dayNumber > last && (long)dayNumber - GetSeasonFirstDayNumber(seasons, dayNumber) > 3;
    }

    public static DayObjectiveType GetEndlessObjectiveType(SeasonData?[]? seasons, int dayNumber)
    {
        if (dayNumber <= GetLastDayNumber(seasons)) return DayObjectiveType.EliminateHostiles;
        return GetDaySlotInSeason(seasons, dayNumber) switch
        {
            0 => DayObjectiveType.ConvoyProtection,
            1 => DayObjectiveType.NeedleInTheFleet,
            2 => DayObjectiveType.EliminateHostiles,
            3 => DayObjectiveType.Survival,
            _ => DayObjectiveType.EliminateHostiles,
        };
    }

    public static int GetEndlessCompletionOil(int dayNumber, bool isBoss)
    {
        long a = Math.Max(1L, (long)dayNumber - LastAuthoredDayNumber);
        // Day 31 gives 1 * 151 + 6000 = 6151. The cap is applied before the boss factor and again
        // after it: day 35 gives 6775, or 10840 as a boss day, and from day 76 on both kinds pay
        // 15000.
        long b = Math.Min(MaximumEndlessCompletionOil, a * (a + 150) + LastAuthoredCompletionOil);
        if (isBoss) b = b * 8 / 5;
        return (int)Math.Clamp(b, LastAuthoredCompletionOil, MaximumEndlessCompletionOil);
    }

    /// <summary>
    /// Overwrites the given day in place, so pass an instance that may be changed and not an
    /// authored one.
    /// </summary>
    public static void ConfigureEndlessDayPresentation(SeasonData?[]? seasons, DayData? day, int dayNumber)
    {
        if (day is null) return;
        day.IsProcedurallyGenerated = true;
        int s = GetSeasonNumberForDay(seasons, dayNumber, 1);
        int first = GetSeasonFirstDayNumber(seasons, dayNumber);
        long d = (long)dayNumber - first;
        int slot = (int)Math.Clamp(d, 0, EndlessSeasonLength - 1);
        bool boss = d > 3;
        var objective = GetEndlessObjectiveType(seasons, dayNumber);

        day.DayNumber = Math.Max(1, dayNumber);
        // The objective is tested before the boss flag; a boss day reaches its own title because
        // its slot has the EliminateHostiles objective. Only the patrol title uses the second
        // argument, as in "Season 6 Patrol 3".
        string format = objective switch
        {
            DayObjectiveType.Survival => "Season {0} Survival",
            DayObjectiveType.NeedleInTheFleet => "Season {0} Needle in the Fleet",
            DayObjectiveType.ConvoyProtection => "Season {0} Convoy Protection",
            _ when boss => "Season {0} Carrier Assault",
            _ => "Season {0} Patrol {1}",
        };
        day.Title = string.Format(CultureInfo.InvariantCulture, format, s, slot + 1);
        day.IsBossLevel = boss;
        day.ObjectiveType = objective;
        day.LevelReward = GetEndlessLevelReward(s, slot, boss);
    }

    public static LevelReward GetEndlessLevelReward(int seasonNumber, int slot, bool isBoss)
    {
        int s = Math.Max(1, seasonNumber);
        slot = Math.Clamp(slot, 0, EndlessSeasonLength - 1);
        int oil = GetEndlessOilLevelRewardAmount(s, slot, isBoss);
        if (isBoss) return new LevelReward { Type = LevelRewardType.Oil, Amount = oil };

        // The gold day moves one slot earlier each season and wraps within slots 0..3: season 6
        // gives 19 % 4 = 3, season 7 gives 22 % 4 = 2. Oil lies two slots away, so the two never
        // meet, and the remaining slots pay nothing.
        int goldSlot = (int)((3L * s + 1) % 4);
        int oilSlot = (goldSlot + 2) % 4;
        if (slot == goldSlot) return new LevelReward { Type = LevelRewardType.Gold, Amount = GetEndlessGoldLevelRewardAmount(s) };
        if (slot == oilSlot) return new LevelReward { Type = LevelRewardType.Oil, Amount = oil };
        return new LevelReward { Type = LevelRewardType.None, Amount = 0 };
    }

    /// <summary>
    /// Gold of an endless season's gold day: 20 in the first season, 5 more each season after,
    /// levelling off at 100 from season 17 on, which keeps it within the gold the authored days pay.
    /// </summary>
    public static int GetEndlessGoldLevelRewardAmount(int seasonNumber)
    {
        int s = Math.Max(1, seasonNumber);
        return 20 + 5 * Math.Min(s - 1, 16);
    }

    private static int GetEndlessOilLevelRewardAmount(int seasonNumber, int slot, bool isBoss)
    {
        // Season 6, slot 1: 108 * 1250 / 100 = 1350. Its boss in slot 4: 132 * 1250 / 100 = 1650,
        // times 5 / 2 = 4125, which rounds to the nearest 50, halves upward, as 4150.
        long a = (8L * slot + 100) * (125L * seasonNumber + 500) / 100;
        if (isBoss) a = a * 5 / 2;
        long rounded = (a + 25) / 50 * 50;
        return (int)Math.Max(50, Math.Min(int.MaxValue, rounded));
    }

    /// <summary>
    /// Returns the array index of the first match, or -1; null entries are skipped but still take
    /// up an index.
    /// </summary>
    public static int FindDayIndex(DayData?[]? days, int dayNumber)
    {
        if (days is null || dayNumber <= 0) return -1;
        for (int i = 0; i < days.Length; i++)
        {
            if (days[i] is { } day && day.DayNumber == dayNumber) return i;
        }
        return -1;
    }
}
