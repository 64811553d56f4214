/*
 * Keeps challenge progress, powerup cards and weapon slots in memory, so code that works through
 * the three interfaces can run without a save file. The public collections are the whole state: a
 * test fills them directly or through Fit, and the interface methods read and change the same
 * data. Unknown ids and out-of-range weapons or slots read as defaults instead of throwing.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>A save stand-in with the save record's rules for challenge progress, cards and slots.</summary>
internal sealed class FakeSave : ILevelChallengeProgressStore, IWeaponLoadout, IPowerupCardCollection
{
    public readonly Dictionary<string, int> Progress = new(StringComparer.Ordinal);
    public readonly HashSet<string> Claimed = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> CardCounts = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> CardLevels = new(StringComparer.Ordinal);
    /// <summary>
    /// Four weapons with six slots each, stored flat at weapon * 6 + slot: weapon 2, slot 3 is
    /// index 15.
    /// </summary>
    public readonly string[] SlotIds = Enumerable.Repeat("", 24).ToArray();
    public readonly bool[] SlotUnlocked = new bool[24];
    public int UnlockedWeaponMask;
    public readonly int[] WeaponLevels = new int[4];

    public int GetLevelChallengeProgress(string challengeId) => Progress.GetValueOrDefault(challengeId);

    public bool IsLevelChallengeClaimed(string challengeId) => Claimed.Contains(challengeId);

    /// <summary>
    /// Progress only rises: with 5 stored, setting 3 or 5 returns false and keeps 5. A first write
    /// of zero or less records the id at 0 but still returns false.
    /// </summary>
    public bool SetLevelChallengeProgress(string challengeId, int progress)
    {
        int value = Math.Max(0, progress);
        if (Progress.TryGetValue(challengeId, out var stored) && stored >= value) return false;
        if (!Progress.ContainsKey(challengeId) && value == 0)
        {
            Progress[challengeId] = 0;
            return false;
        }
        Progress[challengeId] = value;
        return true;
    }

    public bool AddLevelChallengeProgress(string challengeId, int amount)
    {
        if (amount <= 0) return false;
        // Summed as long so that a huge amount stops at int.MaxValue instead of wrapping to a
        // negative number.
        long next = (long)GetLevelChallengeProgress(challengeId) + amount;
        return SetLevelChallengeProgress(challengeId, (int)Math.Min(int.MaxValue, next));
    }

    public bool IsWeaponUnlocked(int weaponId) => weaponId is >= 0 and < 4 && (UnlockedWeaponMask & (1 << weaponId)) != 0;

    public int GetWeaponLevel(int weaponId) => weaponId is >= 0 and < 4 ? WeaponLevels[weaponId] : 0;

    public bool IsWeaponPowerupSlotUnlocked(int weaponId, int slotIndex) =>
        weaponId is >= 0 and < 4 && slotIndex is >= 0 and < 6 && SlotUnlocked[weaponId * 6 + slotIndex];

    public string GetWeaponPowerupSlotId(int weaponId, int slotIndex) =>
        weaponId is >= 0 and < 4 && slotIndex is >= 0 and < 6 ? SlotIds[weaponId * 6 + slotIndex] : "";

    public int GetPowerupCardLevel(string cardId) => Math.Max(1, CardLevels.GetValueOrDefault(cardId, 1));

    public int GetPowerupCardCount(string cardId) => CardCounts.GetValueOrDefault(cardId);

    public void AddPowerupCard(string cardId, int amount) => CardCounts[cardId] = GetPowerupCardCount(cardId) + amount;

    /// <summary>
    /// The level belongs to the card, so fitting the same card again changes its level in every
    /// slot. The weapon mask and card counts stay as they were.
    /// </summary>
    public FakeSave Fit(WeaponType weapon, int slot, string cardId, int level = 1)
    {
        SlotUnlocked[(int)weapon * 6 + slot] = true;
        SlotIds[(int)weapon * 6 + slot] = cardId;
        CardLevels[cardId] = level;
        return this;
    }
}
