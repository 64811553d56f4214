namespace Brinehold.Core;

/// <summary>
/// Repairs shared by the save record and its location snapshots. Each works in place when it can,
/// so a pass over a clean record allocates almost nothing.
/// </summary>
internal static class SaveShapeRules
{
    /// <summary>The last instant from which a 48-hour offer can still be counted.</summary>
    public static readonly long MaxValidInstantTicks = DateTime.MaxValue.Ticks - TimeSpan.FromHours(SaveData.StarterOfferDurationHours).Ticks;

    // Bounds that keep the largest record a repair can leave well inside the read limit of the file
    // (SecureLocalStore.MaxFileBytes) even with every text at its longest and fully escaped. They are far
    // above anything play produces; only a damaged or edited file reaches them.
    /// <summary>The longest id kept in a list or an id field; a longer one is not one of ours.</summary>
    public const int MaxIdLength = 64;
    public const int MaxIdListEntries = 512;
    public const int MaxDayListEntries = 1024;
    public const int MaxChallengeEntries = 768;
    public const int MaxCardStacks = 512;
    public const int MaxPromoEntries = 256;
    public const int MaxPresentationCards = 64;
    public const int MaxLocations = 8;
    public const int MaxUnboundGrants = 64;
    public const int MaxGrantCards = 32;

    // Scratch sets for de-duplication; main thread only, cleared before every use.
    private static readonly HashSet<string> s_seenTexts = new(StringComparer.Ordinal);
    private static readonly HashSet<int> s_seenInts = new();
    private static readonly Dictionary<string, int> s_firstIndex = new(StringComparer.Ordinal);

    public static bool IsValidInstant(long ticks) => ticks > 0 && ticks <= MaxValidInstantTicks;

    public static float Clamp01(float value) => float.IsNaN(value) || value < 0f ? 0f : value > 1f ? 1f : value;

    public static float NonNegative(float value) =>
        float.IsNaN(value) || value < 0f ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : value;

    public static string NormalizeLocationId(string? locationId) =>
        string.IsNullOrWhiteSpace(locationId) ? SaveData.DefaultLocationId : locationId.Trim();

    /// <summary>True for an id longer than any of ours (after trimming); such entries are dropped.</summary>
    public static bool IsOverlongId(string? id) => id is not null && id.Length > MaxIdLength && TrimIfNeeded(id).Length > MaxIdLength;

    /// <summary>The trimmed id field, or "" for an absent or overlong one.</summary>
    public static string CleanIdField(string? id) => id is null || IsOverlongId(id) ? "" : TrimIfNeeded(id);

    /// <summary>Drops entries from the end until at most <paramref name="max"/> are left.</summary>
    public static void CapLength<T>(List<T> list, int max)
    {
        if (list.Count > max) list.RemoveRange(max, list.Count - max);
    }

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
        for (int i = 0; i < ids.Length; i++)
            if (IsOverlongId(ids[i])) ids[i] = "";
        RemoveDuplicateFittings(ids);
        return ids;
    }

    /// <summary>A card fitted twice keeps only its first slot.</summary>
    public static void RemoveDuplicateFittings(string?[] ids)
    {
        s_seenTexts.Clear();
        for (int i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            if (string.IsNullOrWhiteSpace(id)) continue;
            if (!s_seenTexts.Add(id)) ids[i] = "";
        }
    }

    /// <summary>The test of one entry of a list being cleaned: false drops it, true keeps <paramref name="kept"/> in its place.</summary>
    public delegate bool EntryFilter<T>(T entry, out T kept);

    /// <summary>
    /// Cleans <paramref name="list"/> in place: the entries <paramref name="filter"/> keeps stay, in their
    /// order, until <paramref name="max"/> are kept; the rest is removed. A missing list comes back empty.
    /// </summary>
    public static List<T> KeepFirst<T>(List<T>? list, int max, EntryFilter<T> filter)
    {
        if (list is null) return new List<T>();
        int write = 0;
        for (int read = 0; read < list.Count && write < max; read++)
            if (filter(list[read], out var kept)) list[write++] = kept;
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
        return list;
    }

    /// <summary>Only days above 0, each once, in first-appearance order, at most <see cref="MaxDayListEntries"/>.</summary>
    public static List<int> PositiveUniqueDays(List<int>? days)
    {
        s_seenInts.Clear();
        return KeepFirst(days, MaxDayListEntries, static (int day, out int kept) =>
        {
            kept = day;
            return day > 0 && s_seenInts.Add(day);
        });
    }

    /// <summary>Entries trimmed; blanks, overlong ids and repeats dropped; order kept; at most <see cref="MaxIdListEntries"/>.</summary>
    public static List<string> CleanIdList(List<string>? ids)
    {
        s_seenTexts.Clear();
        return KeepFirst(ids, MaxIdListEntries, static (string id, out string kept) =>
        {
            kept = id;
            if (string.IsNullOrWhiteSpace(id) || IsOverlongId(id)) return false;
            kept = TrimIfNeeded(id);
            return s_seenTexts.Add(kept);
        });
    }

    /// <summary>Appends the trimmed value to a cleaned list unless blank or already there.</summary>
    public static void UniqueAdd(List<string> list, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        var trimmed = value.Trim();
        CleanIdList(list);
        if (!list.Contains(trimmed, StringComparer.Ordinal)) list.Add(trimmed);
    }

    /// <summary>Entries trimmed, absent or overlong ones made ""; not de-duplicated (one entry per card copy).</summary>
    public static List<string> CleanPresentationCards(List<string>? cards)
    {
        if (cards is null) return new List<string>();
        CapLength(cards, MaxPresentationCards);
        for (int i = 0; i < cards.Count; i++) cards[i] = CleanIdField(cards[i]);
        return cards;
    }

    /// <summary>
    /// Drops entries without an id (or with an overlong one), trims ids, merges repeats into the first,
    /// and keeps the newest <see cref="MaxChallengeEntries"/> (challenges are added as days are played).
    /// </summary>
    public static List<LevelChallengeProgress> CleanChallenges(List<LevelChallengeProgress>? challenges)
    {
        if (challenges is null) return new List<LevelChallengeProgress>();
        MergeRepeats(challenges, static c =>
        {
            if (c is null || string.IsNullOrWhiteSpace(c.ChallengeId) || IsOverlongId(c.ChallengeId)) return null;
            c.ChallengeId = TrimIfNeeded(c.ChallengeId);
            if (c.Progress < 0) c.Progress = 0;
            return c.ChallengeId;
        }, static (first, repeat) =>
        {
            first.Progress = Math.Max(first.Progress, repeat.Progress);
            first.Claimed |= repeat.Claimed;
        });
        if (challenges.Count > MaxChallengeEntries) challenges.RemoveRange(0, challenges.Count - MaxChallengeEntries);
        return challenges;
    }

    /// <summary>
    /// Compacts <paramref name="items"/> in place, in order: <paramref name="cleanId"/> tidies an entry and
    /// gives its id, or null to drop it; a repeated id is merged into the entry that had it first; a new
    /// id past <paramref name="maxDistinct"/> distinct ones is dropped.
    /// </summary>
    public static void MergeRepeats<T>(List<T> items, Func<T, string?> cleanId, Action<T, T> mergeIntoFirst, int maxDistinct = int.MaxValue)
    {
        s_firstIndex.Clear();
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var item = items[read];
            var id = cleanId(item);
            if (id is null) continue;
            if (s_firstIndex.TryGetValue(id, out int first))
            {
                mergeIntoFirst(items[first], item);
                continue;
            }
            if (write == maxDistinct) continue;
            s_firstIndex[id] = write;
            items[write++] = item;
        }
        if (write < items.Count) items.RemoveRange(write, items.Count - write);
    }

    /// <summary>
    /// Drops absent and empty grants (they hold nothing to give back), cuts overlong texts, and folds the
    /// grants past <see cref="MaxUnboundGrants"/> into the last kept one so that no goods are lost.
    /// </summary>
    public static List<UnboundIapGrant> CleanUnboundGrants(List<UnboundIapGrant>? grants)
    {
        if (grants is null) return new List<UnboundIapGrant>();
        int write = 0;
        for (int read = 0; read < grants.Count; read++)
        {
            var g = grants[read];
            if (g is null) continue;
            g.Sku = CleanIdField(g.Sku);
            g.CardIds = CleanGrantCards(g.CardIds);
            if (IsEmptyGrant(g)) continue;
            if (write == MaxUnboundGrants)
            {
                FoldGrant(grants[write - 1], g);
                continue;
            }
            grants[write++] = g;
        }
        if (write < grants.Count) grants.RemoveRange(write, grants.Count - write);
        return grants;
    }

    private static List<string> CleanGrantCards(List<string>? cards) =>
        KeepFirst(cards, MaxGrantCards, static (string card, out string kept) =>
        {
            kept = card;
            return !string.IsNullOrWhiteSpace(card) && !IsOverlongId(card);
        });

    private static bool IsEmptyGrant(UnboundIapGrant g) =>
        g.Gold <= 0 && g.Oil <= 0 && g.Drones <= 0 && g.CardIds.Count == 0
        && !g.StarterPackBought && !g.SpecialPackBought && !g.FirstGoldPurchaseBonusClaimed;

    private static void FoldGrant(UnboundIapGrant into, UnboundIapGrant from)
    {
        into.Gold = SaturatingAdd(Math.Max(0, into.Gold), Math.Max(0, from.Gold));
        into.Oil = SaturatingAdd(Math.Max(0, into.Oil), Math.Max(0, from.Oil));
        into.Drones = SaturatingAdd(Math.Max(0, into.Drones), Math.Max(0, from.Drones));
        for (int i = 0; i < from.CardIds.Count && into.CardIds.Count < MaxGrantCards; i++) into.CardIds.Add(from.CardIds[i]);
        into.StarterPackBought |= from.StarterPackBought;
        into.SpecialPackBought |= from.SpecialPackBought;
        into.FirstGoldPurchaseBonusClaimed |= from.FirstGoldPurchaseBonusClaimed;
    }

    public static string TrimIfNeeded(string value) =>
        value.Length > 0 && (char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1])) ? value.Trim() : value;

    /// <summary>Keeps the lowest <paramref name="bits"/> bits.</summary>
    public static int LowBits(int value, int bits) => value & ((1 << bits) - 1);
}
