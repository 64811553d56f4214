/*
 * Repairs a save record in place so that the rest of the class can index arrays and walk lists
 * without checking them again. EnsureValidShape drives the pass: lists and arrays first, then the
 * migration steps chosen by the stored version, then the range clamps, then location progress. The
 * order matters, because migration and clamping read and clear collections that the first step
 * guarantees to exist. The pass runs at the start of many ordinary reads, so a new step must leave
 * already repaired data unchanged.
 */
namespace Brinehold.Core;

public sealed partial class SaveData
{
    private static readonly StringComparer s_ordinal = StringComparer.Ordinal;
    /// <summary>
    /// Holds the campaign ids met during one CleanPromos pass. It is a field because the static
    /// lambda there cannot capture a local, and it must be cleared before each use or ids from an
    /// earlier pass would be rejected as repeats.
    /// </summary>
    private static readonly HashSet<string> s_seenIds = new(StringComparer.Ordinal);

    /// <summary>
    /// Brings the record to schema <see cref="CurrentVersion"/> and every field into range, in
    /// place: list repairs, version-gated migration, clamps, then the location snapshots. Running it
    /// again on a repaired record changes nothing.
    /// </summary>
    public void EnsureValidShape()
    {
        // The version is read before anything else and written back last, so an exception on the
        // way leaves the old number and the migration steps run again next time.
        int storedVersion = Version;
        RepairListsAndArrays();
        Migrate(storedVersion);
        ClampValues();
        EnsureLocationProgress();
        Version = CurrentVersion;
    }

    private void RepairListsAndArrays()
    {
        WeaponLevels = SaveShapeRules.ExactLength(WeaponLevels, WeaponCount);
        WeaponPowerupSlotUnlockMasks = SaveShapeRules.ExactLength(WeaponPowerupSlotUnlockMasks, WeaponCount);
        WeaponPowerupSlotIds = SaveShapeRules.RepairSlotIds(WeaponPowerupSlotIds);
        PowerupCards = MergeCardStacks(PowerupCards);
        ClaimedLevelRewardDayNumbers = SaveShapeRules.PositiveUniqueDays(ClaimedLevelRewardDayNumbers);
        AccountXpRewardedDayNumbers = SaveShapeRules.PositiveUniqueDays(AccountXpRewardedDayNumbers);
        ClaimedMapRewardLocationIds = SaveShapeRules.CleanIdList(ClaimedMapRewardLocationIds);
        CompletedTutorialStepIds = SaveShapeRules.CleanIdList(CompletedTutorialStepIds);
        SkippedTutorialSequenceIds = SaveShapeRules.CleanIdList(SkippedTutorialSequenceIds);
        SeenShipTutorialIds = SaveShapeRules.CleanIdList(SeenShipTutorialIds);
        LevelChallenges = SaveShapeRules.CleanChallenges(LevelChallenges);
        PendingChestPresentationCardIds = SaveShapeRules.CleanPresentationCards(PendingChestPresentationCardIds);
        MenuPromoCampaignProgress = CleanPromos(MenuPromoCampaignProgress);
        // An overlong id is dropped, not cut, since a shortened id would be a different one. The
        // length is tested before trimming, so surrounding spaces count towards the limit.
        CloudPlayerId = CloudPlayerId is null ? "" : CloudPlayerId.Length > MaxCloudPlayerIdLength ? "" : SaveShapeRules.TrimIfNeeded(CloudPlayerId);
        UnboundIapGrants = SaveShapeRules.CleanUnboundGrants(UnboundIapGrants);
        PendingPurchaseProductIds = CleanPendingPurchases(PendingPurchaseProductIds);
    }

    public const int MaxPendingPurchases = 64;

    // Unlike the id lists, repeats stay: two purchases of one pack are two credits.
    private static List<string> CleanPendingPurchases(List<string>? ids) =>
        SaveShapeRules.KeepFirst(ids, MaxPendingPurchases, static (string id, out string kept) =>
        {
            // An out parameter must be assigned on every return path, so it is set before the
            // check that can reject the id.
            kept = id;
            if (string.IsNullOrWhiteSpace(id) || SaveShapeRules.IsOverlongId(id)) return false;
            kept = SaveShapeRules.TrimIfNeeded(id);
            return true;
        });

    /// <summary>
    /// Stacks with a blank or overlong id or no copies get a null key. For repeats the copies add
    /// up and the higher level wins: 3 copies at level 1 and 2 copies at level 4 become 5 copies at
    /// level 4. Without this, FindCard would see only the first stack.
    /// </summary>
    private static List<PowerupCardStack> MergeCardStacks(List<PowerupCardStack>? cards)
    {
        if (cards is null) return new List<PowerupCardStack>();
        SaveShapeRules.MergeRepeats(cards,
            static stack => stack is null || string.IsNullOrWhiteSpace(stack.CardId) || stack.Count <= 0 || SaveShapeRules.IsOverlongId(stack.CardId)
                ? null
                : stack.CardId,
            static (kept, repeat) =>
            {
                kept.Count = Math.Max(0, SaveShapeRules.SaturatingAdd(kept.Count, repeat.Count));
                kept.Level = Math.Max(Math.Max(1, kept.Level), Math.Max(1, repeat.Level));
            },
            SaveShapeRules.MaxCardStacks);
        return cards;
    }

    private static List<MenuPromoProgress> CleanPromos(List<MenuPromoProgress>? promos)
    {
        s_seenIds.Clear();
        return SaveShapeRules.KeepFirst(promos, SaveShapeRules.MaxPromoEntries, static (MenuPromoProgress p, out MenuPromoProgress kept) =>
        {
            kept = p;
            if (p is null) return false;
            // The id is cleaned before the repeat test, so two ids that become equal by cleaning
            // count as one campaign. The later entry is rejected and its counters are not added to
            // the first.
            p.CampaignId = SaveShapeRules.CleanIdField(p.CampaignId);
            if (p.CampaignId.Length == 0 || !s_seenIds.Add(p.CampaignId)) return false;
            if (p.Impressions < 0) p.Impressions = 0;
            if (p.LastShownMenuOpen < 0) p.LastShownMenuOpen = 0;
            if (p.Actions < 0) p.Actions = 0;
            return true;
        });
    }

    // Each step runs when the version stored at the start of the pass is at most its bound.
    private void Migrate(int v)
    {
        // Steps run in rising order and several can apply: a stored version of 26 skips everything
        // up to the bound of 25 and runs those of 29 and 30. A new step belongs at the end, since
        // later steps may build on earlier ones.
        if (v <= 4)
        {
            QualityTier = 1;
            SoundVolume = 1f;
            MusicVolume = 1f;
        }
        if (v <= 5) ClaimedLevelRewardDayNumbers.Clear();
        // Raises a low balance to 1200 and leaves a higher one alone: 300 becomes 1200, 5000
        // stays.
        if (v <= 7) Gold = Math.Max(Gold, 1200);
        if (v <= 9)
        {
            PlayerName = NormalizePlayerName(PlayerName);
            PlayerXp = Math.Max(0, PlayerXp);
            AccountXpRewardedDayNumbers.Clear();
        }
        // An invalid install time is replaced whatever the version, which restarts the period
        // GetStarterOfferRemaining measures.
        if (v <= 10 || !SaveShapeRules.IsValidInstant(FirstInstallUtcTicks)) FirstInstallUtcTicks = UtcClock.UtcNowTicks;
        if (v <= 11)
        {
            PendingLevelChestId = "";
            PendingLevelChestDayNumber = 0;
        }
        if (v <= 12) HapticsEnabled = true;
        if (v <= 13)
        {
            UnlockedWeaponMask |= 1 << StarterMissileWeaponId;
            PendingChestPresentationId ??= "";
            ActiveTutorialStepId ??= "";
        }
        // v <= 14: the 20-slot layout was already widened with the list repairs.
        if (v <= 15)
        {
            AdaptiveDifficultyTier = 0;
            AdaptiveWinStreak = 0;
            AdaptiveLossStreak = 0;
        }
        if (v <= 17)
        {
            // These marks come from the day lists, so this must follow the steps that clear them.
            // For a version of 5 or less both lists are empty by now and both marks equal
            // AuthoredDayLimit.
            HighestEndlessRewardDayClaimed = MaxWith(AuthoredDayLimit, ClaimedLevelRewardDayNumbers);
            HighestEndlessXpDayRewarded = MaxWith(AuthoredDayLimit, AccountXpRewardedDayNumbers);
        }
        if (v <= 18) MenuStoryCompleted = true;
        if (v <= 19) ThirtyFpsModeEnabled = false;
        // Counts from 0 to 2 turn the flag on; with -1 or with 3 and more it keeps its stored
        // value.
        if (v <= 20 && SpecialDroneCount is >= 0 and <= 2) HasUsedSpecialDrone = true;
        if (v <= 21) SpecialHypersonicMissileCount = 3;
        if (v <= 25) SpecialFreezeSpellCount = 3;
        if (v <= 29) SeenUnlockedLocationCount = Math.Max(1, SeenUnlockedLocationCount);
        if (v <= 30)
        {
            // Runs after the previous step and can override it: a stored 0 first becomes 1, then 2
            // if the active location is not the default one.
            SeenUnlockedLocationCount = string.Equals(ActiveLocationId, DefaultLocationId, StringComparison.Ordinal)
                ? 1
                : Math.Max(2, SeenUnlockedLocationCount);
        }
    }

    /// <summary>
    /// Returns the floor when no day exceeds it: a floor of 10 gives 12 for days 4, 12, 7 and 10
    /// for an empty list.
    /// </summary>
    private static int MaxWith(int floor, List<int> days)
    {
        int max = floor;
        foreach (var d in days) if (d > max) max = d;
        return max;
    }

    /// <summary>
    /// Runs on every pass, so a generated name must not itself count as a legacy default, and
    /// sanitizing must leave its own output unchanged; otherwise the name would keep changing.
    /// </summary>
    private static string NormalizePlayerName(string? name) =>
        AccountProgression.IsLegacyDefaultPlayerName(name)
            ? AccountProgression.GenerateDefaultPlayerName()
            : AccountProgression.SanitizePlayerName(name);

    private void ClampValues()
    {
        if (HighestDayUnlocked <= 0) HighestDayUnlocked = 1;
        if (CurrentDayNumber <= 0) CurrentDayNumber = 1;
        if (LatestLevelProgressDayNumber <= 0) LatestLevelProgressDayNumber = 1;
        LatestLevelBestProgress01 = SaveShapeRules.Clamp01(LatestLevelBestProgress01);
        if (HighestEndlessRewardDayClaimed < AuthoredDayLimit) HighestEndlessRewardDayClaimed = AuthoredDayLimit;
        if (HighestEndlessXpDayRewarded < AuthoredDayLimit) HighestEndlessXpDayRewarded = AuthoredDayLimit;
        AdaptiveDifficultyTier = Math.Clamp(AdaptiveDifficultyTier, -3, 3);
        if (AdaptiveWinStreak < 0) AdaptiveWinStreak = 0;
        if (AdaptiveLossStreak < 0) AdaptiveLossStreak = 0;
        if (Oil < 0) Oil = 0;
        if (Gold < 0) Gold = 0;

        PlayerName = NormalizePlayerName(PlayerName);
        if (PlayerXp < 0) PlayerXp = 0;
        if (BestDestroyedShips < 0) BestDestroyedShips = 0;
        if (BestUsedAmmunition < 0) BestUsedAmmunition = 0;
        if (BestMaximumCombo < 0) BestMaximumCombo = 0;
        BestFireAccuracy01 = SaveShapeRules.Clamp01(BestFireAccuracy01);
        BestSurvivedSeconds = SaveShapeRules.NonNegative(BestSurvivedSeconds);
        BestDamageDealt = SaveShapeRules.NonNegative(BestDamageDealt);

        // Energy and the drone count may hold -1, unlike the counters below, which stop at 0.
        // Raising this floor would erase that separate value.
        if (Energy < -1) Energy = -1;
        if (SpecialDroneCount < -1) SpecialDroneCount = -1;
        if (SpecialHypersonicMissileCount < 0) SpecialHypersonicMissileCount = 0;
        if (SpecialFreezeSpellCount < 0) SpecialFreezeSpellCount = 0;
        if (MenuOpenCount < 0) MenuOpenCount = 0;
        if (SeenUnlockedLocationCount <= 0) SeenUnlockedLocationCount = 1;

        PendingLevelChestId = SaveShapeRules.IsOverlongId(PendingLevelChestId) ? "" : PendingLevelChestId ?? "";
        PendingChestPresentationId = SaveShapeRules.IsOverlongId(PendingChestPresentationId) ? "" : PendingChestPresentationId ?? "";
        ActiveTutorialStepId = SaveShapeRules.IsOverlongId(ActiveTutorialStepId) ? "" : ActiveTutorialStepId ?? "";
        // Id and day are valid only as a pair. Clearing both when either is missing frees the
        // place for TryQueueLevelChest.
        if (string.IsNullOrWhiteSpace(PendingLevelChestId) || PendingLevelChestDayNumber <= 0)
        {
            PendingLevelChestId = "";
            PendingLevelChestDayNumber = 0;
        }
        // Cards and oil have no meaning without a chest id, so they are emptied with it. The list
        // is not null here because RepairListsAndArrays ran first.
        if (string.IsNullOrWhiteSpace(PendingChestPresentationId))
        {
            PendingChestPresentationId = "";
            PendingChestPresentationCardIds.Clear();
            PendingChestPresentationOil = 0;
        }
        else if (PendingChestPresentationOil < 0)
        {
            PendingChestPresentationOil = 0;
        }

        if (LastFreeOilClaimUtcTicks < 0 || LastFreeOilClaimUtcTicks > DateTime.MaxValue.Ticks) LastFreeOilClaimUtcTicks = 0;
        if (!SaveShapeRules.IsValidInstant(FirstInstallUtcTicks)) FirstInstallUtcTicks = UtcClock.UtcNowTicks;

        SoundVolume = SaveShapeRules.Clamp01(SoundVolume);
        MusicVolume = SaveShapeRules.Clamp01(MusicVolume);
        QualityTier = Math.Clamp(QualityTier, 0, 2);

        int n = WeaponLevels.Length;
        // The mask is limited to the n weapons before the zero test, so one with only bits beyond
        // that range falls back to the starter weapon.
        UnlockedWeaponMask = SaveShapeRules.LowBits(UnlockedWeaponMask, n);
        if (UnlockedWeaponMask == 0)
        {
            UnlockedWeaponMask = 1 << StarterMissileWeaponId;
            SelectedWeaponId = StarterMissileWeaponId;
        }
        // The range tests guard the shift. If the selection is invalid or locked, the starter
        // weapon is selected, and the line after adds its bit, so the selected weapon is unlocked
        // in the end even if the mask lacked the starter.
        if (SelectedWeaponId < 0 || SelectedWeaponId >= n || (UnlockedWeaponMask & (1 << SelectedWeaponId)) == 0)
            SelectedWeaponId = StarterMissileWeaponId;
        UnlockedWeaponMask |= 1 << SelectedWeaponId;

        // One index serves both arrays because RepairListsAndArrays gave them the same length,
        // WeaponCount.
        for (int i = 0; i < n; i++)
        {
            if (WeaponLevels[i] < 0) WeaponLevels[i] = 0;
            WeaponPowerupSlotUnlockMasks[i] = SaveShapeRules.LowBits(WeaponPowerupSlotUnlockMasks[i], PowerupSlotsPerWeapon);
        }
    }
}
