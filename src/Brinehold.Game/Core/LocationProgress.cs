namespace Brinehold.Core;

/// <summary>
/// One location's share of the save record: the same 22 fields that <see cref="SaveData"/> mirrors
/// for the active location, kept here for the locations that are not being played.
/// </summary>
public sealed class LocationProgress
{
    public string LocationId = "";
    public int UnlockedWeaponMask;
    public int SelectedWeaponId = 1;
    public int HighestDayUnlocked = 1;
    public int CurrentDayNumber = 1;
    public int LatestLevelProgressDayNumber = 1;
    public float LatestLevelBestProgress01;
    public int AdaptiveDifficultyTier;
    public int AdaptiveWinStreak;
    public int AdaptiveLossStreak;
    public int[] WeaponLevels = [];
    public int[] WeaponPowerupSlotUnlockMasks = [];
    public string?[] WeaponPowerupSlotIds = [];
    public List<int> ClaimedLevelRewardDayNumbers = new();
    public List<int> AccountXpRewardedDayNumbers = new();
    public int HighestEndlessRewardDayClaimed = 20;
    public int HighestEndlessXpDayRewarded = 20;
    public string PendingLevelChestId = "";
    public int PendingLevelChestDayNumber;
    public string PendingChestPresentationId = "";
    public List<string> PendingChestPresentationCardIds = new();
    public int PendingChestPresentationOil;
    public List<LevelChallengeProgress> LevelChallenges = new();
}
