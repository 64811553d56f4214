namespace Brinehold.Core;

/// <summary>
/// Repairs shared by the save record and its location snapshots. Each works in place when it can,
/// so a pass over a clean record allocates almost nothing.
/// </summary>
internal static class SaveShapeRules
{
    /// <summary>The last instant from which a 48-hour offer can still be counted.</summary>
    public static readonly long MaxValidInstantTicks = DateTime.MaxValue.Ticks - TimeSpan.FromHours(SaveData.StarterOfferDurationHours).Ticks;

    // Scratch sets for de-duplication; main thread only, cleared before every use.
    private static readonly HashSet<string> s_seenTexts = new(StringComparer.Ordinal);
    private static readonly HashSet<int> s_seenInts = new();

    public static bool IsValidInstant(long ticks) => ticks > 0 && ticks <= MaxValidInstantTicks;

    public static float Clamp01(float value) => float.IsNaN(value) || value < 0f ? 0f : value > 1f ? 1f : value;

    public static float NonNegative(float value) =>
        float.IsNaN(value) || value < 0f ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : value;

    public static string NormalizeLocationId(string? locationId) =>
        string.IsNullOrWhiteSpace(locationId) ? SaveData.DefaultLocationId : locationId.Trim();

    /// <summary>Adds without overflow, clamped to the int range.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int[] ExactLength(int[]? values, int length)
    {
        if (values is not null && values.Length == length) return values;
        var result = new int[length];
        if (values is not null) Array.Copy(values, result, Math.Min(length, values.Length));
        return result;
    }

    /// <summary>Widens the older 4 × 5 layout, then makes exactly 24 entries.</summary>
    public static string?[] RepairSlotIds(string?[]? ids)
    {
        if (ids is not null && ids.Length == SaveData.WeaponCount * SaveData.LegacyPowerupSlotsPerWeapon)
        {
            var widened = new string?[SaveData.PowerupSlotCount];
            for (int w = 0; w < SaveData.WeaponCount; w++)
                for (int s = 0; s < SaveData.LegacyPowerupSlotsPerWeapon; s++)
                    widened[w * SaveData.PowerupSlotsPerWeapon + s] = ids[w * SaveData.LegacyPowerupSlotsPerWeapon + s];
            ids = widened;
        }
        if (ids is null || ids.Length != SaveData.PowerupSlotCount)
        {
            var exact = new string?[SaveData.PowerupSlotCount];
            if (ids is not null) Array.Copy(ids, exact, Math.Min(exact.Length, ids.Length));
            ids = exact;
        }
        RemoveDuplicateFittings(ids);
        return ids;
    }

    /// <summary>A card fitted twice keeps only its first slot.</summary>
    public static void RemoveDuplicateFittings(string?[] ids)
    {
        for (int i = 1; i < ids.Length; i++)
        {
            var id = ids[i];
            if (string.IsNullOrWhiteSpace(id)) continue;
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(ids[j], id, StringComparison.Ordinal))
                {
                    ids[i] = "";
                    break;
                }
            }
        }
    }

    /// <summary>Only days above 0, each once, in first-appearance order.</summary>
    public static List<int> PositiveUniqueDays(List<int>? days)
    {
        if (days is null) return new List<int>();
        s_seenInts.Clear();
        int write = 0;
        for (int read = 0; read < days.Count; read++)
        {
            int d = days[read];
            if (d <= 0 || !s_seenInts.Add(d)) continue;
            days[write++] = d;
        }
        if (write < days.Count) days.RemoveRange(write, days.Count - write);
        return days;
    }

    /// <summary>Entries trimmed; blanks and repeats dropped; order kept.</summary>
    public static List<string> CleanIdList(List<string>? ids)
    {
        if (ids is null) return new List<string>();
        s_seenTexts.Clear();
        int write = 0;
        for (int read = 0; read < ids.Count; read++)
        {
            var id = ids[read];
            if (string.IsNullOrWhiteSpace(id)) continue;
            id = TrimIfNeeded(id);
            if (!s_seenTexts.Add(id)) continue;
            ids[write++] = id;
        }
        if (write < ids.Count) ids.RemoveRange(write, ids.Count - write);
        return ids;
    }

    /// <summary>Appends the trimmed value to a cleaned list unless blank or already there.</summary>
    public static void UniqueAdd(List<string> list, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        var trimmed = value.Trim();
        CleanIdList(list);
        if (!list.Contains(trimmed, StringComparer.Ordinal)) list.Add(trimmed);
    }

    /// <summary>Entries trimmed, absent ones made ""; not de-duplicated (one entry per card copy).</summary>
    public static List<string> CleanPresentationCards(List<string>? cards)
    {
        if (cards is null) return new List<string>();
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            cards[i] = c is null ? "" : TrimIfNeeded(c);
        }
        return cards;
    }

    /// <summary>Drops entries without an id, trims ids, merges repeats into the first.</summary>
    public static List<LevelChallengeProgress> CleanChallenges(List<LevelChallengeProgress>? challenges)
    {
        if (challenges is null) return new List<LevelChallengeProgress>();
        int write = 0;
        for (int read = 0; read < challenges.Count; read++)
        {
            var c = challenges[read];
            if (c is null || string.IsNullOrWhiteSpace(c.ChallengeId)) continue;
            c.ChallengeId = TrimIfNeeded(c.ChallengeId);
            if (c.Progress < 0) c.Progress = 0;
            int earlier = -1;
            for (int j = 0; j < write; j++)
            {
                if (string.Equals(challenges[j].ChallengeId, c.ChallengeId, StringComparison.Ordinal)) { earlier = j; break; }
            }
            if (earlier >= 0)
            {
                var first = challenges[earlier];
                first.Progress = Math.Max(first.Progress, c.Progress);
                first.Claimed |= c.Claimed;
                continue;
            }
            challenges[write++] = c;
        }
        if (write < challenges.Count) challenges.RemoveRange(write, challenges.Count - write);
        return challenges;
    }

    public static string TrimIfNeeded(string value) =>
        value.Length > 0 && (char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1])) ? value.Trim() : value;

    /// <summary>Keeps the lowest <paramref name="bits"/> bits.</summary>
    public static int LowBits(int value, int bits) => value & ((1 << bits) - 1);
}
