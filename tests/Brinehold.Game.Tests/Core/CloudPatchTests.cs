/*
 * Checks how server data is laid over a local save and how purchases made before a cloud account
 * is linked are kept. ApplyCloudPatch takes top-level JSON, a list of location snapshots, a flag
 * to replace all locations, the schema version of the source and, optionally, a function giving a
 * location's default weapon. The tests pin which of these wins when they disagree. The grant test
 * follows the other path: record while no cloud player id is set, then reapply once.
 */
using System.Text.Json;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class CloudPatchTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void OverlayTouchesOnlyThePresentKeys()
    {
        var s = SaveSystem.CreateNew();
        s.Oil = 777;
        s.MenuStoryCompleted = true;
        s.AddPowerupCard("x", 2);
        // Normalises the save before the first reading, so that later repairs by the patch don't
        // show up as changed keys.
        s.EnsureValidShape();
        var before = JsonDocument.Parse(s.ToJson()).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());

        s.ApplyCloudPatch("{\"Gold\":55,\"PlayerName\":\"Moj\",\"NotAField\":1}", null, false, 0);

        var after = JsonDocument.Parse(s.ToJson()).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        // Compares the key order too, and shows that the unknown NotAField isn't written back.
        Assert.Equal(before.Keys, after.Keys);
        var changed = before.Keys.Where(k => before[k] != after[k]).ToArray();
        Assert.Equal(new[] { "Gold", "PlayerName" }, changed);
        Assert.Equal((55, "Moj", 777), (s.Gold, s.PlayerName, s.Oil));
    }

    [Fact]
    public void SnapshotsWinOverMirrorValuesInTheTopLevelJson()
    {
        var s = SaveSystem.CreateNew();
        s.HighestDayUnlocked = 5;
        // Copies the 5 into the active location's snapshot. The top-level field only mirrors that
        // snapshot, so the 12 from the patch is overwritten again.
        s.EnsureValidShape();
        s.ApplyCloudPatch("{\"HighestDayUnlocked\":12}", null, false, 0);
        Assert.Equal(5, s.HighestDayUnlocked);
    }

    [Fact]
    public void AGivenSnapshotReplacesTheOneWithItsTrimmedId()
    {
        var s = SaveSystem.CreateNew();
        // Switching away and back creates a second location while leaving the first active, so
        // location-2 sits at index 1.
        s.SwitchLocation("location-2", 0);
        s.SwitchLocation("location-1", 1);
        var patch = new LocationProgress { LocationId = " location-2 ", HighestDayUnlocked = 8 };
        s.ApplyCloudPatch(null, [patch, null], false, 0);
        Assert.Equal(2, s.Locations.Count);
        // The given object itself is stored and its id trimmed in place, so the caller shares it
        // with the save afterwards. The null entry is skipped.
        Assert.Same(patch, s.Locations[1]);
        Assert.Equal(("location-2", 8), (patch.LocationId, patch.HighestDayUnlocked));
        Assert.Equal(8, s.GetHighestUnlockedCampaignDay());
    }

    [Fact]
    public void ReplacingAllWithNoSnapshotsLeavesOnlyAFreshActiveOne()
    {
        var s = SaveSystem.CreateNew();
        s.HighestDayUnlocked = 9;
        s.SwitchLocation("location-2", 0);
        // Both old locations go, and day 9 with them. The new active one starts with the default
        // weapon 3, so its unlock mask is 1 << 3 = 8.
        s.ApplyCloudPatch("{\"ActiveLocationId\":\" location-3 \"}", null, true, 0, id => id == "location-3" ? 3 : 1);
        var only = Assert.Single(s.Locations);
        Assert.Equal(("location-3", 8, 3, 1), (only.LocationId, only.UnlockedWeaponMask, only.SelectedWeaponId, only.HighestDayUnlocked));
        Assert.Equal(("location-3", 3, 1), (s.ActiveLocationId, s.SelectedWeaponId, s.HighestDayUnlocked));
    }

    [Fact]
    public void AnAdoptedOldSchemaRunsTheMigrationAgain()
    {
        var s = SaveSystem.CreateNew();
        var server = new LocationProgress { LocationId = "location-1", ClaimedLevelRewardDayNumbers = [2, 24], AccountXpRewardedDayNumbers = [28] };
        // Source version 17 makes the migration run on the adopted data: days 24 and 28 become the
        // endless high marks, and the story flag ends up true although the patch says false.
        s.ApplyCloudPatch("{\"Gold\":100,\"MenuStoryCompleted\":false}", [server], true, 17);
        Assert.Equal(31, s.Version);
        Assert.Equal((24, 28), (s.HighestEndlessRewardDayClaimed, s.HighestEndlessXpDayRewarded));
        Assert.True(s.MenuStoryCompleted);
        Assert.Equal(100, s.Gold);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(40)]
    [InlineData(-3)]
    public void OtherSourceVersionsLeaveTheVersionAlone(int source)
    {
        var s = SaveSystem.CreateNew();
        s.ApplyCloudPatch("{\"MenuStoryCompleted\":false}", null, false, source);
        // The false survives, which shows that no migration ran for an unset, current, newer or
        // negative source version.
        Assert.False(s.MenuStoryCompleted);
        Assert.Equal(31, s.Version);
    }

    [Theory]
    [InlineData("{\"Gold\":")]
    [InlineData("[1]")]
    public void MalformedPatchJsonIsRaised(string json)
    {
        var s = SaveSystem.CreateNew();
        // Covers cut-off JSON and a root that isn't an object. ThrowsAny also accepts types
        // derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => s.ApplyCloudPatch(json, null, false, 0));
    }

    [Fact]
    public void GrantsAreKeptOnlyWhileUnboundAndReappliedOnce()
    {
        var s = SaveSystem.CreateNew();
        // Leaves room for one grant of 500 but not two, so the second must stop at int.MaxValue
        // instead of wrapping to a negative number.
        s.Gold = int.MaxValue - 600;
        s.SpecialDroneCount = -1;
        s.RecordUnboundGrant(new UnboundIapGrant { Sku = "gold_1", Gold = 500, Drones = 2, CardIds = ["c", "c", " "] });
        s.RecordUnboundGrant(new UnboundIapGrant { Sku = "gold_2", Gold = 500, Oil = -40, StarterPackBought = true });
        s.RecordUnboundGrant(null);
        s.CloudPlayerId = "p-1";
        // Not recorded, because the save now has a cloud player id; the null before it is ignored
        // as well.
        s.RecordUnboundGrant(new UnboundIapGrant { Gold = 1 });
        Assert.Equal(2, s.UnboundIapGrants.Count);

        int oil = s.Oil;
        s.ReapplyUnboundGrants();
        Assert.Equal(int.MaxValue, s.Gold);
        // The negative oil amount takes nothing away. Drones count up from 0 rather than -1, and
        // the repeated "c" gives two copies while the blank id gives none.
        Assert.Equal(oil, s.Oil);
        Assert.Equal(2, s.SpecialDroneCount);
        Assert.Equal(2, s.GetPowerupCardCount("c"));
        Assert.Single(s.PowerupCards);
        Assert.True(s.StarterPackBought);
        Assert.False(s.SpecialPackBought);
        // Emptying the list is what stops a second call from paying out again.
        Assert.Empty(s.UnboundIapGrants);
    }
}
