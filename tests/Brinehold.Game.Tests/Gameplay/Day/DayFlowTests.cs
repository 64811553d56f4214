/*
 * Follows a day through DayManager from its choice to its end, and checks the static rules for
 * spawn counts, speed and interception. A typical test edits the authored campaign before building
 * the bed, begins a day by its zero-based index, steps the engine, and then compares the save, the
 * commits and the analytics events. Nothing here sinks a ship, yet elimination days complete, so
 * these tests depend on the bed letting them finish. Each bed is disposed before the next is made.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>Which day starts, the set-up checks, the win's writes and rewards, revive, loss and abort.</summary>
public sealed class DayFlowTests
{
    /// <summary>
    /// The edit runs last, so it can override the two day numbers as well.
    /// </summary>
    private static SaveData SavedAt(int currentDay, int highestDay = 1, Action<SaveData>? edit = null)
    {
        var save = SaveSystem.CreateNew();
        save.CurrentDayNumber = currentDay;
        save.HighestDayUnlocked = highestDay;
        edit?.Invoke(save);
        return save;
    }

    private static LocationCatalog OpenOceanCatalog() => new()
    {
        Name = LocationCatalog.ResourceName,
        locations = [new LocationDefinition { locationId = "open-ocean-rig", missionTheme = LocationMissionTheme.OpenOceanOilRig }],
    };

    /// <summary>
    /// Day 2 is authored and is used as saved, while day 7 lies past the four authored days and is
    /// generated when endless days are on. With endless off, the start index decides instead: 9 is
    /// held to the last day, 4, and 1 gives day 2. In the open ocean even day 2 is generated.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0, false, 2, false)]
    [InlineData(7, true, 0, false, 7, true)]
    [InlineData(7, false, 9, false, 4, false)]
    [InlineData(7, false, 1, false, 2, false)]
    [InlineData(2, true, 0, true, 2, true)]
    public void TheSavedDayDecidesWhichDayStarts(int savedDay, bool endless, int startIndex, bool openOcean, int expectedDay, bool generated)
    {
        using var log = LogCapture.Start();
        using var bed = new DayTestBed(Campaign(), d =>
        {
            d.enableProceduralEndless = endless;
            d.startDayIndex = startIndex;
        }, SavedAt(savedDay, edit: s => { if (openOcean) s.ActiveLocationId = "open-ocean-rig"; }),
            openOcean ? OpenOceanCatalog() : null, autoStart: true);

        var day = bed.Day.CurrentDay!;
        Assert.Equal(expectedDay, day.DayNumber);
        Assert.Equal(generated, day.IsProcedurallyGenerated);
        // The save follows the day that really started, so a saved 7 becomes 4 or 2 when endless
        // days are off.
        Assert.Equal(expectedDay, bed.Save.CurrentDayNumber);
    }

    /// <summary>
    /// Each row holds a label, a plan factory, whether the bed gets a spawner, and the exact error.
    /// Most plans lack the one thing their objective needs: the convoy row has an allied cargo
    /// ship, but it is not marked as a convoy ship. The swarm row fails because the bed is given no
    /// location with a rig. The last row has a valid tanker entry and fails only for want of a
    /// prefab to spawn.
    /// </summary>
    public static TheoryData<string, Func<DayData>, bool, string> SetupFailures() => new()
    {
        { "no spawner", () => Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol())), false,
            "Day 1 cannot start: DayManager needs ShipSpawner reference for pooling." },
        { "no entries", () => Plan(1, DayObjectiveType.EliminateHostiles), true, "Day 1 has no wave entries." },
        { "convoy", () => Plan(1, DayObjectiveType.ConvoyProtection, Entry(Cargo(), Allied), Entry(Patrol())), true,
            "Convoy Protection Day 1 needs at least one friendly entry marked IsConvoyShip." },
        { "repair", () => Plan(1, DayObjectiveType.RepairAndEscape, Entry(Patrol())), true, "Day 1 needs exactly one friendly RepairTanker." },
        { "command", () => Plan(1, DayObjectiveType.CommandShipHunt, Entry(Patrol())), true, "Day 1 needs exactly one hostile CommandShip." },
        { "interception", () => Plan(1, DayObjectiveType.TransportInterception, Entry(Patrol())), true,
            "Day 1 needs at least one hostile EscapeTransport." },
        { "swarm", () => Plan(1, DayObjectiveType.SpeedboatSwarm, Entry(Patrol())), true,
            "Day 1 needs an oil-rig defense target on the active location." },
        { "unspawnable tanker", () => Plan(1, DayObjectiveType.RepairAndEscape,
                new DayWaveEntry { Ship = Tanker(), Flag = Allied, MissionRole = MissionShipRole.RepairTanker }), true,
            "Day 1 mission ship needs a Prefab Override or a ShipSpawner default prefab." },
    };

    [Theory]
    [MemberData(nameof(SetupFailures))]
    public void ADayThatFailsItsChecksIsReportedOnceAndCanStillBeLeft(string name, Func<DayData> plan, bool withSpawner, string error)
    {
        // The label only makes the case readable in the test results.
        _ = name;
        using var log = LogCapture.Start().ExpectError(".*");
        using var bed = new DayTestBed([Season(1, plan())], withSpawner: withSpawner, save: SavedAt(1));
        bed.Day.BeginDay(0);

        Assert.Equal(new[] { error }, log.Errors.ToArray());
        Assert.Contains(log.Warnings, w => w.Contains(bed.Day.daySetupFailedToast, StringComparison.Ordinal));
        Assert.False(bed.Day.DayRunning);
        Assert.False(bed.Day.DayCompleted);
        Assert.Equal(1, bed.Save.CurrentDayNumber);
        Assert.Empty(bed.Events("progression Start"));

        // The count is cleared so that only writes made after the failed start are seen. Neither
        // two seconds of frames, an abort nor a final loss may write, send an event or log the
        // error again, because the day never began.
        bed.ResetFlushCount();
        bed.Engine.StepSeconds(2f);
        bed.Day.AbortDay();
        bed.Day.FinalizeLoss();
        Assert.Equal(0, bed.FlushCount);
        Assert.Empty(bed.Events("progression"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AWinCommitsProgressRewardsAndExperienceAsOneWrite()
    {
        using var log = LogCapture.Start();
        var seasons = Campaign();
        var first = seasons[0].Days[0]!;
        first.CompletionOilBonus = 35;
        first.LevelReward = new LevelReward { Type = LevelRewardType.Gold, Amount = 25 };
        using var bed = new DayTestBed(seasons, save: SavedAt(1));
        var states = new List<string>();
        // The handler is attached before BeginDay, so it also catches the commit made at the
        // start. It records the save as it stands at each commit, so rewards split over several
        // writes would show up as extra or half-filled lines.
        bed.Manager.SaveCommitted += () =>
        {
            var s = bed.Save;
            states.Add($"day {s.CurrentDayNumber}/{s.HighestDayUnlocked} oil {s.Oil} gold {s.Gold} claimed {s.HasClaimedLevelReward(1)} xp {s.PlayerXp}");
        };
        int oil = bed.Save.Oil;
        int gold = bed.Save.Gold;
        int xp = bed.Save.PlayerXp;
        // A known starting count makes the expected 6 independent of what the settings held
        // before.
        StoredSettings.SetInt(RateUs.WinsKey, 5);

        bed.Day.BeginDay(0);
        bed.Engine.StepUntil(() => bed.Day.DayCompleted, 600);
        // The rate-us prompt counts the won day.
        Assert.Equal(6, StoredSettings.GetInt(RateUs.WinsKey));

        // The day's start is one commit; the progress, both rewards and the experience of the win reach the writer together, once.
        Assert.Equal(new[]
        {
            $"day 1/1 oil {oil} gold {gold} claimed False xp {xp}",
            $"day 2/2 oil {oil + 35} gold {gold + 25} claimed True xp {xp + 110}",
        }, states.ToArray());
        // The 110 is made up of 100 that a replay earns too and 10 that only the first win brings,
        // as the test of repeated wins shows.
        Assert.Equal(110, bed.Day.MatchXpDelta);
        Assert.Equal(1f, bed.Day.GetLevelProgress01());
        Assert.Contains("progression Complete EliminateHostiles Day_001 0", bed.Analytics.Events);
        Assert.Single(bed.Events("progression Start"));

        // A second call after the win changes nothing.
        states.Clear();
        bed.Day.CompleteDay();
        bed.Day.FinalizeLoss();
        Assert.Empty(states);
        Assert.Equal(6, StoredSettings.GetInt(RateUs.WinsKey));
    }

    /// <summary>
    /// Day 1 is a replay when the highest unlocked day is 3, and its 35 oil then shrinks to 10.
    /// Adaptive tier 3 raises both amounts, 35 to 38 and 10 to 11. The expected gain is the
    /// completion bonus alone, so the 20 oil that the patrol boat carries for sinking must not
    /// reach the save in this bed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 35)]
    [InlineData(3, 0, 10)]
    [InlineData(1, 3, 38)]
    [InlineData(3, 3, 11)]
    public void CompletionOilIsCutOnReplaysAndRaisedByTheRewardFactor(int highestDay, int adaptiveTier, int expectedOil)
    {
        using var log = LogCapture.Start();
        var seasons = Campaign();
        seasons[0].Days[0]!.CompletionOilBonus = 35;
        using var bed = new DayTestBed(seasons, save: SavedAt(1, highestDay, s => s.AdaptiveDifficultyTier = adaptiveTier));
        int before = bed.Save.Oil;
        bed.Day.BeginDay(0);
        bed.Engine.StepUntil(() => bed.Day.DayCompleted, 600);
        Assert.Equal(expectedOil, bed.Save.Oil - before);
    }

    [Fact]
    public void LevelRewardAndDayExperienceArePaidOnlyOnTheFirstWin()
    {
        using var log = LogCapture.Start();
        var seasons = Campaign();
        seasons[0].Days[0]!.LevelReward = new LevelReward { Type = LevelRewardType.Gold, Amount = 25 };
        using var bed = new DayTestBed(seasons, save: SavedAt(1));
        int gold = bed.Save.Gold;
        int xp = bed.Save.PlayerXp;
        // The same day is won twice in one bed. The first win pays 25 gold and 110 experience, and
        // the second pays 100 experience and no gold.
        for (int i = 0; i < 2; i++)
        {
            bed.Day.BeginDay(0);
            bed.Engine.StepUntil(() => bed.Day.DayCompleted, 600);
        }
        Assert.Equal(gold + 25, bed.Save.Gold);
        Assert.Equal(xp + 110 + 100, bed.Save.PlayerXp);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void WinningTheLastAuthoredDayMovesOnOnlyWithEndlessDays(bool endless, int expectedNext)
    {
        using var log = LogCapture.Start();
        var seasons = Campaign();
        // Day 4 is cut down to a single patrol boat, without the corvette and the carrier boss.
        // Only its place as the last authored day matters here.
        seasons[0].Days[3] = Plan(4, DayObjectiveType.EliminateHostiles, Entry(Patrol()));
        using var bed = new DayTestBed(seasons, d => d.enableProceduralEndless = endless, SavedAt(4, 4));
        bed.Day.BeginDay(3);
        bed.Engine.StepUntil(() => bed.Day.DayCompleted, 600);
        Assert.Equal(expectedNext, bed.Save.CurrentDayNumber);
        Assert.Equal(expectedNext, bed.Save.HighestDayUnlocked);
    }

    /// <summary>
    /// Returns a bed whose day 3 is already running with the given survival time; the caller has to
    /// dispose it. The save has day 3 unlocked and current, matching index 2.
    /// </summary>
    private static DayTestBed SurvivalBed(float seconds)
    {
        var seasons = Campaign();
        seasons[0].Days[2]!.SurvivalDurationSeconds = seconds;
        var bed = new DayTestBed(seasons, save: SavedAt(3, 3));
        bed.Day.BeginDay(2);
        return bed;
    }

    [Fact]
    public void ARevivedBaseLossResumesTheSameRunWhileAFailedObjectiveRestartsIt()
    {
        using var log = LogCapture.Start();
        using var bed = SurvivalBed(10f);
        bed.Engine.StepSeconds(4f);
        float left = bed.Day.SurvivalTimeRemaining;

        // False stands for a lost base and true for a failed objective. After a lost base the
        // clock goes on from where it stood, within one frame of 0.05 seconds. The result of
        // ResumeAfterRevive tells whether the day completed on resuming, so false is right here.
        bed.Day.SuspendForRevive(false);
        Assert.True(bed.Day.MissionSuspended);
        Assert.False(bed.Day.ResumeAfterRevive());
        Assert.True(bed.Day.DayRunning);
        Assert.InRange(bed.Day.SurvivalTimeRemaining, left - 0.05f, left);

        // The second call must not wipe out the failed objective noted by the first, so the clock
        // goes back to the full 10 seconds. The restart belongs to the same run and sends no
        // second start event.
        bed.Day.SuspendForRevive(true);
        bed.Day.SuspendForRevive(false);
        Assert.False(bed.Day.ResumeAfterRevive());
        Assert.True(bed.Day.DayRunning);
        Assert.InRange(bed.Day.SurvivalTimeRemaining, 9.9f, 10f);
        Assert.Single(bed.Events("progression Start"));

        // Slightly more than the full 10 seconds, since the restart threw away the first 4.
        bed.Engine.StepSeconds(10.5f);
        Assert.True(bed.Day.DayCompleted);
    }

    [Fact]
    public void AReviveAfterTheObjectiveWasMetCompletesTheDay()
    {
        using var log = LogCapture.Start();
        using var bed = SurvivalBed(2f);
        bed.Engine.StepSeconds(1f);
        bed.Day.SuspendForRevive(false);
        // One second was played and three more pass while suspended, which covers the 2 second
        // goal. Completion is held back until the revive, and progress stays at 0.99 so that the
        // day does not look finished.
        bed.Engine.StepSeconds(3f);
        Assert.False(bed.Day.DayCompleted);
        Assert.Equal(0.99f, bed.Day.GetLevelProgress01());

        Assert.True(bed.Day.ResumeAfterRevive());
        Assert.True(bed.Day.DayCompleted);
        // Once the day is complete there is nothing left to resume, so a repeated call answers
        // false.
        Assert.False(bed.Day.ResumeAfterRevive());
    }

    [Fact]
    public void AFinalLossCostsExperienceAndIsReportedOnceWhileAnAbortWritesNothing()
    {
        using var log = LogCapture.Start();
        using (var bed = SurvivalBed(30f))
        {
            bed.Save.PlayerXp = 500;
            bed.Engine.StepSeconds(1f);
            bed.Day.FinalizeLoss();
            // The repeated call must cost nothing more: experience falls from 500 to 400 once, not
            // to 300, and one fail event is sent. The current day stays 3, so the player can try
            // it again.
            bed.Day.FinalizeLoss();
            Assert.Equal(400, bed.Save.PlayerXp);
            Assert.False(bed.Day.DayRunning);
            Assert.Equal(new[] { "progression Fail Survival Day_003 0" }, bed.Events("progression Fail").ToArray());
            Assert.Equal(3, bed.Save.CurrentDayNumber);
        }
        using (var bed = SurvivalBed(30f))
        {
            bed.Engine.StepSeconds(1f);
            bed.ResetFlushCount();
            int events = bed.Analytics.Events.Count;
            bed.Day.AbortDay();
            Assert.False(bed.Day.DayRunning);
            Assert.Equal(0, bed.FlushCount);
            Assert.Equal(events, bed.Analytics.Events.Count);
            Assert.Equal(0, bed.Day.RemainingShips);
            // Stepping past the 30 second goal shows that the survival clock of an aborted day can
            // no longer complete it.
            bed.Engine.StepSeconds(31f);
            Assert.False(bed.Day.DayCompleted);
        }
    }

    /// <summary>
    /// At density 1.5 the first entry yields 1 and carries 0.5, the second reaches 2 and carries
    /// nothing, and the pattern repeats. Density 0.5 still yields one ship for each entry, so a low
    /// density does not empty a wave.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.5f, new[] { 1, 1, 1, 1 })]
    [InlineData(1.5f, new[] { 1, 2, 1, 2 })]
    [InlineData(2f, new[] { 2, 2, 2, 2 })]
    public void DensityCarriesItsFractionAcrossTheEntries(float density, int[] expected)
    {
        var day = Plan(1, DayObjectiveType.EliminateHostiles);
        day.HostileDensityMultiplier = density;
        float accumulator = 0f;
        // ToArray runs the four calls at once and in order. The accumulator is shared by them, so
        // evaluating the query a second time would go on from the carried value.
        var counts = Enumerable.Range(0, 4).Select(_ => DayManager.GetEntrySpawnCount(day, Entry(Patrol()), ref accumulator)).ToArray();
        Assert.Equal(expected, counts);

        // Bosses and friendly entries are never multiplied, and leave the carried fraction alone.
        Assert.Equal(1, DayManager.GetEntrySpawnCount(day, Entry(Carrier()), ref accumulator));
        Assert.Equal(3, DayManager.GetEntrySpawnCount(day, Entry(Cargo(), Allied, count: 3), ref accumulator));
    }

    /// <summary>
    /// The share of the adaptive excess is 0.35: a factor of 1.12 gives 1 + 0.12 × 0.35 = 1.042,
    /// and 0.82 with entry speed 2 gives 2 × (1 − 0.18 × 0.35) = 1.874. On day 25 it no longer
    /// counts. An entry speed of 0 or −1 is read as 1, while a tiny positive one such as 0.02 is
    /// raised to 0.1.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0f, 1.5f, 1.5f)]
    [InlineData(1, 1.12f, 0f, 1f, 1.042f)]
    [InlineData(25, 1.12f, 0f, 1f, 1f)]
    [InlineData(1, 1f, 0.02f, 1f, 0.1f)]
    [InlineData(1, 1f, -1f, 1f, 1f)]
    [InlineData(1, 0.82f, 2f, 1f, 1.874f)]
    public void HostileSpeedTakesTheDayAndAThirdOfTheAdaptiveExcessUntilDayTwenty(int dayNumber, float adaptive, float entrySpeed,
        float daySpeed, float expected)
    {
        var day = Plan(dayNumber, DayObjectiveType.EliminateHostiles);
        day.HostileSpeedMultiplier = daySpeed;
        var entry = Entry(Patrol());
        entry.SpeedMultiplier = entrySpeed;
        Assert.Equal(expected, DayManager.GetSpawnSpeedMultiplier(day, entry, adaptive), 3);

        // Friendly ships keep their entry's speed whatever the day.
        var friendly = Entry(Cargo(), Allied);
        friendly.SpeedMultiplier = 0.6f;
        Assert.Equal(0.6f, DayManager.GetSpawnSpeedMultiplier(day, friendly, adaptive));
    }

    [Fact]
    public void TheEnemyBulletPoolIsMadeOnceAndOnlyOilRigDaysTakeRigShots()
    {
        using var log = LogCapture.Start();
        var template = GameObject.CreateTemplate("Tracer");
        using var bed = new DayTestBed(Campaign(), d => d.enemyBulletPrefab = template);
        // The copies exist before any day begins, parented to the day manager and inactive until
        // they are needed.
        var copies = bed.Day.Transform.Children.Where(c => c.Name == "Tracer (Enemy Pool)").ToArray();
        Assert.Equal(16, copies.Length);
        Assert.All(copies, c => Assert.False(c.GameObject.ActiveSelf));
        bed.Day.BeginDay(0);
        Assert.False(bed.Day.TryLaunchOilRigEnemyBullet(System.Numerics.Vector3.Zero, 5f));
        Assert.False(bed.Day.TryLaunchConvoyEnemyBullet(System.Numerics.Vector3.Zero, null, 5f));
        // Both launches were refused because this is an elimination day. Had the prefab been the
        // reason, a warning would have named it.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("Enemy Bullet Prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void InterceptionIsAllowedFromDayThreeUnlessTheDaySwitchesItOff()
    {
        using var log = LogCapture.Start();
        // The property is static and is read before this bed exists, so a value left behind by an
        // earlier bed would show up here.
        Assert.True(DayManager.EnemyWeaponInterceptionAllowed);
        var seasons = Campaign();
        seasons[0].Days[3]!.DisableEnemyWeaponInterception = true;
        using var bed = new DayTestBed(seasons);
        // The arguments are indexes, so 1, 2 and 3 stand for days 2, 3 and 4. A new day can begin
        // while the last one is still running.
        bed.Day.BeginDay(1);
        Assert.False(DayManager.EnemyWeaponInterceptionAllowed);
        bed.Day.BeginDay(2);
        Assert.True(DayManager.EnemyWeaponInterceptionAllowed);
        bed.Day.BeginDay(3);
        Assert.False(DayManager.EnemyWeaponInterceptionAllowed);
        // The two chances are added and capped at 1: 0.7 + 0.5 gives 1, and 0.2 + 0.1 gives 0.3.
        Assert.Equal(1f, DayManager.GetEnemyWeaponInterceptChance(null, 0.7f, 0.5f));
        Assert.Equal(0.3f, DayManager.GetEnemyWeaponInterceptChance(null, 0.2f, 0.1f), 5);
    }
}
