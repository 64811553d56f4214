/*
 * Checks the list of challenges LevelChallengeCatalog builds for a campaign day and how match
 * results move their progress in a save. Build turns a day, authored or generated, into an ordered
 * list that ends with a CompleteAll entry. RecordMatchFinished and RecordPlayerHostileDestroyed
 * then write progress under the challenge ids, and GetProgress, IsCompleted and CountCompleted
 * read it back against the same list. Because saved progress is keyed by id, building a day twice
 * has to give the same ids.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class LevelChallengeCatalogTests
{
    /// <summary>
    /// The hostile count includes the helicopters: 20 hostiles with 2 helicopters become 18 ships
    /// and 2 flyers. The helicopter count must therefore not exceed the hostile count, or the first
    /// entry would get a negative number.
    /// </summary>
    private static DayData AuthoredDay(int number, DayObjectiveType objective, bool boss, int hostiles, int helicopters, bool neutral = false)
    {
        var entries = new List<DayWaveEntry>
        {
            new() { Ship = new ShipData(), SpawnCount = hostiles - helicopters },
        };
        if (helicopters > 0) entries.Add(new DayWaveEntry { Ship = new ShipData { MovementMode = EnemyMovementMode.Flying }, SpawnCount = helicopters });
        // Four ships under a non-hostile flag, which must stay out of the hostile count. The day
        // 12 sample uses them and is still reckoned with 12 hostiles, not 16.
        if (neutral) entries.Add(new DayWaveEntry { Ship = new ShipData(), Flag = new FlagData { IsHostile = false }, SpawnCount = 4 });
        return new DayData { DayNumber = number, ObjectiveType = objective, IsBossLevel = boss, Entries = entries.ToArray() };
    }

    /// <summary>
    /// Joins type and target in list order, so a comparison also fails when the right challenges
    /// come in the wrong order.
    /// </summary>
    private static string Summary(IEnumerable<LevelChallengeDefinition> list) =>
        string.Join(" ", list.Select(d => $"{d.Type}:{d.Target}"));

    [Fact]
    public void DayOneAndTwo()
    {
        var day1 = LevelChallengeCatalog.Build(new DayData { DayNumber = 1 });
        // In the id, the second field is the day and the last is the target, so a changed target
        // also changes the key under which progress is saved.
        Assert.Equal(["lc1:1:0:1", "lc1:1:9:1"], day1.Select(d => d.Id));
        Assert.Equal("عملیات را با موفقیت تمام کنید", day1[0].Description);
        Assert.Equal(5, day1[0].RewardGold);
        Assert.Equal("همه چالشها را کامل کنید", day1[1].Description);
        Assert.Equal(10, day1[1].RewardGold);

        // This overload takes the day's number, objective and boss flag without a DayData. The
        // description shows the target in Persian digits with the Persian percent sign.
        var day2 = LevelChallengeCatalog.Build(2, DayObjectiveType.EliminateHostiles, false);
        Assert.Equal("ReachProgress:60 CompleteAll:1", Summary(day2));
        Assert.Equal("به ۶۰٪ پیشرفت برسید", day2[0].Description);
        // A null day is treated as day 1 and does not throw.
        Assert.Equal(LevelChallengeCatalog.Build((DayData?)null).Select(d => d.Id), day1.Select(d => d.Id));
    }

    /// <summary>
    /// The target of CompleteAll is the number of challenges before it, 2 on day 3 and 8 on day 25.
    /// On day 25 SinkHostiles asks for 36 although the day has 20 hostiles, so it has to be
    /// collected over more than one run.
    /// </summary>
    public static TheoryData<DayData, string> SampleDays => new()
    {
        { AuthoredDay(3, DayObjectiveType.EliminateHostiles, false, 9, 0), "CompleteWithoutEscapes:1 CompleteWithoutRevive:1 CompleteAll:2" },
        {
            AuthoredDay(25, DayObjectiveType.EliminateHostiles, true, 20, 2),
            "SinkBoss:1 CompleteWithoutRevive:1 SurviveSeconds:35 CompleteLevel:1 SinkHostiles:36 SinkHelicopters:2 AchieveKillStreak:5 SinkWithSpecialDrone:2 CompleteAll:8"
        },
        // Survival, 12 hostiles: order starts at (36 + 2) mod 13 = 12.
        {
            AuthoredDay(12, DayObjectiveType.Survival, false, 12, 0, neutral: true),
            "CompleteCleanRun:1 SurviveSeconds:40 FinishWithHealth:100 CompleteWithoutRevive:1 FinishWithAccuracy:45 CompleteAll:5"
        },
    };

    [Theory]
    [MemberData(nameof(SampleDays))]
    public void ChallengeListsOfSampleDays(DayData day, string expected)
    {
        Assert.Equal(expected, Summary(LevelChallengeCatalog.Build(day)));
    }

    [Fact]
    public void DayTwentyFiveTextsAndIds()
    {
        var list = LevelChallengeCatalog.Build(AuthoredDay(25, DayObjectiveType.EliminateHostiles, true, 20, 2));
        // The third field is not the position in the list: this entry sits at index 4 and has a 2
        // there.
        Assert.Equal("lc1:25:2:36", list[4].Id);
        Assert.Equal("۳۶ شناور دشمن را نابود کنید", list[4].Description);
        Assert.Equal("دستکم ۳۵ ثانیه دوام بیاورید", list[2].Description);
        Assert.Equal("کمبوی ۵ نابودی بسازید", list[6].Description);
        Assert.Equal(8, list[0].RewardGold);
        Assert.Equal(6, list[1].RewardGold);
        // A second build from an equal day must give the same ids in the same order, or saved
        // progress would no longer be found.
        Assert.Equal(list.Select(d => d.Id), LevelChallengeCatalog.Build(AuthoredDay(25, DayObjectiveType.EliminateHostiles, true, 20, 2)).Select(d => d.Id));
    }

    [Theory]
    // Generated standard convoy day: h = 14 mod 5 + 6 = 10, protected ships; walk starts at (42 + 6) mod 13 = 9.
    [InlineData(14, DayObjectiveType.ConvoyProtection, DayScenarioType.Standard,
        "SinkHostiles:21 AchieveKillStreak:4 SurviveSeconds:15 CompleteWithoutEscapes:1 CompleteCleanRun:1 CompleteAll:5")]
    // Open-ocean swarm day 7: start (21 + 10) mod 13 = 5 in the common order.
    [InlineData(7, DayObjectiveType.SpeedboatSwarm, DayScenarioType.OilRigDefense,
        "SinkWithSpecialDrone:2 FinishWithAccuracy:75 ReachProgress:50 CompleteAll:3")]
    // Needle order from (30 + 4) mod 13 = 8.
    [InlineData(10, DayObjectiveType.NeedleInTheFleet, DayScenarioType.OpenOceanCombat,
        "CompleteWithoutRevive:1 ReachProgress:80 SinkHostiles:16 CompleteLevel:1 CompleteAll:4")]
    public void GeneratedDays(int day, DayObjectiveType objective, DayScenarioType scenario, string expected)
    {
        // In these cases the walk through the 13 candidates starts at three times the day number
        // plus a number belonging to the objective, modulo 13. A change to either term, or to the
        // order of candidates, shifts the expected lists.
        Assert.Equal(expected, Summary(LevelChallengeCatalog.Build(day, objective, false, scenario)));
    }

    [Fact]
    public void GeneratedDayRecordAnalysesLikeTheOverloads()
    {
        // The record has no entries, so its hostile count has to come from the same generated rule
        // as the overload that takes plain values.
        var record = new DayData { DayNumber = 14, ObjectiveType = DayObjectiveType.ConvoyProtection, IsProcedurallyGenerated = true };
        Assert.Equal(Summary(LevelChallengeCatalog.Build(14, DayObjectiveType.ConvoyProtection, false)), Summary(LevelChallengeCatalog.Build(record)));
    }

    [Fact]
    public void SingleRunTargetRoundsSeventyPercentUp()
    {
        // 10 hostiles: 0.7 × 10 is exactly 7, which floating point would push up to 8.
        var day = AuthoredDay(30, DayObjectiveType.Survival, false, 10, 0);
        // Single also fails if the day has no such challenge or two of them, so the type's place
        // in the list is checked as well.
        var single = LevelChallengeCatalog.Build(day).Single(d => d.Type == LevelChallengeType.SinkHostilesSingleRun);
        Assert.Equal(7, single.Target);
    }

    [Fact]
    public void LostRunRaisesProgressButNeverCompletesTheLevel()
    {
        var save = new FakeSave();
        var day = AuthoredDay(25, DayObjectiveType.EliminateHostiles, true, 20, 2);
        var list = LevelChallengeCatalog.Build(day);
        string level = list.Single(d => d.Type == LevelChallengeType.CompleteLevel).Id;
        string survive = list.Single(d => d.Type == LevelChallengeType.SurviveSeconds).Id;

        // Seconds are cut down to whole ones, so 20.9 is stored as 20. The call returns true
        // because some progress rose, although the lost run leaves CompleteLevel at 0.
        Assert.True(LevelChallengeCatalog.RecordMatchFinished(save, day, false, 0.4f, 20.9f, 0.5f, true, true, true, 8, 3, 0.6f));
        Assert.Equal(0, save.GetLevelChallengeProgress(level));
        Assert.Equal(20, save.GetLevelChallengeProgress(survive));

        // The best run counts, not the sum: 20 and then 50 seconds give 50, not 70. The save keeps
        // the 50, while GetProgress reports no more than the target of 35.
        Assert.True(LevelChallengeCatalog.RecordMatchFinished(save, day, false, 0.5f, 50f, 0.5f, true, true, true, 4, 2, 0.6f));
        Assert.Equal(50, save.GetLevelChallengeProgress(survive));
        Assert.Equal(35, LevelChallengeCatalog.GetProgress(save, list.Single(d => d.Id == survive), list));

        // Nothing in this run beats the stored values, so the call returns false and the save
        // stays as it was.
        Assert.False(LevelChallengeCatalog.RecordMatchFinished(save, day, false, 0.1f, 10f, 0.5f, true, true, true, 1, 1, 0.6f));
        Assert.Equal(50, save.GetLevelChallengeProgress(survive));
    }

    [Fact]
    public void CompleteAllCountsChallengesFinishedInDifferentRuns()
    {
        var save = new FakeSave();
        var day = AuthoredDay(3, DayObjectiveType.EliminateHostiles, false, 9, 0);
        var list = LevelChallengeCatalog.Build(day);
        // CompleteAll comes last, and its progress is worked out from the other entries, which is
        // why the list is passed along with it.
        var all = list[^1];

        // Escapes in the first run, a revive in the second: each run completes one challenge.
        LevelChallengeCatalog.RecordMatchFinished(save, day, true, 1f, 60f, 1f, true, true, false, 9, 4, 0.9f);
        Assert.Equal(1, LevelChallengeCatalog.GetProgress(save, all, list));
        Assert.False(LevelChallengeCatalog.IsCompleted(save, all, list));
        LevelChallengeCatalog.RecordMatchFinished(save, day, true, 1f, 60f, 1f, true, false, true, 9, 4, 0.9f);
        // The second run fails the challenge the first one completed, yet both stay completed.
        // That brings CompleteAll to its target of 2, and CountCompleted gives 3 because it
        // includes CompleteAll itself.
        Assert.True(LevelChallengeCatalog.IsCompleted(save, all, list));
        Assert.Equal(2, save.GetLevelChallengeProgress(all.Id));
        Assert.Equal(3, LevelChallengeCatalog.CountCompleted(save, list));
        Assert.True(LevelChallengeCatalog.HasUnclaimedReward(save, list));
        // Rewards are claimed per id, CompleteAll included; the unclaimed flag drops once the ids
        // of the completed challenges are in the claimed set.
        foreach (var d in list) save.Claimed.Add(d.Id);
        Assert.False(LevelChallengeCatalog.HasUnclaimedReward(save, list));
    }

    [Fact]
    public void SinkingRecordsKillsAndNeverReportsAboveTarget()
    {
        var save = new FakeSave();
        var day = AuthoredDay(25, DayObjectiveType.EliminateHostiles, true, 20, 2);
        var list = LevelChallengeCatalog.Build(day);
        var sink = list.Single(d => d.Type == LevelChallengeType.SinkHostiles);
        var boss = list.Single(d => d.Type == LevelChallengeType.SinkBoss);
        var heli = list.Single(d => d.Type == LevelChallengeType.SinkHelicopters);
        var drone = list.Single(d => d.Type == LevelChallengeType.SinkWithSpecialDrone);

        // The 40 sinkings include 3 helicopters and 1 drone kill, and the boss follows as number
        // 41. Each call returns true, even past the target, because the save goes on counting.
        for (int i = 0; i < 40; i++) Assert.True(LevelChallengeCatalog.RecordPlayerHostileDestroyed(save, day, false, i < 3, i == 0));
        Assert.True(LevelChallengeCatalog.RecordPlayerHostileDestroyed(save, day, true, false, false));
        Assert.Equal(41, save.GetLevelChallengeProgress(sink.Id));
        // The stored count of 41 is cut to the target of 36 when read through GetProgress. The
        // helicopters work the same way, with 3 stored and 2 reported.
        Assert.Equal(36, LevelChallengeCatalog.GetProgress(save, sink, list));
        Assert.Equal(1, save.GetLevelChallengeProgress(boss.Id));
        Assert.Equal(3, save.GetLevelChallengeProgress(heli.Id));
        Assert.Equal(2, LevelChallengeCatalog.GetProgress(save, heli, list));
        Assert.Equal(1, save.GetLevelChallengeProgress(drone.Id));
        // One drone kill out of the two required is not enough.
        Assert.False(LevelChallengeCatalog.IsCompleted(save, drone, list));
    }

    [Fact]
    public void NothingWithoutSaveOrDay()
    {
        // Day 1 gives two entries, and list[1] is CompleteAll. Without a list there is nothing for
        // it to count, so its progress is 0. A missing save, day or challenge likewise yields
        // false or 0, not an exception.
        var list = LevelChallengeCatalog.Build(new DayData { DayNumber = 1 });
        Assert.False(LevelChallengeCatalog.RecordMatchFinished(null, new DayData(), true, 1, 1, 1, true, true, true, 1, 1, 1));
        Assert.False(LevelChallengeCatalog.RecordMatchFinished(new FakeSave(), null, true, 1, 1, 1, true, true, true, 1, 1, 1));
        Assert.False(LevelChallengeCatalog.RecordPlayerHostileDestroyed(null, new DayData(), true, true, true));
        Assert.Equal(0, LevelChallengeCatalog.GetProgress(null, list[0], list));
        Assert.Equal(0, LevelChallengeCatalog.GetProgress(new FakeSave(), list[1], null));
        Assert.False(LevelChallengeCatalog.IsCompleted(new FakeSave(), null, list));
    }
}
