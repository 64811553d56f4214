/*
 * Pins down the random stream and the generated days built from it. The builder tests pass a
 * seeded stream by reference to one entry builder and check order, spacing and delays. The later
 * tests build whole days through DayManager or a bare ProceduralDayGenerator and check that the
 * same day comes out the same again. Changing the number or order of draws in a builder therefore
 * changes the generated days, even where these ranges still hold.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.Gameplay.Day;

public sealed class DayGeneratorTests
{
    [Fact]
    public void TheRandomStreamIsXorshift32AndAZeroSeedStartsFromItsReplacement()
    {
        var random = new DayManager.ProceduralRandom(0);
        Assert.Equal(new uint[] { 1085196063u, 2447379481u, 2618286376u, 1701901981u },
            new[] { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() });

        // Ranges of one value or less answer without drawing, so they leave the stream where it was.
        var a = new DayManager.ProceduralRandom(0);
        // The upper bound is exclusive, so Next(3, 4) can only be 3. An empty range such as (5, 5)
        // returns its lower bound.
        Assert.Equal(0, a.Next(1));
        Assert.Equal(5, a.Next(5, 5));
        Assert.Equal(3, a.Next(3, 4));
        Assert.Equal(1085196063u, a.NextUInt());

        var b = new DayManager.ProceduralRandom(0);
        // Each bounded draw uses up one raw value, in order. The first leaves remainder 0 by 7,
        // the second leaves 8 by 11 and so gives 3, and the low 24 bits of the third give about
        // 1.124 between 1 and 3.
        Assert.Equal((int)(1085196063u % 7u), b.Next(7));
        Assert.Equal(-5 + (int)(2447379481u % 11u), b.Next(-5, 6));
        Assert.Equal(1f + 2f * ((2618286376u & 0xFFFFFF) / 16777215f), b.NextFloat(1f, 3f), 5);
    }

    /// <summary>
    /// The sum may overflow into negative numbers, which are valid seeds, so the result must not
    /// depend on checked arithmetic.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1517743389)]
    [InlineData(7, 31, -548271419)]
    [InlineData(0, 0, 1597463007)]
    public void TheSeedCombinesSeasonAndDayInWrappingArithmetic(int season, int day, int expected) =>
        Assert.Equal(expected, DayManager.ProceduralRandom.SeedFor(season, day));

    [Fact]
    public void TenConvoyAttackersComeInWavesOfFourThreeAndThreeCentredOnTheLane()
    {
        var random = new DayManager.ProceduralRandom(42);
        var entries = ProceduralDayGenerator.BuildConvoyEntries(Cargo(), Patrol(), [Hostile], [Allied], 10, ref random);

        Assert.Equal(11, entries.Count);
        var convoy = entries[0];
        Assert.True(convoy.IsConvoyShip && convoy.SpawnAtCenterZ && convoy.UseExactSpawnOffset);
        Assert.Same(Allied, convoy.Flag);
        Assert.Equal(0.6f, convoy.SpeedMultiplier);
        // Places in a wave lie 16 apart around 0: four ships take −24, −8, 8 and 24, and three
        // take −16, 0 and 16. Every attacker has a delay of 0, so the split into waves is read
        // from the offsets. The convoy entry comes first and is skipped.
        float[] xs = entries.Skip(1).Select(e => e.SpawnOffset.X).ToArray();
        Assert.Equal(new[] { -24f, -8f, 8f, 24f, -16f, 0f, 16f, -16f, 0f, 16f }, xs);
        Assert.All(entries.Skip(1), e => Assert.Equal((0f, 16f, 0.12f), (e.SpawnDelayAfterPrevious, e.RepeatSideSpacing, e.RepeatSpawnInterval)));
    }

    [Fact]
    public void TwoTransportsAmongSevenHostilesSailAtMinusAndPlusFifteenWithThreeAndTwoEscorts()
    {
        var settings = new OpenOceanMissionSettings { TransportCount = 2, TransportDepartureIntervalSeconds = 6f };
        var random = new DayManager.ProceduralRandom(7);
        var transport = Cargo();
        var boat = Patrol();
        var entries = ProceduralDayGenerator.BuildOpenOceanMissionEntries(DayObjectiveType.TransportInterception, null, boat, null, transport,
            [Hostile], [Allied], 7, settings, ref random);

        // Two of the seven hostiles are transports, which leaves five escorts, three for the first
        // and two for the second. Escorts alternate 12 above and 12 below their transport, so −15
        // gives −3, −27, −3 and 15 gives 27, 3. The second transport's delay is the departure
        // interval of 6 from the settings.
        Assert.Equal(
            new[] { ("T", -15f, 0.75f), ("E", -3f, 0.35f), ("E", -27f, 0.35f), ("E", -3f, 0.35f),
                    ("T", 15f, 6f), ("E", 27f, 0.35f), ("E", 3f, 0.35f) },
            entries.Select(e => (e.MissionRole == MissionShipRole.EscapeTransport ? "T" : "E", e.SpawnOffset.Z, e.SpawnDelayAfterPrevious)).ToArray());
        Assert.All(entries.Where(e => e.MissionRole == MissionShipRole.None), e => Assert.Equal((0.8f, 0.85f), (e.HealthMultiplier, e.SpeedMultiplier)));
    }

    [Fact]
    public void TheNeedleLineHidesThreeHostilesNeverAtItsEnds()
    {
        // The hostiles' places are drawn at random, so the rule is checked over 39 seeds rather
        // than one.
        for (int seed = 1; seed < 40; seed++)
        {
            var random = new DayManager.ProceduralRandom(seed);
            var entries = ProceduralDayGenerator.BuildNeedleEntries(Patrol(), [Hostile], [Neutral], 6, 3, ref random);
            Assert.Equal(9, entries.Count);
            Assert.Equal(3, entries.Count(e => e.IsHostile));
            Assert.False(entries[0].IsHostile);
            Assert.False(entries[^1].IsHostile);
            for (int i = 0; i < entries.Count; i++)
            {
                // Nine ships stand 18 apart around the middle one, index 4, from −72 to 72, each
                // moved by at most 2.
                Assert.InRange(entries[i].SpawnOffset.X, (i - 4) * 18f - 2f, (i - 4) * 18f + 2f);
                if (i > 0) Assert.InRange(entries[i].SpawnDelayAfterPrevious, 0.12f, 0.2f);
            }
            Assert.Equal(0.45f, entries[0].SpawnDelayAfterPrevious);
        }
    }

    [Fact]
    public void ABossDayPutsItsBossThreeFromTheEndAndCapsTheFlyers()
    {
        var hostiles = new List<ShipData> { Patrol(), Helicopter(), Corvette() };
        var bosses = new List<ShipData> { Carrier() };
        var random = new DayManager.ProceduralRandom(99);
        var entries = ProceduralDayGenerator.BuildProceduralEntries(hostiles, bosses, [Hostile], 10, true, 0, true, ref random);

        Assert.Equal(10, entries.Count);
        // With ten entries, three from the end is index 7. The list of bosses holds a single
        // carrier, and it may appear only once.
        Assert.True(entries[7].Ship!.IsBossUnit);
        Assert.Single(entries, e => e.Ship!.IsBossUnit);
        Assert.True(entries.Count(e => e.Ship!.MovementMode == EnemyMovementMode.Flying) <= 2);
        // Dividing by the lane width of 4.5 keeps ships within five lanes of the centre, or 22.5
        // either way.
        Assert.All(entries, e => Assert.InRange(e.SpawnOffset.Z / 4.5f, -5f, 5f));
        Assert.Equal(0.45f, entries[0].SpawnDelayAfterPrevious);
        Assert.All(entries.Skip(1), e => Assert.InRange(e.SpawnDelayAfterPrevious, 1.05f, 2.15f));
    }

    /// <summary>
    /// Gives the generator something of each kind it draws on: hostile ships, a flyer, a boss, and
    /// neutral and allied flags. Each call builds new objects, so editing one result leaves the
    /// others alone.
    /// </summary>
    private static SeasonData[] RichCampaign()
    {
        var patrol = Patrol();
        var corvette = Corvette();
        return
        [
            Season(1,
                Plan(1, DayObjectiveType.EliminateHostiles, Entry(patrol), Entry(Helicopter())),
                Plan(2, DayObjectiveType.NeedleInTheFleet, Entry(Cargo(), Neutral), Entry(corvette, Hostile)),
                Plan(3, DayObjectiveType.ConvoyProtection, Entry(Cargo(), Allied), Entry(patrol)),
                Plan(4, DayObjectiveType.EliminateHostiles, Entry(corvette), Entry(Carrier()))),
        ];
    }

    [Fact]
    public void EndlessSeasonDaysFollowTheirSlotsAndRebuildIdentically()
    {
        using var log = LogCapture.Start();
        using var bed = new DayTestBed(RichCampaign());
        var day = bed.Day;

        // Day 4 is authored, so nothing is generated for it; the first generated day is 5.
        Assert.Null(day.BuildProceduralDay(4, false, null));

        var convoy = day.BuildProceduralDay(5, false, null)!;
        Assert.Equal(DayObjectiveType.ConvoyProtection, convoy.ObjectiveType);
        Assert.True(convoy.Entries[0].IsConvoyShip);
        Assert.True(convoy.ForceStraightShipPaths);

        var survival = day.BuildProceduralDay(8, false, null)!;
        Assert.Equal(DayObjectiveType.Survival, survival.ObjectiveType);
        Assert.InRange(survival.Entries.Length, 10, 15);
        Assert.Equal(120f, survival.SurvivalDurationSeconds);
        // The first entry's delay is left out, and the rest add up to 85 seconds give or take 15
        // percent, about 72 to 98. The last ship is thus sent well before the 120 seconds are
        // over.
        float window = survival.Entries.Skip(1).Sum(e => e.SpawnDelayAfterPrevious);
        Assert.InRange(window, 85f * 0.85f, 85f * 1.15f);

        var boss = day.BuildProceduralDay(9, false, null)!;
        Assert.True(boss.IsBossLevel);
        Assert.True(boss.Entries.Length >= 8);
        Assert.True(boss.Entries[Math.Max(2, boss.Entries.Length - 3)].Ship!.IsBossUnit);

        var again = day.BuildProceduralDay(9, false, null)!;
        Assert.Equal(Describe(boss), Describe(again));
        Assert.Equal(boss.HostileHealthMultiplier, again.HostileHealthMultiplier);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Generated Day 9: season 2, player power ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGeneratorBuildsDaysWithoutAScene()
    {
        var seasons = RichCampaign();
        // Each call makes a new generator over the same seasons, with neither a save nor upgrade
        // data.
        ProceduralDayGenerator Generator() => new(SeasonProgression.BuildDaySequence(seasons), seasons, null, save: null, resolveUpgradeData: null);

        var generator = Generator();
        Assert.Null(generator.Build(4, false, null));
        // A refused day leaves the player power unset; it is filled in by the first day that is
        // really built.
        Assert.Null(generator.PlayerPower);

        var convoy = generator.Build(5, false, null)!;
        Assert.Equal(DayObjectiveType.ConvoyProtection, convoy.ObjectiveType);
        Assert.NotNull(generator.PlayerPower);
        Assert.NotNull(generator.Missions);

        var boss = generator.Build(9, false, null)!;
        Assert.True(boss.IsBossLevel);
        // This generator has not built day 5 first, so equal results show that a day does not
        // depend on what was built before it.
        var again = Generator().Build(9, false, null)!;
        Assert.Equal(Describe(boss), Describe(again));
        Assert.Equal(boss.HostileHealthMultiplier, again.HostileHealthMultiplier);
    }

    /// <summary>
    /// Floats are written in round-trip form, so even the smallest difference shows. The health
    /// multiplier is not part of the text and is compared separately.
    /// </summary>
    private static string Describe(DayData day) => string.Join(";", day.Entries.Select(e =>
        $"{e.Ship!.Name}|{e.Flag?.Name}|{e.SpawnDelayAfterPrevious:R}|{e.SpawnOffset.X:R},{e.SpawnOffset.Z:R}|{e.MissionRole}"));

    [Fact]
    public void OpenOceanDayOneIsGentleAndBorrowsTheAuthoredReward()
    {
        using var bed = new DayTestBed(RichCampaign());
        // This day comes from a second campaign, not the one in the bed, so its reward can reach
        // the result only through the argument.
        var authored = RichCampaign()[0].Days[0]!;
        authored.LevelReward = new LevelReward { Type = LevelRewardType.Gold, Amount = 25 };
        authored.CompletionOilBonus = 77;
        authored.GrantsMapReward = true;

        // The true flag generates a day even for number 1, which the authored campaign already
        // covers.
        var day = bed.Day.BuildProceduralDay(1, true, authored)!;
        Assert.InRange(day.HostileHealthMultiplier, 0.35f, 0.7f);
        Assert.Same(authored.LevelReward, day.LevelReward);
        Assert.Equal(77, day.CompletionOilBonus);
        Assert.True(day.GrantsMapReward);
        Assert.True(day.DisableEnemyWeaponInterception);
        Assert.Equal(OpenOceanMissionSchedule.GetScenario(1), day.ScenarioType);
    }

    [Fact]
    public void AFailedBuildLeavesTheRunningGeneratedDayAlone()
    {
        using var log = LogCapture.Start();
        using var bed = new DayTestBed(RichCampaign());
        // BeginDayNumber takes the day's number, not its index as BeginDay does.
        bed.Day.BeginDayNumber(7);
        var running = bed.Day.CurrentDay!;
        Assert.True(running.IsProcedurallyGenerated && bed.Day.DayRunning);

        // Seasons without any hostile ship cannot generate a day.
        bed.Day.seasonSequence = [Season(1, Plan(1, DayObjectiveType.EliminateHostiles, Entry(Cargo(), Allied)))];
        bed.Day.BeginDayNumber(8);

        // The new day has to be built before the running one is given up, otherwise a failed build
        // would leave no day at all.
        Assert.Same(running, bed.Day.CurrentDay);
        Assert.True(bed.Day.DayRunning);
        Assert.Contains("Endless campaign needs at least one hostile ShipData in the authored seasons.", log.Warnings);
        Assert.Contains("Day 8 could not be resolved.", log.Warnings);
    }
}
