/*
 * Pins down how SaveData keeps separate progress for each location. The flat fields on the save
 * act as a mirror of the active location, while Locations holds one snapshot per location id.
 * SwitchLocation stores the mirror and loads the other location's progress into it;
 * EnsureValidShape copies the mirror into the active snapshot and tidies the list. The tests
 * therefore change the mirror, call one of these two, and then read the snapshots or the JSON. The
 * later tests cover the ledgers of claimed rewards, where blank ids, day zero and repeated claims
 * matter.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class LocationProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own environment
    /// and Dispose ends it before the next instance uses shared state.
    /// </summary>
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Fills many fields with values a new location does not start with, so that one lost in a
    /// switch shows up in a JSON comparison. Mask 0b1011 unlocks weapons 0, 1 and 3, which makes
    /// the selected weapon 3 a valid choice.
    /// </summary>
    private static SaveData PlayedRecord()
    {
        var s = SaveSystem.CreateNew();
        s.UnlockedWeaponMask = 0b1011;
        s.SelectedWeaponId = 3;
        s.HighestDayUnlocked = 7;
        s.CurrentDayNumber = 6;
        s.WeaponLevels[1] = 5;
        // The card is added and the slot unlocked before the card id goes into the slot, so the
        // record is consistent at each step.
        s.AddPowerupCard("rapid", 1);
        s.UnlockWeaponPowerupSlot(1, 0);
        s.SetWeaponPowerupSlotId(1, 0, "rapid");
        s.MarkLevelRewardClaimed(3);
        s.SetLevelChallengeProgress("d6:kills:10", 4);
        s.AdaptiveDifficultyTier = 2;
        // Brings the location-1 snapshot level with the mirror; without this the JSON taken before
        // a switch would differ from the JSON taken after coming back.
        s.EnsureValidShape();
        return s;
    }

    [Fact]
    public void SwitchingToANewLocationStartsWithItsStarterWeaponAndBackRestoresEverything()
    {
        var s = PlayedRecord();
        var before = s.ToJson();

        // The spaces check that the id is trimmed. The second argument is the starter weapon:
        // index 0 gives mask 1 << 0 = 1 and level 1 for that weapon alone.
        Assert.True(s.SwitchLocation(" location-2 ", 0));
        Assert.Equal("location-2", s.ActiveLocationId);
        Assert.Equal((1, 0, 1, 1), (s.UnlockedWeaponMask, s.SelectedWeaponId, s.HighestDayUnlocked, s.CurrentDayNumber));
        Assert.Equal(new[] { 1, 0, 0, 0 }, s.WeaponLevels);
        Assert.All(s.WeaponPowerupSlotIds, id => Assert.True(string.IsNullOrEmpty(id)));
        Assert.Empty(s.ClaimedLevelRewardDayNumbers);
        Assert.Empty(s.LevelChallenges);
        Assert.Equal(0, s.AdaptiveDifficultyTier);
        // Powerup cards belong to the whole save, so the count survives the switch although the
        // new location's slots are empty.
        Assert.Equal(1, s.GetPowerupCardCount("rapid"));

        Assert.True(s.SwitchLocation("location-1", 0));
        s.EnsureValidShape();
        var back = s.ToJson();
        // After the round trip the JSON also holds a location-2 snapshot, which the regex cuts
        // out. The lazy match ends at the first empty LevelChallenges, so it relies on that being
        // the last property of a snapshot and on location-2 having no challenges.
        Assert.Equal(
            before.Replace("\"ActiveLocationId\":\"location-1\"", ""),
            System.Text.RegularExpressions.Regex.Replace(back, ",\\{\"LocationId\":\"location-2\".*?\"LevelChallenges\":\\[\\]\\}", "")
                .Replace("\"ActiveLocationId\":\"location-1\"", ""));
        Assert.Equal(2, s.Locations.Count);
    }

    [Fact]
    public void SwitchingToTheActiveLocationChangesNothing()
    {
        var s = PlayedRecord();
        var before = s.ToJson();
        // A blank id stands for location-1, which is already active, so both calls return false
        // and the starter index 2 has no effect.
        Assert.False(s.SwitchLocation("  ", 2));
        Assert.False(s.SwitchLocation("location-1", 2));
        Assert.Equal(before, s.ToJson());
    }

    [Fact]
    public void MirrorAndSnapshotsNeverShareLists()
    {
        var s = PlayedRecord();
        // Going there and back creates both snapshots and copies lists in both directions, mirror
        // to snapshot and snapshot to mirror.
        s.SwitchLocation("location-2", 1);
        s.SwitchLocation("location-1", 1);
        s.EnsureValidShape();

        foreach (var snapshot in s.Locations)
        {
            Assert.NotSame(s.WeaponLevels, snapshot.WeaponLevels);
            Assert.NotSame(s.WeaponPowerupSlotUnlockMasks, snapshot.WeaponPowerupSlotUnlockMasks);
            Assert.NotSame(s.WeaponPowerupSlotIds, snapshot.WeaponPowerupSlotIds);
            Assert.NotSame(s.ClaimedLevelRewardDayNumbers, snapshot.ClaimedLevelRewardDayNumbers);
            Assert.NotSame(s.AccountXpRewardedDayNumbers, snapshot.AccountXpRewardedDayNumbers);
            Assert.NotSame(s.PendingChestPresentationCardIds, snapshot.PendingChestPresentationCardIds);
            Assert.NotSame(s.LevelChallenges, snapshot.LevelChallenges);
            // Separate lists are not enough, because the entries are objects too: a new list
            // holding the same entries would still let progress leak from the mirror into a
            // snapshot.
            foreach (var c in snapshot.LevelChallenges) Assert.DoesNotContain(s.LevelChallenges, m => ReferenceEquals(m, c));
        }

        // Writes to the mirror must stay out of the snapshot until the next shape check or switch,
        // so the values set by PlayedRecord, level 5 and progress 4, are still there.
        var active = s.GetLocationProgress("location-1", false, 1)!;
        s.WeaponLevels[1] = 99;
        s.ClaimedLevelRewardDayNumbers.Add(9);
        s.LevelChallenges[0].Progress = 77;
        Assert.Equal(5, active.WeaponLevels[1]);
        Assert.DoesNotContain(9, active.ClaimedLevelRewardDayNumbers);
        Assert.Equal(4, active.LevelChallenges[0].Progress);

        // Fetched before the switch, so the check covers the lists the mirror takes over when
        // location-2 becomes active.
        var other = s.GetLocationProgress("location-2", false, 1)!;
        s.SwitchLocation("location-2", 1);
        s.WeaponLevels[1] = 42;
        Assert.NotEqual(42, other.WeaponLevels[1]);
    }

    [Fact]
    public void SnapshotsWithTheSameTrimmedIdCollapseToTheFirst()
    {
        var s = SaveSystem.CreateNew();
        // The first entry wins even when a later one is further on: day 4 is kept and day 9
        // dropped. The blank id counts as location-1, whose highest day stays 1 instead of
        // becoming 2.
        s.Locations.Add(new LocationProgress { LocationId = " location-3 ", HighestDayUnlocked = 4 });
        s.Locations.Add(new LocationProgress { LocationId = "location-3", HighestDayUnlocked = 9 });
        s.Locations.Add(new LocationProgress { LocationId = "   ", HighestDayUnlocked = 2 });
        s.EnsureValidShape();
        Assert.Equal(new[] { "location-1", "location-3" }, s.Locations.Select(l => l.LocationId));
        Assert.Equal(4, s.Locations[1].HighestDayUnlocked);
        Assert.Equal(1, s.Locations[0].HighestDayUnlocked);
        // The campaign-wide value is the highest over the snapshots, here 4 from location-3,
        // although the active location is only at day 1.
        Assert.Equal(4, s.GetHighestUnlockedCampaignDay());
    }

    [Fact]
    public void GetLocationProgressCreatesOnlyWhenAsked()
    {
        var s = SaveSystem.CreateNew();
        Assert.Null(s.GetLocationProgress("location-4", false, 0));
        // Starter index 7 is beyond the four weapons and is brought down to 3, which gives mask 1
        // << 3 = 8.
        var created = s.GetLocationProgress("location-4", true, 7)!;
        Assert.Equal((8, 3), (created.UnlockedWeaponMask, created.SelectedWeaponId));
        // A lookup returns the stored object itself, not a copy, and trims the id first; an empty
        // id finds location-1.
        Assert.Same(created, s.GetLocationProgress(" location-4", false, 0));
        Assert.Same(s.Locations[0], s.GetLocationProgress("", false, 0));
    }

    [Theory]
    [InlineData(25, 25, new[] { 21, 22, 25 }, new[] { 26 })]
    [InlineData(5, 20, new[] { 5 }, new[] { 4, 21 })]
    public void LevelRewardLedgerUsesTheListToTwentyAndTheMarkAbove(int day, int mark, int[] paid, int[] unpaid)
    {
        // Days up to 20 are listed one by one, while later days share a single high mark. Claiming
        // 25 therefore also counts 21 and 22 as paid but not 26; claiming 5 leaves the mark at 20
        // and says nothing about day 4.
        var s = SaveSystem.CreateNew();
        s.MarkLevelRewardClaimed(day);
        // The repeated claim and day 0 must leave no trace, which the list count of 1 or 0 below
        // confirms.
        s.MarkLevelRewardClaimed(day);
        s.MarkLevelRewardClaimed(0);
        Assert.Equal(mark, s.HighestEndlessRewardDayClaimed);
        Assert.All(paid, d => Assert.True(s.HasClaimedLevelReward(d)));
        Assert.All(unpaid, d => Assert.False(s.HasClaimedLevelReward(d)));
        Assert.Equal(day <= 20 ? 1 : 0, s.ClaimedLevelRewardDayNumbers.Count);
        Assert.False(s.HasClaimedLevelReward(0));
    }

    [Fact]
    public void XpLedgerAndLatestUnlockedDay()
    {
        var s = SaveSystem.CreateNew();
        s.HighestDayUnlocked = 3;
        // A day whose XP was paid must have been finished, so the day after it is open: 7 gives 8,
        // although HighestDayUnlocked is only 3.
        s.MarkAccountXpRewardedDay(7);
        Assert.Equal(8, s.GetLatestUnlockedDayNumber());
        s.MarkAccountXpRewardedDay(25);
        Assert.Equal(26, s.GetLatestUnlockedDayNumber());
        // Day 22 was not marked itself; it counts because it lies above 20 and below the mark of
        // 25.
        Assert.True(s.HasAccountXpRewardedDay(22));
        // Adding one to the largest int would overflow to a negative day, so the result has to
        // stop at int.MaxValue.
        s.HighestEndlessRewardDayClaimed = int.MaxValue;
        Assert.Equal(int.MaxValue, s.GetLatestUnlockedDayNumber());
    }

    [Fact]
    public void MapRewardsUseNormalisedIds()
    {
        var s = SaveSystem.CreateNew();
        // The blank id is stored as location-1, and the two spellings of location-2 end up as one
        // entry.
        s.MarkMapRewardClaimed("  ");
        s.MarkMapRewardClaimed(" location-2 ");
        s.MarkMapRewardClaimed("location-2");
        Assert.Equal(new[] { "location-1", "location-2" }, s.ClaimedMapRewardLocationIds);
        Assert.True(s.HasClaimedMapReward(""));
        Assert.False(s.HasClaimedMapReward("Location-2 x"));
    }

    [Fact]
    public void EachShapeCheckCopiesTheMirrorIntoTheActiveSnapshotAsItIsNow()
    {
        var s = SaveSystem.CreateNew();
        s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "a", Progress = 1 });
        s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "b", Progress = 2 });
        s.ClaimedLevelRewardDayNumbers.AddRange([1, 2, 3]);
        s.EnsureValidShape();
        // Fetched once and read again after the second check, so the test also requires that the
        // snapshot object is updated in place and not replaced.
        var active = s.GetLocationProgress(s.ActiveLocationId, false, 1)!;
        Assert.Equal(2, active.LevelChallenges.Count);

        // Shorter lists, a changed entry and a changed level reach the snapshot at the next check.
        s.LevelChallenges.RemoveAt(0);
        s.LevelChallenges[0].Progress = 9;
        s.ClaimedLevelRewardDayNumbers.Remove(2);
        s.WeaponLevels[2] = 4;
        s.EnsureValidShape();

        var b = Assert.Single(active.LevelChallenges);
        Assert.Equal(("b", 9), (b.ChallengeId, b.Progress));
        Assert.NotSame(s.LevelChallenges[0], b);
        Assert.Equal(new[] { 1, 3 }, active.ClaimedLevelRewardDayNumbers);
        Assert.Equal(4, active.WeaponLevels[2]);
        Assert.NotSame(s.WeaponLevels, active.WeaponLevels);
        // The second check must have copied the entry as well; sharing it would turn the 9 into
        // 11.
        s.LevelChallenges[0].Progress = 11;
        Assert.Equal(9, b.Progress);
    }
}
