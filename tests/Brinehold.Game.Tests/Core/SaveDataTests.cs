/*
 * Exercises the player's save record in memory: its starting values, its JSON text, and the
 * methods that change cards, challenges, chests, offers, records, tutorials and promos. Most of
 * the state comes from SaveSystem.CreateNew, which reads its clock through the test environment.
 * Reading and repairing are separate steps: TryFromJson takes what fits the fields, then
 * EnsureValidShape puts the rest in order, so tests of odd input call them in that sequence. The
 * mutating methods mostly answer with a bool that says whether the request was accepted or changed
 * anything.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own
    /// environment, disposed afterwards.
    /// </summary>
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void NewRecordMatchesGoldenJson()
    {
        // The whole text is compared, so a new field, another field order or a changed default
        // fails here and needs a new golden file. The random-looking digits of the player name are
        // part of that text, so the environment must make them repeatable. The fixture's closing
        // newline is trimmed because ToJson writes none.
        var json = SaveSystem.CreateNew().ToJson();
        Assert.Equal(SaveTestEnvironment.Fixture("new-save.golden.json").TrimEnd('\n'), json);
    }

    [Fact]
    public void NewRecordHasTheStartingValues()
    {
        var s = SaveSystem.CreateNew();
        Assert.Equal((31, 250, 0, -1), (s.Version, s.Oil, s.Gold, s.Energy));
        Assert.Equal(new[] { 0, 0, 0, 0 }, s.WeaponLevels);
        Assert.Equal(24, s.WeaponPowerupSlotIds.Length);
        Assert.All(s.WeaponPowerupSlotIds, id => Assert.True(string.IsNullOrEmpty(id)));
        // Bit n of the mask stands for weapon id n, so mask 2 unlocks just weapon 1, the selected
        // one.
        Assert.Equal((2, 1, "location-1"), (s.UnlockedWeaponMask, s.SelectedWeaponId, s.ActiveLocationId));
        Assert.Equal((3, 3, 3), (s.SpecialDroneCount, s.SpecialHypersonicMissileCount, s.SpecialFreezeSpellCount));
        Assert.Matches("^ناوی [۰-۹]{6}$", s.PlayerName);
        Assert.Equal(SaveTestEnvironment.FixedNow.Ticks, s.FirstInstallUtcTicks);
        var only = Assert.Single(s.Locations);
        Assert.Equal(("location-1", 2, 1, 1), (only.LocationId, only.UnlockedWeaponMask, only.SelectedWeaponId, only.HighestDayUnlocked));
    }

    [Fact]
    public void JsonRoundTripKeepsEveryFieldAndWritesAbsentTextAndListsAsEmpty()
    {
        var s = SaveSystem.CreateNew();
        s.AddPowerupCard("triple_shot", 3);
        s.SetLevelChallengeProgress("d1:kills:5", 4);
        s.BestFireAccuracy01 = 0.1f;
        s.BestDamageDealt = 123456.789f;
        // A tick count this large does not fit a double exactly, so reading it through floating
        // point would lose the last digits.
        s.LastFreeOilClaimUtcTicks = DateTime.MaxValue.Ticks - 5;
        s.WeaponPowerupSlotIds[3] = null;
        s.CompletedTutorialStepIds = null!;
        var json = s.ToJson();
        Assert.Contains("\"CompletedTutorialStepIds\":[]", json);
        Assert.Contains("\"WeaponPowerupSlotIds\":[\"\",\"\",\"\",\"\",", json);

        Assert.True(SaveData.TryFromJson(json, out var back));
        Assert.Equal(0.1f, back!.BestFireAccuracy01);
        Assert.Equal(123456.789f, back.BestDamageDealt);
        Assert.Equal(DateTime.MaxValue.Ticks - 5, back.LastFreeOilClaimUtcTicks);
        Assert.Equal(3, back.GetPowerupCardCount("triple_shot"));
        Assert.Equal(4, back.GetLevelChallengeProgress("d1:kills:5"));
        // The null list was written as [] but is still null in this object. It is replaced, and
        // both records are repaired, so that the two texts can be compared.
        s.CompletedTutorialStepIds = new List<string>();
        s.EnsureValidShape();
        back.EnsureValidShape();
        Assert.Equal(s.ToJson(), back.ToJson());
    }

    /// <summary>
    /// Arrays, bare strings, cut-off objects and empty text are refused with false, not with an
    /// exception, so a caller can go on to another source.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"Oil\":")]
    [InlineData("")]
    [InlineData("not json at all")]
    public void TextThatIsNotAJsonObjectGivesNoRecord(string json) => Assert.False(SaveData.TryFromJson(json, out _));

    [Fact]
    public void WrongShapesAndHugeNumbersReadToARepairableRecord()
    {
        // Each value breaks its field in another way: too large for an int or float, text or a
        // fraction for an int, an object or text for a list. One bad field must not cost the
        // others.
        const string json = "{\"Oil\":1e400,\"Gold\":-99999999999999999999,\"Energy\":\"full\",\"PlayerXp\":12.7," +
            "\"SoundVolume\":1e60,\"WeaponLevels\":{\"a\":1},\"PowerupCards\":[5,{\"CardId\":\"x\",\"Count\":2},null]," +
            "\"Locations\":\"none\",\"PlayerName\":7,\"Unknown\":[1,2],\"LastUtcTicks\":1e300,\"ActiveLocationId\":null}";
        Assert.True(SaveData.TryFromJson(json, out var s));
        s!.EnsureValidShape();
        // Values that do not fit their field are skipped: the defaults stay.
        Assert.Equal((250, 0, -1, 0), (s.Oil, s.Gold, s.Energy, s.PlayerXp));
        Assert.Equal(1f, s.SoundVolume);
        Assert.Equal(new[] { 0, 0, 0, 0 }, s.WeaponLevels);
        // Bad elements are dropped one by one, so the valid card between 5 and null survives.
        Assert.Equal("x", Assert.Single(s.PowerupCards).CardId);
        Assert.Equal("location-1", s.ActiveLocationId);
        Assert.Equal(0L, s.LastUtcTicks);
        Assert.Single(s.Locations);
    }

    [Fact]
    public void FittingACardNeedsOwnershipAndAFreeCard()
    {
        var s = SaveSystem.CreateNew();
        // Fitting a card that is not owned is ignored without an error, and the slot stays empty.
        s.SetWeaponPowerupSlotId(1, 0, "ghost");
        Assert.Equal("", s.GetWeaponPowerupSlotId(1, 0));

        s.AddPowerupCard("ghost", 1);
        s.SetWeaponPowerupSlotId(1, 0, "ghost");
        // The single copy already sits in weapon 1, slot 0, so a second slot is refused. Fitting
        // it again to its own slot works, because that slot is left out of the count of copies in
        // use.
        s.SetWeaponPowerupSlotId(2, 3, "ghost");
        s.SetWeaponPowerupSlotId(1, 0, "ghost");
        Assert.Equal("ghost", s.GetWeaponPowerupSlotId(1, 0));
        Assert.Equal("", s.GetWeaponPowerupSlotId(2, 3));
        Assert.Equal(1, s.GetEquippedPowerupCount("ghost"));
        Assert.Equal(0, s.GetEquippedPowerupCount("ghost", 1, 0));

        s.SetWeaponPowerupSlotId(1, 0, "  ");
        Assert.Equal("", s.GetWeaponPowerupSlotId(1, 0));
        // Weapons run from 0 to 3 and slots from 0 to 5, so both calls are out of range and change
        // nothing.
        s.SetWeaponPowerupSlotId(4, 0, "ghost");
        s.SetWeaponPowerupSlotId(0, 6, "ghost");
        Assert.Equal(0, s.GetEquippedPowerupCount("ghost"));
    }

    [Fact]
    public void CardUpgradesKeepTheCopiesUntilTheMaximumLevel()
    {
        var s = SaveSystem.CreateNew();
        s.AddPowerupCard("x", 3);
        // The arguments are the copies required and the maximum level. Three upgrades lead from
        // level 1 to 4 with the same three copies, and the fourth fails at the maximum. The later
        // call with 4 copies required fails on copies alone, as level 4 is below 9.
        Assert.True(s.TryUpgradePowerupCard("x", 3, 4));
        Assert.True(s.TryUpgradePowerupCard("x", 3, 4));
        Assert.True(s.TryUpgradePowerupCard("x", 3, 4));
        Assert.False(s.TryUpgradePowerupCard("x", 3, 4));
        Assert.Equal((3, 4), (s.GetPowerupCardCount("x"), s.GetPowerupCardLevel("x")));
        Assert.False(s.TryUpgradePowerupCard("x", 4, 9));
        Assert.False(s.TryUpgradePowerupCard("", 1, 9));
    }

    [Fact]
    public void ChallengeProgressNeverGoesDownAndSaturates()
    {
        var s = SaveSystem.CreateNew();
        Assert.True(s.SetLevelChallengeProgress(" d3:kills:10 ", 7));
        Assert.False(s.SetLevelChallengeProgress("d3:kills:10", 5));
        Assert.Equal(7, s.GetLevelChallengeProgress("d3:kills:10"));
        Assert.False(s.HasUnclaimedLevelChallengeReward());
        // 7 + int.MaxValue would wrap to a negative number, so the sum stops at int.MaxValue. The
        // id is trimmed on the way in, which is why the padded and plain forms share one entry.
        Assert.True(s.AddLevelChallengeProgress("d3:kills:10", int.MaxValue));
        Assert.Equal(int.MaxValue, s.GetLevelChallengeProgress("d3:kills:10"));
        Assert.True(s.HasUnclaimedLevelChallengeReward());
        Assert.True(s.MarkLevelChallengeClaimed("d3:kills:10"));
        Assert.False(s.MarkLevelChallengeClaimed("d3:kills:10"));
        Assert.False(s.HasUnclaimedLevelChallengeReward());
        Assert.False(s.SetLevelChallengeProgress("  ", 3));
    }

    [Fact]
    public void QueuedChestIsKeptUntilCleared()
    {
        var s = SaveSystem.CreateNew();
        // The id is trimmed and compared without case. Queuing the same chest for the same day
        // again succeeds and keeps the first spelling, while another day or id is refused until
        // the queue is cleared. Day 0 is refused even when the queue is empty.
        Assert.True(s.TryQueueLevelChest(" Rare ", 5));
        Assert.True(s.TryQueueLevelChest("rARE", 5));
        Assert.False(s.TryQueueLevelChest("Rare", 6));
        Assert.False(s.TryQueueLevelChest("Epic", 5));
        Assert.Equal(("Rare", 5), (s.PendingLevelChestId, s.PendingLevelChestDayNumber));
        s.ClearPendingLevelChest();
        Assert.False(s.TryQueueLevelChest("Epic", 0));
        Assert.True(s.TryQueueLevelChest("Epic", 6));
    }

    [Fact]
    public void StarterOfferLastsFortyEightHoursFromInstall()
    {
        var s = SaveSystem.CreateNew();
        var install = SaveTestEnvironment.FixedNow;
        // A clock set before the install time cannot stretch the offer past 48 hours. At exactly
        // 48 hours nothing remains and the offer is closed.
        Assert.Equal(TimeSpan.FromHours(48), s.GetStarterOfferRemaining(install.AddDays(-3)));
        Assert.Equal(TimeSpan.FromHours(12), s.GetStarterOfferRemaining(install.AddHours(36)));
        Assert.Equal(TimeSpan.Zero, s.GetStarterOfferRemaining(install.AddHours(48)));
        Assert.False(s.IsStarterOfferAvailable(install.AddHours(48)));
        Assert.True(s.IsStarterOfferAvailable(install));
        s.StarterPackBought = true;
        Assert.False(s.IsStarterOfferAvailable(install));
    }

    [Fact]
    public void ProfileRecordsCleanTheirInputs()
    {
        var s = SaveSystem.CreateNew();
        // Negative numbers and NaN become 0 and infinity becomes float.MaxValue, so the stored
        // records stay finite. The result is true when at least one record rose, hence false for
        // the second call, where none does.
        Assert.True(s.RecordProfileRecords(-3, 10, float.NaN, -1f, 2, float.PositiveInfinity));
        Assert.Equal((0, 10, 0f, 0f, 2, float.MaxValue),
            (s.BestDestroyedShips, s.BestUsedAmmunition, s.BestFireAccuracy01, s.BestSurvivedSeconds, s.BestMaximumCombo, s.BestDamageDealt));
        Assert.False(s.RecordProfileRecords(0, 10, 0f, 0f, 1, 5f));
    }

    [Fact]
    public void LatestLevelProgressFollowsTheLatestUnlockedDay()
    {
        var s = SaveSystem.CreateNew();
        s.HighestDayUnlocked = 3;
        // Progress is accepted just for the latest unlocked day, and a lower value does not
        // replace a higher one. Unlocking day 4 makes the stored 0.4 of day 3 read as 0 without a
        // reset.
        Assert.False(s.RecordLatestLevelBestProgress(2, 0.5f));
        Assert.True(s.RecordLatestLevelBestProgress(3, 0.4f));
        Assert.False(s.RecordLatestLevelBestProgress(3, 0.3f));
        Assert.Equal(0.4f, s.GetLatestLevelBestProgress01());
        s.HighestDayUnlocked = 4;
        Assert.Equal(0f, s.GetLatestLevelBestProgress01());
        // Recording 0 still returns true, because the stored day moves from 3 to 4. The reset for
        // day 4 then finds nothing to change, and a reset for day 0 is raised to day 1.
        Assert.True(s.RecordLatestLevelBestProgress(4, 0f));
        Assert.False(s.ResetLatestLevelBestProgress(4));
        Assert.True(s.ResetLatestLevelBestProgress(0));
        Assert.Equal(1, s.LatestLevelProgressDayNumber);
    }

    [Fact]
    public void TutorialMarksAreTrimmedAndUnique()
    {
        var s = SaveSystem.CreateNew();
        // Completing a step trims its id, stores it once and clears the matching active step. The
        // lookup does not trim, so " intro " is not found although "intro" is.
        s.ActiveTutorialStepId = " intro ";
        s.MarkTutorialStepCompleted(" intro ");
        s.MarkTutorialStepCompleted("intro");
        s.MarkShipTutorialSeen("  ");
        Assert.Equal(new[] { "intro" }, s.CompletedTutorialStepIds);
        Assert.Equal("", s.ActiveTutorialStepId);
        Assert.True(s.HasCompletedTutorialStep("intro"));
        Assert.False(s.HasCompletedTutorialStep(" intro "));
        Assert.Empty(s.SeenShipTutorialIds);
        s.ResetTutorialProgress();
        Assert.Empty(s.CompletedTutorialStepIds);
    }

    [Fact]
    public void PromoCountersAreFoundOrCreatedByTrimmedId()
    {
        var s = SaveSystem.CreateNew();
        Assert.Null(s.GetMenuPromoProgress(" "));
        Assert.Null(s.GetMenuPromoProgress("spring", createIfMissing: false));
        // A missing campaign is created by default, under the trimmed id. The record hands out its
        // own object, so changing the counter here changes the save, and a later lookup gives the
        // same instance.
        var p = s.GetMenuPromoProgress(" spring ");
        p!.Impressions = 2;
        Assert.Same(p, s.GetMenuPromoProgress("spring"));
        Assert.Single(s.MenuPromoCampaignProgress);
    }
}
