/*
 * Holds the queries and changes the game makes on a player's save: weapons, power-up cards and
 * slots, level challenges, the pending chest, tutorial marks, promotions, personal records and
 * adaptive difficulty. Public methods that index the weapon arrays or search the card, challenge
 * and promo lists run EnsureValidShape first, because it repairs those collections and may replace
 * them; the private finders rely on that having happened. Out-of-range weapon or slot numbers and
 * blank card or challenge ids give a default result or no change. Changes stay in memory on this
 * object.
 */
using System.Globalization;

namespace Brinehold.Core;

public sealed partial class SaveData
{
    // ---- Weapons -------------------------------------------------------------------------------

    public int GetWeaponLevel(int weaponId)
    {
        EnsureValidShape();
        return weaponId >= 0 && weaponId < WeaponLevels.Length ? WeaponLevels[weaponId] : 0;
    }

    public void SetWeaponLevel(int weaponId, int level)
    {
        EnsureValidShape();
        if (weaponId >= 0 && weaponId < WeaponLevels.Length) WeaponLevels[weaponId] = Math.Max(0, level);
    }

    /// <summary>
    /// The range check must come before the shift: C# uses only the low five bits of the shift
    /// count for an int, so id 33 would otherwise test bit 1 and report another weapon's state.
    /// </summary>
    public bool IsWeaponUnlocked(int weaponId)
    {
        EnsureValidShape();
        return weaponId >= 0 && weaponId < WeaponLevels.Length && (UnlockedWeaponMask & (1 << weaponId)) != 0;
    }

    public bool IsWeaponUnlocked(WeaponType weapon) => IsWeaponUnlocked((int)weapon);

    // ---- Power-up cards and slots --------------------------------------------------------------

    private static bool IsSlotInRange(int weaponId, int slotIndex) =>
        weaponId >= 0 && weaponId < WeaponCount && slotIndex >= 0 && slotIndex < PowerupSlotsPerWeapon;

    public bool IsWeaponPowerupSlotUnlocked(int weaponId, int slotIndex)
    {
        EnsureValidShape();
        return IsSlotInRange(weaponId, slotIndex) && (WeaponPowerupSlotUnlockMasks[weaponId] & (1 << slotIndex)) != 0;
    }

    /// <summary>
    /// Sets a single bit in the weapon's mask, so slots that are already open stay open and
    /// unlocking one twice changes nothing.
    /// </summary>
    public void UnlockWeaponPowerupSlot(int weaponId, int slotIndex)
    {
        EnsureValidShape();
        if (IsSlotInRange(weaponId, slotIndex)) WeaponPowerupSlotUnlockMasks[weaponId] |= 1 << slotIndex;
    }

    /// <summary>
    /// All weapons share one flat array with PowerupSlotsPerWeapon entries each. If that constant
    /// were 4, weapon 2 slot 1 would sit at 2 * 4 + 1 = 9.
    /// </summary>
    public string GetWeaponPowerupSlotId(int weaponId, int slotIndex)
    {
        EnsureValidShape();
        return IsSlotInRange(weaponId, slotIndex) ? WeaponPowerupSlotIds[weaponId * PowerupSlotsPerWeapon + slotIndex] ?? "" : "";
    }

    /// <summary>Fits a card (blank clears). A card sits in at most one slot and only when owned.</summary>
    public void SetWeaponPowerupSlotId(int weaponId, int slotIndex, string? powerupId)
    {
        EnsureValidShape();
        if (!IsSlotInRange(weaponId, slotIndex)) return;
        int index = weaponId * PowerupSlotsPerWeapon + slotIndex;
        // Clearing comes before the ownership check, so a slot can be emptied even when its card
        // is no longer owned.
        if (string.IsNullOrWhiteSpace(powerupId))
        {
            WeaponPowerupSlotIds[index] = "";
            return;
        }
        if (GetPowerupCardCount(powerupId) <= 0) return;
        // The target slot is left out of the count, so fitting the card it already holds succeeds,
        // while a card that sits in another slot is refused until it is cleared there.
        if (GetEquippedPowerupCount(powerupId, weaponId, slotIndex) != 0) return;
        WeaponPowerupSlotIds[index] = powerupId;
    }

    /// <summary>
    /// The default arguments of -1 fail IsSlotInRange, so excluded becomes -1, which equals no
    /// array index, and every slot is counted.
    /// </summary>
    public int GetEquippedPowerupCount(string? powerupId, int excludedWeaponId = -1, int excludedSlotIndex = -1)
    {
        EnsureValidShape();
        if (string.IsNullOrWhiteSpace(powerupId)) return 0;
        int excluded = IsSlotInRange(excludedWeaponId, excludedSlotIndex) ? excludedWeaponId * PowerupSlotsPerWeapon + excludedSlotIndex : -1;
        int count = 0;
        for (int i = 0; i < WeaponPowerupSlotIds.Length; i++)
            if (i != excluded && string.Equals(WeaponPowerupSlotIds[i], powerupId, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>
    /// Returns the live stack, so callers change the save through it. Matching is exact and
    /// case-sensitive, and the first match wins, which is why MergeCardStacks has to fold repeated
    /// ids together.
    /// </summary>
    private PowerupCardStack? FindCard(string? cardId)
    {
        if (string.IsNullOrWhiteSpace(cardId)) return null;
        foreach (var s in PowerupCards)
            if (s is not null && string.Equals(s.CardId, cardId, StringComparison.Ordinal)) return s;
        return null;
    }

    public int GetPowerupCardCount(string? cardId)
    {
        EnsureValidShape();
        var s = FindCard(cardId);
        return s is null ? 0 : Math.Max(0, s.Count);
    }

    /// <summary>
    /// A card that is not owned reports level 1, the same as a new stack, so ownership has to be
    /// read from GetPowerupCardCount.
    /// </summary>
    public int GetPowerupCardLevel(string? cardId)
    {
        EnsureValidShape();
        var s = FindCard(cardId);
        return s is null ? 1 : Math.Max(1, s.Level);
    }

    public void AddPowerupCard(string? cardId, int amount)
    {
        EnsureValidShape();
        if (string.IsNullOrWhiteSpace(cardId) || amount <= 0) return;
        var s = FindCard(cardId);
        if (s is null) PowerupCards.Add(new PowerupCardStack { CardId = cardId, Count = amount, Level = 1 });
        else s.Count = Math.Max(0, SaveShapeRules.SaturatingAdd(s.Count, amount));
    }

    /// <summary>Raises a card's level when enough copies were collected; copies are kept.</summary>
    public bool TryUpgradePowerupCard(string? cardId, int requiredCollectedCopies, int maxLevel)
    {
        EnsureValidShape();
        var s = FindCard(cardId);
        if (s is null) return false;
        int level = Math.Max(1, s.Level);
        // Both limits count as at least 1. The requirement is compared with the whole stack
        // because copies are not spent: a level 2 card with 12 copies meets a requirement of 10,
        // becomes level 3 and still has 12. With a maxLevel of 2 the same card is refused.
        if (level >= Math.Max(1, maxLevel) || s.Count < Math.Max(1, requiredCollectedCopies)) return false;
        s.Level = level + 1;
        return true;
    }

    // ---- Level challenges ----------------------------------------------------------------------

    private LevelChallengeProgress? FindChallenge(string id)
    {
        foreach (var c in LevelChallenges)
            if (c is not null && string.Equals(c.ChallengeId, id, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>
    /// Expects an id that is trimmed and not blank, as both callers ensure; a padded id would
    /// create a second entry beside the trimmed one.
    /// </summary>
    private LevelChallengeProgress FindOrAddChallenge(string id)
    {
        var c = FindChallenge(id);
        if (c is not null) return c;
        c = new LevelChallengeProgress { ChallengeId = id };
        LevelChallenges.Add(c);
        return c;
    }

    public int GetLevelChallengeProgress(string? challengeId)
    {
        EnsureValidShape();
        if (string.IsNullOrWhiteSpace(challengeId)) return 0;
        var c = FindChallenge(challengeId);
        return c is null ? 0 : Math.Max(0, c.Progress);
    }

    public bool IsLevelChallengeClaimed(string? challengeId)
    {
        EnsureValidShape();
        if (string.IsNullOrWhiteSpace(challengeId)) return false;
        return FindChallenge(challengeId)?.Claimed ?? false;
    }

    /// <summary>
    /// The target is read from the end of the challenge id, after the last colon: an unclaimed
    /// "a:b:25" counts once its progress reaches 25. Ids without a colon, with nothing after it, or
    /// whose ending is not a positive number are passed over.
    /// </summary>
    public bool HasUnclaimedLevelChallengeReward()
    {
        EnsureValidShape();
        foreach (var c in LevelChallenges)
        {
            if (c is null || c.Claimed || c.Progress <= 0) continue;
            int colon = c.ChallengeId.LastIndexOf(':');
            if (colon < 0 || colon == c.ChallengeId.Length - 1) continue;
            if (int.TryParse(c.ChallengeId.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int target)
                && target > 0 && c.Progress >= target)
                return true;
        }
        return false;
    }

    /// <summary>Stores a higher progress; progress never goes down.</summary>
    public bool SetLevelChallengeProgress(string? challengeId, int progress)
    {
        if (string.IsNullOrWhiteSpace(challengeId)) return false;
        var id = challengeId.Trim();
        EnsureValidShape();
        var c = FindOrAddChallenge(id);
        int value = Math.Max(0, progress);
        // An equal value counts as no change: with 7 stored, 5 and 7 return false, while 9 is
        // stored and returns true.
        if (c.Progress >= value) return false;
        c.Progress = value;
        return true;
    }

    public bool AddLevelChallengeProgress(string? challengeId, int amount)
    {
        if (amount <= 0) return false;
        // The getter matches the id as given while the setter trims it, so the id is trimmed here
        // for the read; otherwise a padded id could read 0 and lose the stored part of the sum.
        // With 7 stored and an amount of 3, the setter receives 10.
        int current = GetLevelChallengeProgress(challengeId?.Trim());
        return SetLevelChallengeProgress(challengeId, SaveShapeRules.SaturatingAdd(current, amount));
    }

    public bool MarkLevelChallengeClaimed(string? challengeId)
    {
        if (string.IsNullOrWhiteSpace(challengeId)) return false;
        var id = challengeId.Trim();
        EnsureValidShape();
        // The entry is added when missing, so a claim is remembered even without stored progress.
        // Only the call that turns the flag on returns true, so a caller can tie the payout to
        // that result.
        var c = FindOrAddChallenge(id);
        if (c.Claimed) return false;
        c.Claimed = true;
        return true;
    }

    // ---- Pending chest and its reveal ----------------------------------------------------------

    public bool TryQueueLevelChest(string? chestId, int dayNumber)
    {
        EnsureValidShape();
        var id = chestId?.Trim() ?? "";
        if (dayNumber <= 0 || id.Length == 0) return false;
        // One chest can wait at a time. Queuing the same chest for the same day again returns true
        // without a change, and the id comparison ignores case; another chest or day is refused
        // until ClearPendingLevelChest runs.
        if (!string.IsNullOrWhiteSpace(PendingLevelChestId) && PendingLevelChestDayNumber > 0)
            return dayNumber == PendingLevelChestDayNumber && string.Equals(PendingLevelChestId.Trim(), id, StringComparison.OrdinalIgnoreCase);
        PendingLevelChestId = id;
        PendingLevelChestDayNumber = dayNumber;
        return true;
    }

    public void ClearPendingLevelChest()
    {
        PendingLevelChestId = "";
        PendingLevelChestDayNumber = 0;
    }

    public void SetPendingChestPresentation(string? chestId, IEnumerable<string?>? cardIds, int oilAmount)
    {
        PendingChestPresentationId = chestId?.Trim() ?? "";
        // A new list is built, so later changes to the caller's collection do not reach the save.
        // Null ids become empty strings instead of being skipped, which keeps the number and order
        // of the cards at this point.
        var cards = new List<string>();
        if (cardIds is not null) foreach (var c in cardIds) cards.Add(c?.Trim() ?? "");
        PendingChestPresentationCardIds = cards;
        PendingChestPresentationOil = Math.Max(0, oilAmount);
    }

    public void ClearPendingChestPresentation()
    {
        PendingChestPresentationId = "";
        PendingChestPresentationCardIds = new List<string>();
        PendingChestPresentationOil = 0;
    }

    // ---- Tutorial marks ------------------------------------------------------------------------

    public bool HasCompletedTutorialStep(string? stepId) => ContainsMark(CompletedTutorialStepIds, stepId);
    public bool HasSkippedTutorialSequence(string? sequenceId) => ContainsMark(SkippedTutorialSequenceIds, sequenceId);
    public bool HasSeenShipTutorial(string? tipId) => ContainsMark(SeenShipTutorialIds, tipId);

    /// <summary>
    /// Blank ids report false. Matching is ordinal, so ids that differ only in case are separate
    /// marks.
    /// </summary>
    private bool ContainsMark(List<string> list, string? value)
    {
        EnsureValidShape();
        return !string.IsNullOrWhiteSpace(value) && list.Contains(value, s_ordinal);
    }

    public void MarkTutorialStepCompleted(string? stepId)
    {
        // The mark methods do not run EnsureValidShape, so a null list has to be created before
        // the add.
        CompletedTutorialStepIds ??= new List<string>();
        SaveShapeRules.UniqueAdd(CompletedTutorialStepIds, stepId);
        // The active step is cleared only when it is the one just completed; completing a
        // different step leaves it in place.
        if (stepId is not null && string.Equals(ActiveTutorialStepId, stepId, StringComparison.Ordinal)) ActiveTutorialStepId = "";
    }

    public void MarkTutorialSequenceSkipped(string? sequenceId)
    {
        SkippedTutorialSequenceIds ??= new List<string>();
        SaveShapeRules.UniqueAdd(SkippedTutorialSequenceIds, sequenceId);
    }

    public void MarkShipTutorialSeen(string? tipId)
    {
        SeenShipTutorialIds ??= new List<string>();
        SaveShapeRules.UniqueAdd(SeenShipTutorialIds, tipId);
    }

    public void ResetTutorialProgress()
    {
        AllTutorialsSkipped = false;
        ActiveTutorialStepId = "";
        // Fresh lists are assigned instead of clearing the old ones, so the reset also works when
        // a list is null.
        CompletedTutorialStepIds = new List<string>();
        SkippedTutorialSequenceIds = new List<string>();
        SeenShipTutorialIds = new List<string>();
    }

    // ---- Promotions and the starter offer ------------------------------------------------------

    /// <summary>The counters of a campaign; the caller changes them on the returned entry.</summary>
    public MenuPromoProgress? GetMenuPromoProgress(string? campaignId, bool createIfMissing = true)
    {
        EnsureValidShape();
        if (string.IsNullOrWhiteSpace(campaignId)) return null;
        var id = campaignId.Trim();
        // Entries are read without a null test because CleanPromos, run by EnsureValidShape above,
        // rejects null ones.
        foreach (var p in MenuPromoCampaignProgress)
            if (string.Equals(p.CampaignId, id, StringComparison.Ordinal)) return p;
        if (!createIfMissing) return null;
        var created = new MenuPromoProgress { CampaignId = id };
        MenuPromoCampaignProgress.Add(created);
        return created;
    }

    public TimeSpan GetStarterOfferRemaining(DateTime utcNow)
    {
        EnsureValidShape();
        // Only Local times are converted; a time of Unspecified kind is taken to be UTC already.
        long now = (utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow).Ticks;
        long end = FirstInstallUtcTicks + TimeSpan.FromHours(StarterOfferDurationHours).Ticks;
        // Taking the later of install time and now stops a clock set before the install from
        // stretching the offer. If the duration were 48 hours, a call 10 hours after install gives
        // 38, and a clock 5 hours before it gives 48, not 53.
        long remaining = end - Math.Max(FirstInstallUtcTicks, now);
        return remaining > 0 ? TimeSpan.FromTicks(remaining) : TimeSpan.Zero;
    }

    public bool IsStarterOfferAvailable(DateTime utcNow) => !StarterPackBought && GetStarterOfferRemaining(utcNow) > TimeSpan.Zero;

    /// <summary>
    /// Days 4 and 9 have separate flags, each raised only while that day's popup has not been
    /// shown; other days, or a bought pack, change nothing.
    /// </summary>
    public void QueueStarterPackPopupForCompletedDay(int dayNumber)
    {
        EnsureValidShape();
        if (StarterPackBought) return;
        if (dayNumber == 4 && !StarterPackPopupLevel4Shown) StarterPackPopupLevel4Pending = true;
        else if (dayNumber == 9 && !StarterPackPopupLevel9Shown) StarterPackPopupLevel9Pending = true;
    }

    // ---- Records and best progress -------------------------------------------------------------

    public bool RecordProfileRecords(int destroyedShips, int usedAmmunition, float fireAccuracy01, float survivedSeconds, int maximumCombo, float damageDealt)
    {
        destroyedShips = Math.Max(0, destroyedShips);
        usedAmmunition = Math.Max(0, usedAmmunition);
        maximumCombo = Math.Max(0, maximumCombo);
        fireAccuracy01 = SaveShapeRules.Clamp01(fireAccuracy01);
        survivedSeconds = SaveShapeRules.NonNegative(survivedSeconds);
        damageDealt = SaveShapeRules.NonNegative(damageDealt);

        bool improved = false;
        if (destroyedShips > BestDestroyedShips) { BestDestroyedShips = destroyedShips; improved = true; }
        if (usedAmmunition > BestUsedAmmunition) { BestUsedAmmunition = usedAmmunition; improved = true; }
        // The negated comparison matters for NaN: a comparison with NaN is false, so a stored best
        // of NaN is replaced here, whereas a plain "greater than" would keep it forever. The
        // integer records need no such form.
        if (!(fireAccuracy01 <= BestFireAccuracy01)) { BestFireAccuracy01 = fireAccuracy01; improved = true; }
        if (!(survivedSeconds <= BestSurvivedSeconds)) { BestSurvivedSeconds = survivedSeconds; improved = true; }
        if (maximumCombo > BestMaximumCombo) { BestMaximumCombo = maximumCombo; improved = true; }
        if (!(damageDealt <= BestDamageDealt)) { BestDamageDealt = damageDealt; improved = true; }
        return improved;
    }

    public float GetLatestLevelBestProgress01()
    {
        EnsureValidShape();
        // The stored value belongs to one day only, so once a newer day is the latest, the old
        // day's progress reads as 0.
        return LatestLevelProgressDayNumber == GetLatestUnlockedDayNumber() ? SaveShapeRules.Clamp01(LatestLevelBestProgress01) : 0f;
    }

    public bool RecordLatestLevelBestProgress(int dayNumber, float progress01)
    {
        EnsureValidShape();
        if (dayNumber != GetLatestUnlockedDayNumber()) return false;
        bool switched = false;
        // A change of day counts as a change by itself. With day 3 stored at 0.8 and day 4 now the
        // latest, recording 0 for day 4 returns true and stores 0; a following 0.5 returns true,
        // and 0.4 after that returns false.
        if (LatestLevelProgressDayNumber != dayNumber)
        {
            LatestLevelProgressDayNumber = dayNumber;
            LatestLevelBestProgress01 = 0f;
            switched = true;
        }
        float p = SaveShapeRules.Clamp01(progress01);
        if (p > LatestLevelBestProgress01)
        {
            LatestLevelBestProgress01 = p;
            return true;
        }
        return switched;
    }

    public bool ResetLatestLevelBestProgress(int dayNumber)
    {
        int day = Math.Max(1, dayNumber);
        // Returns false when the day is already stored with no progress, so the caller can tell
        // that nothing changed. Day numbers below 1 are treated as day 1.
        if (LatestLevelProgressDayNumber == day && LatestLevelBestProgress01 <= 0f) return false;
        LatestLevelProgressDayNumber = day;
        LatestLevelBestProgress01 = 0f;
        return true;
    }

    // ---- Adaptive difficulty -------------------------------------------------------------------

    // Computed wide so that a damaged tier at the int limits cannot wrap to the other end.
    private static int StepTier(int tier, int step) => (int)Math.Clamp((long)tier + step, -3L, 3L);

    /// <summary>
    /// Gives 0.82 at tier -3, 1 at tier 0 and 1.18 at tier 3. The tier is clamped here because
    /// EnsureValidShape is not run first.
    /// </summary>
    public float GetAdaptiveDifficultyMultiplier() => 1f + 0.06f * Math.Clamp(AdaptiveDifficultyTier, -3, 3);

    /// <summary>
    /// Negative tiers keep the reward at 1, so easier battles cost the player nothing; tier 3 gives
    /// 1.09.
    /// </summary>
    public float GetAdaptiveRewardMultiplier() => 1f + 0.03f * Math.Max(0, Math.Clamp(AdaptiveDifficultyTier, -3, 3));

    /// <summary>Moves the tier after a battle: up after two strong clean wins, down after a loss or a hard win.</summary>
    public void RecordAdaptiveDifficultyResult(bool won, float healthNormalized, bool cleanRun)
    {
        float h = SaveShapeRules.Clamp01(healthNormalized);
        if (!won)
        {
            AdaptiveWinStreak = 0;
            AdaptiveLossStreak = Math.Min(99, SaveShapeRules.SaturatingAdd(AdaptiveLossStreak, 1));
            AdaptiveDifficultyTier = StepTier(AdaptiveDifficultyTier, -1);
            return;
        }
        AdaptiveLossStreak = 0;
        AdaptiveWinStreak = Math.Min(99, SaveShapeRules.SaturatingAdd(AdaptiveWinStreak, 1));
        // A win below 0.35 health, or one that was not clean, lowers the tier as a loss does, but
        // it leaves the loss streak at 0.
        if (h < 0.35f || !cleanRun)
        {
            AdaptiveDifficultyTier = StepTier(AdaptiveDifficultyTier, -1);
            AdaptiveWinStreak = 0;
            return;
        }
        // Only the latest win has to reach 0.75. A clean win at 0.5 still adds to the streak, so
        // 0.5 followed by 0.8 raises the tier. The streak then restarts, and the next rise needs
        // two more wins.
        if (h >= 0.75f && AdaptiveWinStreak >= 2)
        {
            AdaptiveDifficultyTier = StepTier(AdaptiveDifficultyTier, 1);
            AdaptiveWinStreak = 0;
        }
    }
}
