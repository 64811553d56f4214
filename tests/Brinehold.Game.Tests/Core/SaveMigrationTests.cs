/*
 * Checks that EnsureValidShape lifts records of earlier versions to version 31 and repairs values
 * that are out of range, duplicated or missing. Records come from fixture files through
 * LoadFixture, from object initialisers, or from random JSON. A single pass must do all the work,
 * so the closing tests run a second one and compare the JSON text before and after. Migration
 * steps depend on the stored version, while the clamps and list repairs also run on a current
 * record.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class SaveMigrationTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Parsing does not migrate, so the repair is a separate call. Callers receive the record after
    /// its first pass.
    /// </summary>
    private static SaveData LoadFixture(string name)
    {
        Assert.True(SaveData.TryFromJson(SaveTestEnvironment.Fixture(name), out var s));
        s!.EnsureValidShape();
        return s;
    }

    [Fact]
    public void Version3GoesThroughEveryStep()
    {
        var s = LoadFixture("save-v3.json");
        Assert.Equal(31, s.Version);
        // The 1200 gold is the floor granted to version 7 and lower, tested on its own further
        // down.
        Assert.Equal((1200, 1, 1f, 1f), (s.Gold, s.QualityTier, s.SoundVolume, s.MusicVolume));
        Assert.Empty(s.ClaimedLevelRewardDayNumbers);
        Assert.Empty(s.AccountXpRewardedDayNumbers);
        Assert.True(s.HapticsEnabled);
        Assert.False(s.ThirtyFpsModeEnabled);
        Assert.True(s.MenuStoryCompleted);
        // Mask 3 is bits 0 and 1, so weapon 0 is unlocked and may stay selected.
        Assert.Equal(3, s.UnlockedWeaponMask);
        Assert.Equal(0, s.SelectedWeaponId);
        Assert.Equal((3, 3), (s.SpecialHypersonicMissileCount, s.SpecialFreezeSpellCount));
        Assert.Matches("^ناوی [۰-۹]{6}$", s.PlayerName);
        Assert.Equal(0, s.PlayerXp);
        Assert.Equal(("", 0), (s.PendingLevelChestId, s.PendingLevelChestDayNumber));
        Assert.Equal(0, s.AdaptiveDifficultyTier);
        // Short arrays are padded to full length, four weapon levels and 24 card slots, without
        // moving what they hold: "rapid" is still found at index 8.
        Assert.Equal(new[] { 4, 0, 0, 0 }, s.WeaponLevels);
        Assert.Equal("rapid", s.WeaponPowerupSlotIds[8]);
        Assert.Equal(24, s.WeaponPowerupSlotIds.Length);
        Assert.Equal(SaveTestEnvironment.FixedNow.Ticks, s.FirstInstallUtcTicks);
        Assert.Equal(6, Assert.Single(s.Locations).HighestDayUnlocked);
    }

    [Fact]
    public void Version17RebuildsTheEndlessMarksFromItsDayLists()
    {
        var s = LoadFixture("save-v17.json");
        // The reward mark is the highest day in the claimed list, 25, although the list is
        // unsorted and keeps its order. Day 24 is not in the list, but counts as claimed further
        // down because it lies below the mark.
        Assert.Equal((25, 30), (s.HighestEndlessRewardDayClaimed, s.HighestEndlessXpDayRewarded));
        Assert.Equal(new[] { 1, 2, 25, 3 }, s.ClaimedLevelRewardDayNumbers);
        Assert.Equal(500, s.Gold);
        Assert.Equal("Sea Wolf", s.PlayerName);
        Assert.Equal(2, s.AdaptiveDifficultyTier);
        Assert.True(s.MenuStoryCompleted);
        Assert.True(s.HasUsedSpecialDrone);
        Assert.Equal((3, 3), (s.SpecialHypersonicMissileCount, s.SpecialFreezeSpellCount));
        Assert.Equal(638000000000000000, s.FirstInstallUtcTicks);
        Assert.True(s.HasClaimedLevelReward(24));
        Assert.Equal(31, s.GetLatestUnlockedDayNumber());
    }

    [Fact]
    public void Version20KeepsLaterFieldsAndRunsTheLaterSteps()
    {
        var s = LoadFixture("save-v20.json");
        Assert.True(s.HasUsedSpecialDrone);
        Assert.False(s.MenuStoryCompleted);
        Assert.True(s.ThirtyFpsModeEnabled);
        // A version 20 record still passes through the later steps, which give it its three
        // missiles and three freeze spells, while its own name and gold are kept.
        Assert.Equal((3, 3), (s.SpecialHypersonicMissileCount, s.SpecialFreezeSpellCount));
        Assert.Equal(1, s.SeenUnlockedLocationCount);
        Assert.Equal(("ناخدا", 80), (s.PlayerName, s.Gold));
    }

    [Fact]
    public void Version30CountsAnotherLocationAsSeenAndMergesSnapshots()
    {
        var s = LoadFixture("save-v30.json");
        // An active location other than the first implies that two locations have been seen.
        Assert.Equal(2, s.SeenUnlockedLocationCount);
        Assert.Equal((1, 0), (s.SpecialHypersonicMissileCount, s.SpecialFreezeSpellCount));
        Assert.Equal("location-2", s.ActiveLocationId);
        Assert.Equal(new[] { "location-1", "location-2" }, s.Locations.Select(l => l.LocationId));
        Assert.Equal(12, s.Locations[0].HighestDayUnlocked);
        Assert.Equal(4, s.Locations[1].HighestDayUnlocked);
        // The campaign's highest day is taken over all the location snapshots, so it is 12
        // although the active location has reached just 4.
        Assert.Equal(12, s.GetHighestUnlockedCampaignDay());
    }

    /// <summary>
    /// Up to version 20, a count of 0 to 2 out of three charges shows that a drone was used. A full
    /// 3 or the special value -1 proves nothing, and version 21 records are not guessed at.
    /// </summary>
    [Theory]
    [InlineData(20, 2, true)]
    [InlineData(20, 0, true)]
    [InlineData(20, 3, false)]
    [InlineData(20, -1, false)]
    [InlineData(21, 1, false)]
    public void DroneUseIsInferredOnlyFromOldPartlyUsedCharges(int version, int drones, bool used)
    {
        var s = new SaveData { Version = version, SpecialDroneCount = drones };
        s.EnsureValidShape();
        Assert.Equal(used, s.HasUsedSpecialDrone);
    }

    /// <summary>
    /// In a version 30 record the stored count is replaced by 1 when the first location is active,
    /// even if it was 3. With another location active it is raised to at least 2, so 1 becomes 2
    /// and 3 stays. Version 31 keeps its count.
    /// </summary>
    [Theory]
    [InlineData(30, "location-1", 1, 1)]
    [InlineData(30, "location-1", 3, 1)]
    [InlineData(30, "location-2", 1, 2)]
    [InlineData(30, "location-2", 3, 3)]
    [InlineData(31, "location-2", 1, 1)]
    public void SeenLocationCountMigration(int version, string active, int seen, int expected)
    {
        var s = new SaveData { Version = version, ActiveLocationId = active, SeenUnlockedLocationCount = seen };
        s.EnsureValidShape();
        Assert.Equal(expected, s.SeenUnlockedLocationCount);
    }

    /// <summary>
    /// The floor takes the larger of the stored gold and 1200, so 5000 is not reduced.
    /// </summary>
    [Theory]
    [InlineData(7, 500, 1200)]
    [InlineData(7, 5000, 5000)]
    [InlineData(8, 500, 500)]
    [InlineData(31, 500, 500)]
    public void GoldFloorOnlyForVersionSevenOrLower(int version, int gold, int expected)
    {
        var s = new SaveData { Version = version, Gold = gold };
        s.EnsureValidShape();
        Assert.Equal(expected, s.Gold);
    }

    [Fact]
    public void ClampsRepairDamagedValues()
    {
        var s = new SaveData
        {
            Energy = -7, SpecialDroneCount = -5, SpecialFreezeSpellCount = -5, UnlockedWeaponMask = 16, SelectedWeaponId = 3,
            QualityTier = 9, SoundVolume = float.NaN, BestSurvivedSeconds = float.PositiveInfinity, AdaptiveDifficultyTier = -8,
            PendingChestPresentationId = " ", PendingChestPresentationOil = 40, PendingChestPresentationCardIds = ["a"],
            PendingLevelChestId = "Rare", PendingLevelChestDayNumber = 0, LastFreeOilClaimUtcTicks = -1, FirstInstallUtcTicks = 0,
            HighestDayUnlocked = -2, HighestEndlessXpDayRewarded = 3, PlayerName = new string('x', 30),
        };
        s.EnsureValidShape();
        // Energy and drones may go down to -1, a value with a meaning of its own, but freeze
        // spells stop at 0.
        Assert.Equal((-1, -1, 0), (s.Energy, s.SpecialDroneCount, s.SpecialFreezeSpellCount));
        // Mask 16 is bit 4, and weapon ids end at 3, so nothing valid remains. The record falls
        // back to weapon 1, selected and unlocked.
        Assert.Equal((2, 1), (s.UnlockedWeaponMask, s.SelectedWeaponId));
        // NaN becomes volume 0, not the default of 1, and infinity becomes the largest finite
        // float.
        Assert.Equal((2, 0f, float.MaxValue, -3), (s.QualityTier, s.SoundVolume, s.BestSurvivedSeconds, s.AdaptiveDifficultyTier));
        // A blank id voids the whole pending presentation, so its oil and cards are cleared with
        // it. In the same way a chest for day 0 loses its id.
        Assert.Equal(("", 0), (s.PendingChestPresentationId, s.PendingChestPresentationOil));
        Assert.Empty(s.PendingChestPresentationCardIds);
        Assert.Equal(("", 0), (s.PendingLevelChestId, s.PendingLevelChestDayNumber));
        Assert.Equal((0L, SaveTestEnvironment.FixedNow.Ticks), (s.LastFreeOilClaimUtcTicks, s.FirstInstallUtcTicks));
        // The endless mark is raised to 20, not reset to 0.
        Assert.Equal((1, 20), (s.HighestDayUnlocked, s.HighestEndlessXpDayRewarded));
        Assert.Equal(new string('x', 24), s.PlayerName);
    }

    [Fact]
    public void SelectedWeaponOutsideTheMaskSelectsAndUnlocksTheMissile()
    {
        var s = new SaveData { UnlockedWeaponMask = 1, SelectedWeaponId = 3 };
        s.EnsureValidShape();
        // The fallback adds bit 1 to the mask, 1 | 2 = 3, so weapon 0 stays unlocked.
        Assert.Equal((3, 1), (s.UnlockedWeaponMask, s.SelectedWeaponId));
    }

    [Fact]
    public void ListRepairsMergeDropAndDeduplicate()
    {
        var s = new SaveData
        {
            PowerupCards = [new() { CardId = "x", Count = 2, Level = 1 }, new() { CardId = "y", Count = 0 }, null!, new() { CardId = "x", Count = 3, Level = 4 }, new() { CardId = " " , Count = 3 }],
            CompletedTutorialStepIds = [" a", "a ", "", "b", null!],
            LevelChallenges = [new() { ChallengeId = " c:1 ", Progress = 2 }, new() { ChallengeId = "c:1", Progress = 5, Claimed = true }, new() { ChallengeId = " " }],
            MenuPromoCampaignProgress = [new() { CampaignId = " p ", Impressions = -3 }, new() { CampaignId = "p", Impressions = 9 }, new() { CampaignId = "" }],
            ClaimedLevelRewardDayNumbers = [3, 0, 3, -1, 2],
        };
        s.WeaponPowerupSlotIds[0] = "x";
        s.WeaponPowerupSlotIds[13] = "x";
        s.EnsureValidShape();

        var card = Assert.Single(s.PowerupCards);
        // Entries with the same id merge: counts add up, 2 + 3 = 5, and the higher level, 4, wins.
        // Entries with a zero count, a blank id or null are dropped.
        Assert.Equal(("x", 5, 4), (card.CardId, card.Count, card.Level));
        Assert.Equal(new[] { "a", "b" }, s.CompletedTutorialStepIds);
        var challenge = Assert.Single(s.LevelChallenges);
        // Challenge progress is not added up: 2 and 5 give 5, not 7, and the claimed mark survives
        // the merge.
        Assert.Equal(("c:1", 5, true), (challenge.ChallengeId, challenge.Progress, challenge.Claimed));
        var promo = Assert.Single(s.MenuPromoCampaignProgress);
        // For promos the first entry wins, with its -3 raised to 0, and the later 9 is discarded.
        Assert.Equal(("p", 0), (promo.CampaignId, promo.Impressions));
        Assert.Equal(new[] { 3, 2 }, s.ClaimedLevelRewardDayNumbers);
        // A card may sit in one slot at a time, so the first slot keeps it and the second is
        // emptied, even with five copies owned.
        Assert.Equal(("x", ""), (s.WeaponPowerupSlotIds[0], s.WeaponPowerupSlotIds[13]));
    }

    public static TheoryData<string> Fixtures() => new() { "save-v3.json", "save-v17.json", "save-v20.json", "save-v30.json", "new-save.golden.json" };

    /// <summary>
    /// A repair that adds to a value instead of setting it would drift with each load, and shows up
    /// here as a changed byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void ASecondPassChangesNoByte(string fixture)
    {
        var s = LoadFixture(fixture);
        var once = s.ToJson();
        s.EnsureValidShape();
        Assert.Equal(once, s.ToJson());
    }

    [Fact]
    public void RandomlyDamagedRecordsAreStableAfterOnePass()
    {
        var random = new Random(20260314);
        // Reflection picks up new fields by itself. Constants are left out because they are not
        // part of the JSON.
        var fields = typeof(SaveData).GetFields().Where(f => !f.IsLiteral).ToArray();
        for (int round = 0; round < 200; round++)
        {
            var parts = new List<string>();
            foreach (var f in fields)
            {
                // About a third of the fields are left out, which also tests the defaults for
                // absent ones.
                if (random.Next(3) == 0) continue;
                parts.Add($"\"{f.Name}\":{RandomValue(random, f.FieldType, 0)}");
            }
            var json = "{" + string.Join(",", parts) + "}";
            Assert.True(SaveData.TryFromJson(json, out var s), json);
            s!.EnsureValidShape();
            var once = s.ToJson();
            s.EnsureValidShape();
            Assert.Equal(once, s.ToJson());
            // The repaired text must also survive a full write, read and repair cycle, which
            // catches values that are stable in memory but change in JSON.
            Assert.True(SaveData.TryFromJson(once, out var again));
            again!.EnsureValidShape();
            Assert.Equal(once, again.ToJson());
        }
    }

    /// <summary>
    /// These are finished JSON literals, quotes included, with padded, blank and null variants to
    /// provoke trimming and duplicates.
    /// </summary>
    private static readonly string[] s_texts = ["\"\"", "\"  \"", "\"location-1\"", "\" location-2 \"", "\"x\"", "\"Captain\"", "null", "\"c:3\"", "\"ناوی\""];
    private static readonly string[] s_numbers = ["0", "1", "-1", "2", "3", "20", "21", "-7", "2147483647", "-2147483648", "1e400", "0.5", "NaN", "99999999999999999999"];

    /// <summary>
    /// Builds JSON for a field's type. Roughly one value in twelve is a text or null whatever the
    /// type, so the reader also meets wrong types.
    /// </summary>
    private static string RandomValue(Random r, Type type, int depth)
    {
        if (r.Next(12) == 0) return s_texts[r.Next(s_texts.Length)];
        if (type == typeof(string)) return s_texts[r.Next(s_texts.Length)];
        if (type == typeof(bool)) return r.Next(2) == 0 ? "true" : "false";
        if (type == typeof(int) || type == typeof(long) || type == typeof(float))
        {
            var n = s_numbers[r.Next(s_numbers.Length)];
            // JSON has no bare NaN, so it is written as a string to keep the text parseable.
            return n == "NaN" ? "\"NaN\"" : n;
        }
        Type? element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            // String arrays can reach 25 entries, one more than the 24 card slots. Lists deeper
            // than one level are empty unless the next line makes them 20 long.
            int count = depth > 1 ? 0 : r.Next(0, type == typeof(string?[]) ? 26 : 5);
            if (r.Next(6) == 0) count = 20;
            return "[" + string.Join(",", Enumerable.Range(0, count).Select(_ => RandomValue(r, element, depth + 1))) + "]";
        }
        // Stops the recursion through nested record types.
        if (depth > 2) return "{}";
        var parts = type.GetFields().Where(f => r.Next(2) == 0).Select(f => $"\"{f.Name}\":{RandomValue(r, f.FieldType, depth + 1)}");
        return "{" + string.Join(",", parts) + "}";
    }
}
