namespace Brinehold.Core;

/// <summary>
/// The player's whole persistent state: one flat record of public fields, written as JSON under
/// the field names in declaration order. Fields marked "mirror" belong to the active location and
/// are swapped with its <see cref="LocationProgress"/> snapshot. Readers run
/// <see cref="EnsureValidShape"/> first; nothing here flushes to disk.
/// </summary>
public sealed partial class SaveData : IWeaponLoadout, IPowerupCardCollection, ILevelChallengeProgressStore
{
    public const int WeaponCount = 4;
    public const int PowerupSlotsPerWeapon = 6;
    public const int LegacyPowerupSlotsPerWeapon = 5;
    public const int StarterMissileWeaponId = 1;
    public const string DefaultLocationId = "location-1";
    public const double StarterOfferDurationHours = 48.0;
    public const int CurrentVersion = 31;

    /// <summary>Slot entries in the current layout (4 weapons × 6 slots).</summary>
    public const int PowerupSlotCount = WeaponCount * PowerupSlotsPerWeapon;

    /// <summary>Days up to this number are authored campaign days with ledger lists; later days use marks.</summary>
    public const int AuthoredDayLimit = 20;

    /// <summary>The longest cloud player id kept; the server's ids are far shorter.</summary>
    public const int MaxCloudPlayerIdLength = 256;

    public int Version = CurrentVersion;
    public int Oil = 250;
    public int Gold;
    public int Energy = -1;
    public float SoundVolume = 1f;
    public float MusicVolume = 1f;
    public bool HapticsEnabled = true;
    public bool ThirtyFpsModeEnabled;
    public int QualityTier = 1;
    public bool ShareRewardClaimed;
    public bool MenuSignUpPromptShown;
    public bool MenuStoryCompleted;
    public bool AllTutorialsSkipped;
    public int UnlockedWeaponMask = 2;
    public int SelectedWeaponId = 1;
    public int HighestDayUnlocked = 1;
    public int CurrentDayNumber = 1;
    public int LatestLevelProgressDayNumber = 1;
    public float LatestLevelBestProgress01;
    public int AdaptiveDifficultyTier;
    public int AdaptiveWinStreak;
    public int AdaptiveLossStreak;
    public string PlayerName = AccountProgression.GenerateDefaultPlayerName();
    public int PlayerXp;
    public int BestDestroyedShips;
    public int BestUsedAmmunition;
    public float BestFireAccuracy01;
    public float BestSurvivedSeconds;
    public int BestMaximumCombo;
    public float BestDamageDealt;
    public int SpecialDroneCount = 3;
    public int SpecialHypersonicMissileCount = 3;
    public int SpecialFreezeSpellCount = 3;
    public bool HasUsedSpecialDrone;
    public int[] WeaponLevels = new int[WeaponCount];
    public int[] WeaponPowerupSlotUnlockMasks = new int[WeaponCount];
    public string?[] WeaponPowerupSlotIds = new string?[PowerupSlotCount];
    public List<PowerupCardStack> PowerupCards = new();
    public List<int> ClaimedLevelRewardDayNumbers = new();
    public List<string> ClaimedMapRewardLocationIds = new();
    public List<int> AccountXpRewardedDayNumbers = new();
    public int HighestEndlessRewardDayClaimed = AuthoredDayLimit;
    public int HighestEndlessXpDayRewarded = AuthoredDayLimit;
    public string PendingLevelChestId = "";
    public int PendingLevelChestDayNumber;
    public string PendingChestPresentationId = "";
    public List<string> PendingChestPresentationCardIds = new();
    public int PendingChestPresentationOil;
    public List<LevelChallengeProgress> LevelChallenges = new();
    public string ActiveTutorialStepId = "";
    public List<string> CompletedTutorialStepIds = new();
    public List<string> SkippedTutorialSequenceIds = new();
    public List<string> SeenShipTutorialIds = new();
    public long LastUtcTicks;
    public long EnergyLastUtcTicks;
    public long EnergyLastLocalUtcTicks;
    public long EnergyTrustedUtcTicks;
    public long LastFreeOilClaimUtcTicks;
    public long FirstInstallUtcTicks;
    public bool StarterPackBought;
    public bool SpecialPackBought;
    public bool FirstGoldPurchaseBonusClaimed;
    public int MenuOpenCount;
    public bool StarterPackPopupLevel4Pending;
    public bool StarterPackPopupLevel4Shown;
    public bool StarterPackPopupSecondOpenShown;
    public bool StarterPackPopupLevel9Pending;
    public bool StarterPackPopupLevel9Shown;
    public bool StarterPackPopupUnderSixHoursShown;
    public List<MenuPromoProgress> MenuPromoCampaignProgress = new();
    public string ActiveLocationId = DefaultLocationId;
    public List<LocationProgress> Locations = new();
    public int SeenUnlockedLocationCount = 1;
    public string CloudPlayerId = "";
    public List<UnboundIapGrant> UnboundIapGrants = new();

    /// <summary>
    /// Product ids of completed purchases that no shop was there to credit (it had closed, or the scene
    /// changed); the next shop credits them, one entry per purchase. At most 64 are kept.
    /// </summary>
    public List<string> PendingPurchaseProductIds = new();
}
