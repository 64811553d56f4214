/*
 * Times the reflection of one fixed record into JSON text. The record's initialisers supply
 * plausible values for the scalar and array fields, and setup fills the slots and the long list,
 * then serialises once to warm up. Nothing changes the record afterwards, so each run writes
 * identical text.
 */
using BenchmarkDotNet.Attributes;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>Writing a save-sized record: 40 scalar and array fields and a list of 200 small records.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class JsonRecordBenchmark
{
    private Record _record = null!;

    public sealed class Entry
    {
        public string Id = "";
        public int Progress;
        public bool Claimed;
        public float Best;
    }

    public sealed class Record
    {
        public int Version = 31, Oil = 250, Gold = 1200, Energy = 5;
        public float SoundVolume = 1f, MusicVolume = 0.8f;
        public bool HapticsEnabled = true, ThirtyFpsModeEnabled;
        public int QualityTier = 1, UnlockedWeaponMask = 15, SelectedWeaponId = 1, HighestDayUnlocked = 17;
        public int CurrentDayNumber = 17, LatestLevelProgressDayNumber = 17;
        public float LatestLevelBestProgress01 = 0.73f;
        public int AdaptiveDifficultyTier = -1, AdaptiveWinStreak = 2, AdaptiveLossStreak;
        /// <summary>
        /// Letters and digits outside ASCII, so the writer is not measured on plain ASCII strings
        /// alone.
        /// </summary>
        public string PlayerName = "ناوی ۰۴۲۱۷۳";
        public int PlayerXp = 48_211, BestDestroyedShips = 61, BestUsedAmmunition = 1_420;
        public float BestFireAccuracy01 = 0.412f, BestSurvivedSeconds = 312.25f;
        public int BestMaximumCombo = 14;
        public float BestDamageDealt = 91_234.5f;
        public int SpecialDroneCount = 3, SpecialHypersonicMissileCount = 2, SpecialFreezeSpellCount = 1;
        public int[] WeaponLevels = [4, 7, 2, 0];
        /// <summary>
        /// Setup fills slots 0, 3, 6, 9, 12 and 15; the other 18 stay null, so the array mixes text
        /// and nulls.
        /// </summary>
        public string?[] WeaponPowerupSlotIds = new string?[24];
        /// <summary>
        /// The second argument of Range is a count, so this is days 1 to 16, one short of the
        /// highest unlocked day.
        /// </summary>
        public int[] ClaimedLevelRewardDayNumbers = Enumerable.Range(1, 16).ToArray();
        public string PendingLevelChestId = "chest-gold";
        public long LastUtcTicks = 639_012_345_678_901_234, EnergyLastUtcTicks = 639_012_345_000_000_000;
        public long EnergyLastLocalUtcTicks = 639_012_345_111_111_111, FirstInstallUtcTicks = 638_900_000_000_000_000;
        public bool StarterPackBought, SpecialPackBought = true;
        public int MenuOpenCount = 212;
        public string ActiveLocationId = "location-2";
        public List<string> CompletedTutorialStepIds = ["intro", "gun", "missile", "drone"];
        public List<Entry> LevelChallenges = new();
    }

    [GlobalSetup]
    public void Setup()
    {
        _record = new Record();
        for (int i = 0; i < 6; i++) _record.WeaponPowerupSlotIds[i * 3] = "card-" + i;
        // Values vary with the index so the numbers differ in length: entry 3 is "challenge-3"
        // with progress 21, claimed, best about 1.11. Every third entry is claimed, 67 of the 200.
        for (int i = 0; i < 200; i++)
            _record.LevelChallenges.Add(new Entry { Id = "challenge-" + i, Progress = i * 7, Claimed = i % 3 == 0, Best = i * 0.37f });
        // Build the cached metadata outside the measurement.
        JsonRecord.ToJson(_record);
    }

    /// <summary>Length of the text, for reading the allocation figure (a string is two bytes per character).</summary>
    public int TextLength => JsonRecord.ToJson(_record).Length;

    /// <summary>
    /// Returning the text lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// The allocation figure includes the returned string itself.
    /// </summary>
    [Benchmark]
    public string ToJson() => JsonRecord.ToJson(_record);
}
