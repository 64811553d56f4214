/*
 * Keeps separate progress for each location inside one save record. The mirror fields hold the
 * active location's values, while Locations holds a snapshot per location, the active one
 * included. The mirror is the authority: CaptureInto copies it into the active snapshot and
 * RestoreFrom copies a snapshot back, so direct edits to the active snapshot are lost at the next
 * capture. SwitchLocation does both in turn, with NormalizeLocationProgress repairing the target
 * in between. The methods for claimed days work on the mirror, so their answers are about the
 * active location.
 */
namespace Brinehold.Core;

public sealed partial class SaveData
{
    /// <summary>
    /// Switches the active location: the mirror fields go into the current location's snapshot and
    /// the target's snapshot (a new one for <paramref name="starterWeaponId"/> when never visited)
    /// comes back into them. False when the location is already active. Does not flush.
    /// </summary>
    public bool SwitchLocation(string? locationId, int starterWeaponId)
    {
        EnsureValidShape();
        var id = SaveShapeRules.NormalizeLocationId(locationId);
        int starter = Math.Clamp(starterWeaponId, 0, WeaponCount - 1);
        // Both ids are normalised by now, so an exact comparison is enough; nothing has been
        // captured or added when this returns.
        if (string.Equals(ActiveLocationId, id, StringComparison.Ordinal)) return false;

        // Must come before ActiveLocationId changes: CaptureInto labels the snapshot with that id,
        // so a later capture would store the old location's progress under the new one.
        CaptureInto(FindOrAddSnapshot(ActiveLocationId, StarterMissileWeaponId));
        var target = FindSnapshot(id);
        if (target is null)
        {
            target = CreateDefaultLocationProgress(id, starter);
            Locations.Add(target);
        }
        ActiveLocationId = id;
        // Repair comes before the restore because RestoreFrom copies values as they are. The
        // target's own starter is used, so an empty weapon mask falls back to the right weapon.
        NormalizeLocationProgress(target, starter);
        RestoreFrom(target);
        return true;
    }

    /// <summary>The snapshot of a location; created for the starter weapon when asked and missing.</summary>
    public LocationProgress? GetLocationProgress(string? locationId, bool createIfMissing, int starterWeaponId)
    {
        EnsureValidShape();
        var id = SaveShapeRules.NormalizeLocationId(locationId);
        var found = FindSnapshot(id);
        // The result is the list's own entry, not a copy. Changes to it stay in the record for an
        // inactive location, but for the active one the mirror overwrites them.
        if (found is not null || !createIfMissing) return found;
        found = CreateDefaultLocationProgress(id, Math.Clamp(starterWeaponId, 0, WeaponCount - 1));
        Locations.Add(found);
        return found;
    }

    /// <summary>The highest day reached in any location, at least 1.</summary>
    public int GetHighestUnlockedCampaignDay()
    {
        // Reads without running the shape check, so null lists and entries are tolerated here. The
        // mirror field is included because the active snapshot can lag behind it.
        int best = Math.Max(1, HighestDayUnlocked);
        if (Locations is null) return best;
        foreach (var p in Locations)
            if (p is not null && p.HighestDayUnlocked > best) best = p.HighestDayUnlocked;
        return best;
    }

    /// <summary>
    /// Covers the active location only, since the list and the endless mark are both swapped by
    /// SwitchLocation.
    /// </summary>
    public bool HasClaimedLevelReward(int dayNumber)
    {
        EnsureValidShape();
        return HasDay(dayNumber, ClaimedLevelRewardDayNumbers, HighestEndlessRewardDayClaimed);
    }

    public void MarkLevelRewardClaimed(int dayNumber)
    {
        EnsureValidShape();
        // The mark is passed by reference so that MarkDay can raise the field itself. The shape
        // check stays ahead of this call so that the day goes into the list the record holds after
        // it.
        MarkDay(dayNumber, ClaimedLevelRewardDayNumbers, ref HighestEndlessRewardDayClaimed);
    }

    /// <summary>
    /// XP has its own list and mark, so a day can have paid XP while its level reward is still
    /// unclaimed, or the reverse.
    /// </summary>
    public bool HasAccountXpRewardedDay(int dayNumber)
    {
        EnsureValidShape();
        return HasDay(dayNumber, AccountXpRewardedDayNumbers, HighestEndlessXpDayRewarded);
    }

    public void MarkAccountXpRewardedDay(int dayNumber)
    {
        EnsureValidShape();
        MarkDay(dayNumber, AccountXpRewardedDayNumbers, ref HighestEndlessXpDayRewarded);
    }

    /// <summary>Authored days are kept one by one; endless days only as the highest one marked.</summary>
    private static void MarkDay(int dayNumber, List<int> list, ref int endlessMark)
    {
        // Days below 1 are ignored, and the lookup keeps a day from entering the list twice.
        if (dayNumber <= 0 || HasDay(dayNumber, list, endlessMark)) return;
        if (dayNumber <= AuthoredDayLimit) list.Add(dayNumber);
        else endlessMark = Math.Max(endlessMark, dayNumber);
    }

    /// <summary>
    /// Above the limit one mark stands for a whole range. With a limit of 20, for example, a mark
    /// of 25 makes days 21 to 25 read as done, even if only day 25 was marked.
    /// </summary>
    private static bool HasDay(int dayNumber, List<int> list, int endlessMark) =>
        dayNumber > 0 && (dayNumber > AuthoredDayLimit ? endlessMark >= dayNumber : list.Contains(dayNumber));

    /// <summary>The day after the last day that paid XP or its level reward, or a later reached day.</summary>
    public int GetLatestUnlockedDayNumber()
    {
        EnsureValidShape();
        // With highest day 4, current day 3 and XP paid for day 5, the result is 6, because a paid
        // day opens the one after it.
        int latest = Math.Max(1, Math.Max(HighestDayUnlocked, CurrentDayNumber));
        foreach (var d in AccountXpRewardedDayNumbers) if (d > 0) latest = Math.Max(latest, NextDay(d));
        foreach (var d in ClaimedLevelRewardDayNumbers) if (d > 0) latest = Math.Max(latest, NextDay(d));
        // A mark equal to the limit is only the floor that normalisation sets and means no endless
        // day was marked. Without this test a fresh record would report the day after the limit as
        // unlocked.
        if (HighestEndlessXpDayRewarded > AuthoredDayLimit) latest = Math.Max(latest, NextDay(HighestEndlessXpDayRewarded));
        if (HighestEndlessRewardDayClaimed > AuthoredDayLimit) latest = Math.Max(latest, NextDay(HighestEndlessRewardDayClaimed));
        return latest;
    }

    /// <summary>
    /// Stays at the largest int instead of wrapping round to a negative day.
    /// </summary>
    private static int NextDay(int day) => day == int.MaxValue ? day : day + 1;

    /// <summary>
    /// Map claims are not among the fields copied to and from snapshots, so they belong to the
    /// whole record and survive a location switch.
    /// </summary>
    public bool HasClaimedMapReward(string? locationId)
    {
        EnsureValidShape();
        return ClaimedMapRewardLocationIds.Contains(SaveShapeRules.NormalizeLocationId(locationId), s_ordinal);
    }

    public void MarkMapRewardClaimed(string? locationId)
    {
        EnsureValidShape();
        // Stored in normalised form because HasClaimedMapReward normalises the id it looks up.
        SaveShapeRules.UniqueAdd(ClaimedMapRewardLocationIds, SaveShapeRules.NormalizeLocationId(locationId));
    }

    /// <summary>A fresh snapshot: only the starter weapon, unlocked at level 1 and selected, day 1.</summary>
    public static LocationProgress CreateDefaultLocationProgress(string? locationId, int starterWeaponId)
    {
        // For starter 2 the mask becomes 1 << 2 = 4 and only WeaponLevels[2] is 1. The day numbers
        // and endless marks come from the field defaults of LocationProgress.
        int s = Math.Clamp(starterWeaponId, 0, WeaponCount - 1);
        var levels = new int[WeaponCount];
        levels[s] = 1;
        return new LocationProgress
        {
            LocationId = SaveShapeRules.NormalizeLocationId(locationId),
            UnlockedWeaponMask = 1 << s,
            SelectedWeaponId = s,
            WeaponLevels = levels,
            WeaponPowerupSlotUnlockMasks = new int[WeaponCount],
            WeaponPowerupSlotIds = new string?[PowerupSlotCount],
        };
    }

    /// <summary>Repairs a snapshot in place for starter weapon <paramref name="starterWeaponId"/>.</summary>
    public static void NormalizeLocationProgress(LocationProgress p, int starterWeaponId)
    {
        int s = Math.Clamp(starterWeaponId, 0, WeaponCount - 1);
        p.LocationId = SaveShapeRules.NormalizeLocationId(p.LocationId);
        // Collections are repaired first: the weapon loop further down indexes both arrays up to
        // WeaponCount without checking their length.
        p.WeaponLevels = SaveShapeRules.ExactLength(p.WeaponLevels, WeaponCount);
        p.WeaponPowerupSlotUnlockMasks = SaveShapeRules.ExactLength(p.WeaponPowerupSlotUnlockMasks, WeaponCount);
        p.WeaponPowerupSlotIds = SaveShapeRules.RepairSlotIds(p.WeaponPowerupSlotIds);
        p.ClaimedLevelRewardDayNumbers = SaveShapeRules.PositiveUniqueDays(p.ClaimedLevelRewardDayNumbers);
        p.AccountXpRewardedDayNumbers = SaveShapeRules.PositiveUniqueDays(p.AccountXpRewardedDayNumbers);
        p.LevelChallenges = SaveShapeRules.CleanChallenges(p.LevelChallenges);
        p.PendingChestPresentationCardIds = SaveShapeRules.CleanPresentationCards(p.PendingChestPresentationCardIds);

        if (p.HighestDayUnlocked < 1) p.HighestDayUnlocked = 1;
        if (p.CurrentDayNumber < 1) p.CurrentDayNumber = 1;
        if (p.LatestLevelProgressDayNumber < 1) p.LatestLevelProgressDayNumber = 1;
        p.LatestLevelBestProgress01 = SaveShapeRules.Clamp01(p.LatestLevelBestProgress01);
        p.AdaptiveDifficultyTier = Math.Clamp(p.AdaptiveDifficultyTier, -3, 3);
        if (p.AdaptiveWinStreak < 0) p.AdaptiveWinStreak = 0;
        if (p.AdaptiveLossStreak < 0) p.AdaptiveLossStreak = 0;
        // The marks never go below the authored limit, where they mean that no endless day is
        // recorded.
        if (p.HighestEndlessRewardDayClaimed < AuthoredDayLimit) p.HighestEndlessRewardDayClaimed = AuthoredDayLimit;
        if (p.HighestEndlessXpDayRewarded < AuthoredDayLimit) p.HighestEndlessXpDayRewarded = AuthoredDayLimit;
        p.PendingLevelChestId = SaveShapeRules.CleanIdField(p.PendingLevelChestId);
        p.PendingChestPresentationId = SaveShapeRules.CleanIdField(p.PendingChestPresentationId);
        if (p.PendingChestPresentationOil < 0) p.PendingChestPresentationOil = 0;

        // Bits beyond the known weapons are dropped before the test for zero, so a mask holding
        // only unknown weapons also falls back to the starter.
        p.UnlockedWeaponMask = SaveShapeRules.LowBits(p.UnlockedWeaponMask, WeaponCount);
        if (p.UnlockedWeaponMask == 0) p.UnlockedWeaponMask = 1 << s;
        // The range is tested before the shift because C# uses only the low five bits of the shift
        // count: 1 << 33 equals 1 << 1 and would test the wrong weapon.
        if (p.SelectedWeaponId < 0 || p.SelectedWeaponId >= WeaponCount || (p.UnlockedWeaponMask & (1 << p.SelectedWeaponId)) == 0)
        {
            // The selected weapon must be unlocked, so falling back to the starter unlocks it as
            // well. With mask 2, selection 3 and starter 0, the selection becomes 0 and the mask
            // 3.
            p.SelectedWeaponId = s;
            p.UnlockedWeaponMask |= 1 << s;
        }
        for (int i = 0; i < WeaponCount; i++)
        {
            if (p.WeaponLevels[i] < 0) p.WeaponLevels[i] = 0;
            p.WeaponPowerupSlotUnlockMasks[i] = SaveShapeRules.LowBits(p.WeaponPowerupSlotUnlockMasks[i], PowerupSlotsPerWeapon);
        }

        // A pending chest is an id together with a day of at least 1; if either is missing, both
        // are cleared. Length is read without a null check, so the id cleaning above has to come
        // first.
        if (p.PendingLevelChestId.Length == 0 || p.PendingLevelChestDayNumber <= 0)
        {
            p.PendingLevelChestId = "";
            p.PendingLevelChestDayNumber = 0;
        }
        // Cards and oil mean nothing without the presentation they belong to, so they go when its
        // id is empty.
        if (p.PendingChestPresentationId.Length == 0)
        {
            p.PendingChestPresentationCardIds.Clear();
            p.PendingChestPresentationOil = 0;
        }
    }

    /// <summary>Normalises the snapshots and refreshes the active one from the mirror fields.</summary>
    private void EnsureLocationProgress()
    {
        // An overlong active id is replaced by the default location, whereas a stored snapshot
        // with such an id is dropped below.
        ActiveLocationId = SaveShapeRules.IsOverlongId(ActiveLocationId) ? DefaultLocationId : SaveShapeRules.NormalizeLocationId(ActiveLocationId);
        Locations ??= new List<LocationProgress>();
        // The set is reused, so ids left from an earlier pass would make valid snapshots look like
        // duplicates.
        s_seenIds.Clear();
        int write = 0;
        LocationProgress? active = null;
        // Compacts the list in place. The write index never passes the read index, so no unread
        // entry is overwritten and the survivors keep their order.
        for (int read = 0; read < Locations.Count; read++)
        {
            var p = Locations[read];
            if (p is null || SaveShapeRules.IsOverlongId(p.LocationId)) continue;
            p.LocationId = SaveShapeRules.NormalizeLocationId(p.LocationId);
            // The first snapshot with a given id wins; later ones are dropped.
            if (!s_seenIds.Add(p.LocationId)) continue;
            // With a cap of 4, for example, only 3 other snapshots are kept until the active one
            // turns up, and 4 in total after that. The active one is exempt from the cap test, so
            // its position in the list does not matter.
            bool isActive = s_ordinal.Equals(p.LocationId, ActiveLocationId);
            // Room is always left for the active location's snapshot.
            if (!isActive && write >= SaveShapeRules.MaxLocations - (active is null ? 1 : 0)) continue;
            NormalizeLocationProgress(p, StarterMissileWeaponId);
            if (isActive) active = p;
            Locations[write++] = p;
        }
        if (write < Locations.Count) Locations.RemoveRange(write, Locations.Count - write);
        if (active is null)
        {
            // A bare object is enough, because the capture below fills its id and progress from
            // the mirror.
            active = new LocationProgress();
            Locations.Add(active);
        }
        CaptureInto(active);
    }

    /// <summary>
    /// Expects an id that is already normalised and a list that is not null. Stored ids are
    /// normalised for the comparison only, and the first match is returned.
    /// </summary>
    private LocationProgress? FindSnapshot(string normalizedId)
    {
        foreach (var p in Locations)
            if (p is not null && s_ordinal.Equals(SaveShapeRules.NormalizeLocationId(p.LocationId), normalizedId)) return p;
        return null;
    }

    /// <summary>
    /// The starter matters only for a missing snapshot; an existing one is returned unchanged.
    /// </summary>
    private LocationProgress FindOrAddSnapshot(string normalizedId, int starterWeaponId)
    {
        var found = FindSnapshot(normalizedId);
        if (found is not null) return found;
        found = CreateDefaultLocationProgress(normalizedId, starterWeaponId);
        Locations.Add(found);
        return found;
    }

    /// <summary>Copies the 22 mirror fields into the snapshot as new lists, then normalises it.</summary>
    private void CaptureInto(LocationProgress p)
    {
        // Takes the active id whatever the snapshot was called before, so the caller must pass the
        // active location's snapshot. A new per-location field has to be copied both here and in
        // RestoreFrom, or its value would carry over from one location to the next.
        p.LocationId = SaveShapeRules.NormalizeLocationId(ActiveLocationId);
        p.UnlockedWeaponMask = UnlockedWeaponMask;
        p.SelectedWeaponId = SelectedWeaponId;
        p.HighestDayUnlocked = HighestDayUnlocked;
        p.CurrentDayNumber = CurrentDayNumber;
        p.LatestLevelProgressDayNumber = LatestLevelProgressDayNumber;
        p.LatestLevelBestProgress01 = LatestLevelBestProgress01;
        p.AdaptiveDifficultyTier = AdaptiveDifficultyTier;
        p.AdaptiveWinStreak = AdaptiveWinStreak;
        p.AdaptiveLossStreak = AdaptiveLossStreak;
        // Every shape check captures the mirror, many times a frame in a battle: the snapshot's own
        // arrays and lists are refilled instead of replaced so that this allocates nothing.
        p.WeaponLevels = CopyArrayInto(p.WeaponLevels, WeaponLevels);
        p.WeaponPowerupSlotUnlockMasks = CopyArrayInto(p.WeaponPowerupSlotUnlockMasks, WeaponPowerupSlotUnlockMasks);
        p.WeaponPowerupSlotIds = CopyArrayInto(p.WeaponPowerupSlotIds, WeaponPowerupSlotIds);
        p.ClaimedLevelRewardDayNumbers = CopyListInto(p.ClaimedLevelRewardDayNumbers, ClaimedLevelRewardDayNumbers);
        p.AccountXpRewardedDayNumbers = CopyListInto(p.AccountXpRewardedDayNumbers, AccountXpRewardedDayNumbers);
        p.HighestEndlessRewardDayClaimed = HighestEndlessRewardDayClaimed;
        p.HighestEndlessXpDayRewarded = HighestEndlessXpDayRewarded;
        p.PendingLevelChestId = PendingLevelChestId;
        p.PendingLevelChestDayNumber = PendingLevelChestDayNumber;
        p.PendingChestPresentationId = PendingChestPresentationId;
        p.PendingChestPresentationCardIds = CopyListInto(p.PendingChestPresentationCardIds, PendingChestPresentationCardIds);
        p.PendingChestPresentationOil = PendingChestPresentationOil;
        p.LevelChallenges = CopyChallengesInto(p.LevelChallenges, LevelChallenges);
        // Repairs the snapshot only. Its collections are separate from the mirror's, so the mirror
        // keeps its values.
        NormalizeLocationProgress(p, StarterMissileWeaponId);
    }

    /// <summary>Copies the snapshot's 22 fields into the mirror as new lists; no repair here.</summary>
    private void RestoreFrom(LocationProgress p)
    {
        // Leaves ActiveLocationId alone; the caller sets it and normalises the snapshot
        // beforehand.
        UnlockedWeaponMask = p.UnlockedWeaponMask;
        SelectedWeaponId = p.SelectedWeaponId;
        HighestDayUnlocked = p.HighestDayUnlocked;
        CurrentDayNumber = p.CurrentDayNumber;
        LatestLevelProgressDayNumber = p.LatestLevelProgressDayNumber;
        LatestLevelBestProgress01 = p.LatestLevelBestProgress01;
        AdaptiveDifficultyTier = p.AdaptiveDifficultyTier;
        AdaptiveWinStreak = p.AdaptiveWinStreak;
        AdaptiveLossStreak = p.AdaptiveLossStreak;
        // Arrays and lists are copied so that later changes to the mirror do not reach the
        // snapshot before a capture.
        WeaponLevels = CopyArray(p.WeaponLevels);
        WeaponPowerupSlotUnlockMasks = CopyArray(p.WeaponPowerupSlotUnlockMasks);
        WeaponPowerupSlotIds = CopyArray(p.WeaponPowerupSlotIds);
        ClaimedLevelRewardDayNumbers = CopyList(p.ClaimedLevelRewardDayNumbers);
        AccountXpRewardedDayNumbers = CopyList(p.AccountXpRewardedDayNumbers);
        HighestEndlessRewardDayClaimed = p.HighestEndlessRewardDayClaimed;
        HighestEndlessXpDayRewarded = p.HighestEndlessXpDayRewarded;
        PendingLevelChestId = p.PendingLevelChestId;
        PendingLevelChestDayNumber = p.PendingLevelChestDayNumber;
        PendingChestPresentationId = p.PendingChestPresentationId;
        PendingChestPresentationCardIds = CopyList(p.PendingChestPresentationCardIds);
        PendingChestPresentationOil = p.PendingChestPresentationOil;
        LevelChallenges = CopyChallenges(p.LevelChallenges);
    }

    /// <summary>
    /// The clone is shallow, which is enough for the int and string elements copied here.
    /// </summary>
    private static T[] CopyArray<T>(T[]? source) => source is null ? [] : (T[])source.Clone();

    private static List<T> CopyList<T>(List<T>? source) => source is null ? new List<T>() : new List<T>(source);

    /// <summary>A copy of <paramref name="source"/> in <paramref name="target"/> when it has the length, else a new one.</summary>
    private static T[] CopyArrayInto<T>(T[]? target, T[]? source)
    {
        if (source is null) return [];
        // A target that is the source itself is cloned, so that snapshot and mirror end up with
        // separate arrays.
        if (target is null || target.Length != source.Length || ReferenceEquals(target, source)) return (T[])source.Clone();
        Array.Copy(source, target, source.Length);
        return target;
    }

    private static List<T> CopyListInto<T>(List<T>? target, List<T>? source)
    {
        // The identity test must come before Clear, which would otherwise empty the source as well
        // and lose the data.
        if (target is null || ReferenceEquals(target, source)) return CopyList(source);
        target.Clear();
        if (source is not null) target.AddRange(source);
        return target;
    }

    /// <summary>Copies the entries into the target's own entries where it has them, so neither shares an entry with the other.</summary>
    private static List<LevelChallengeProgress> CopyChallengesInto(List<LevelChallengeProgress>? target, List<LevelChallengeProgress>? source)
    {
        if (target is null || source is null || ReferenceEquals(target, source)) return CopyChallenges(source);
        // Surplus entries are cut first. With 3 in the target and 2 in the source, the third goes
        // and the other two are refilled; with 1 and 3, one is refilled and two clones are added.
        if (target.Count > source.Count) target.RemoveRange(source.Count, target.Count - source.Count);
        for (int i = 0; i < source.Count; i++)
        {
            var from = source[i];
            var into = i < target.Count ? target[i] : null;
            LevelChallengeProgress? copy;
            // A null entry stays null so that positions match the source; an entry shared with the
            // source is cloned to separate the two.
            if (from is null) copy = null;
            else if (into is null || ReferenceEquals(into, from)) copy = from.Clone();
            else
            {
                into.ChallengeId = from.ChallengeId;
                into.Progress = from.Progress;
                into.Claimed = from.Claimed;
                copy = into;
            }
            if (i < target.Count) target[i] = copy!;
            else target.Add(copy!);
        }
        return target;
    }

    /// <summary>
    /// Entries are mutable objects, so each is cloned; copying the list alone would let a progress
    /// change in one show up in the other. Null entries are kept as null.
    /// </summary>
    private static List<LevelChallengeProgress> CopyChallenges(List<LevelChallengeProgress>? source)
    {
        if (source is null) return new List<LevelChallengeProgress>();
        var copy = new List<LevelChallengeProgress>(source.Count);
        foreach (var c in source) copy.Add(c?.Clone()!);
        return copy;
    }
}
