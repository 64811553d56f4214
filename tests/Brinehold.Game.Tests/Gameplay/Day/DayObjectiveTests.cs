/*
 * Drives a single day through each kind of objective and checks how it ends, what it pays and what
 * it reports. A plan helper or Plan builds the day, BattleBed.Create starts it with a save from
 * Rich, and simulated time then passes through Idle, which leaves the ships alone, or
 * PlayDefending, which sinks hostiles except those its predicate spares. The checks read the
 * DayManager, the save or wallet, the analytics events and the captured log. LogCapture opens
 * before the bed, so messages from the day's start are caught and the bed is disposed first.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>
/// Every objective played from its plan to a win and to a loss with the real ship actors. Without a
/// HUD in the scene a failed objective ends the day at once; where only the HUD's base health can
/// lose a day, the test does what the lose screen would.
/// </summary>
public sealed class DayObjectiveTests
{
    /// <summary>
    /// Starting with 1000 oil and 1000 experience leaves room for deductions, so a loss shows up as
    /// an exact difference, such as 1000 - 100 = 900 after a plain defeat. The edit runs last and
    /// can override both values.
    /// </summary>
    private static SaveData Rich(Action<SaveData>? edit = null)
    {
        var save = SaveSystem.CreateNew();
        save.Oil = 1000;
        save.PlayerXp = 1000;
        edit?.Invoke(save);
        return save;
    }

    /// <summary>
    /// Suspends first and finalizes second. Without these calls the day would simply go on, because
    /// the DayManager does not end it over base health here. The argument is false for a final
    /// loss; the restart test passes true and then gets a fresh objective from ResumeAfterRevive.
    /// </summary>
    private static void LoseAsTheHudWould(DayManager day)
    {
        day.SuspendForRevive(false);
        day.FinalizeLoss();
    }

    /// <summary>
    /// Checks a failure the DayManager reached by itself. The messages are compared as a whole
    /// array, so a second failure line breaks the test just as a wrong text does, and the analytics
    /// event must be single too. The expected line begins with "Day 1", so the plan under test must
    /// be numbered 1.
    /// </summary>
    private static void AssertFailedWith(LogCapture log, DayTestBed bed, string text)
    {
        Assert.False(bed.Day.DayRunning);
        Assert.False(bed.Day.DayCompleted);
        Assert.Equal(new[] { "Day 1 objective failed: " + text }, log.Lines.Where(l => l.Message.Contains("objective failed", StringComparison.Ordinal)).Select(l => l.Message).ToArray());
        Assert.Single(bed.Events("progression Fail"));
    }

    [Fact]
    public void EliminationIsWonWhenEveryHostileIsGoneEvenAfterOneEscaped()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol()), Entry(Patrol(), delay: 1f)), save: Rich());
        Ship? spared = null;
        // The first ship offered is stored in spared and only that ship matches afterwards, so it
        // is left to escape while the other one is sunk.
        bed.PlayDefending(120f, s => (spared ??= s) == s);
        Assert.True(bed.Day.DayCompleted);
        Assert.Equal(1, bed.Day.HostileEscapedCount);
        Assert.Equal(0, bed.Day.RemainingShips);
        // The one sunk patrol pays 25 and the win pays 100 + 10, giving 135. The patrol that
        // escaped adds nothing.
        Assert.Equal(25 + 100 + 10, bed.Day.MatchXpDelta);
    }

    [Fact]
    public void EliminationIsLostWhenEscapesEmptyTheBase()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol(), count: 2)), save: Rich());
        // The test keeps the base health itself. Two equal patrols share two bars of 100, so an
        // escape costs 100 and the first one already takes the base from 100 to exactly 0.
        int baseHealth = 100;
        var watched = new HashSet<Ship>();
        bed.Idle(120f, () =>
        {
            foreach (var ship in bed.Day.DayShips)
            {
                // The condition is evaluated repeatedly while the day idles, and new ships can
                // appear in between. Add returns true only for a ship not seen before, so each
                // gets one handler; a second would subtract its damage twice.
                if (watched.Add(ship)) ship.Escaped += s => baseHealth -= bed.Day.GetUnauthorizedShipPassDamage(s, 100);
            }
            return baseHealth <= 0;
        });
        Assert.Equal(0, baseHealth);
        LoseAsTheHudWould(bed.Day);
        Assert.False(bed.Day.DayRunning);
        Assert.Contains("progression Fail EliminateHostiles Day_001 0", bed.Analytics.Events);
        Assert.Equal(1000 - 100, bed.Save.PlayerXp);
    }

    [Fact]
    public void SurvivalIsWonAtItsDeadlineWithShipsStillComing()
    {
        using var log = LogCapture.Start();
        var plan = Plan(1, DayObjectiveType.Survival, Entry(Patrol()), Entry(Patrol(), delay: 4f), Entry(Patrol(), delay: 40f));
        plan.SurvivalDurationSeconds = 12f;
        using var bed = BattleBed.Create(plan, save: Rich());
        bed.Idle(11f);
        Assert.True(bed.Day.DayRunning);
        // 11 of 12 seconds is about 0.92; the range allows for the size of the time steps.
        Assert.InRange(bed.Day.GetLevelProgress01(), 0.85f, 0.95f);
        bed.Idle(2f);
        Assert.True(bed.Day.DayCompleted);
        // The third entry was due after the deadline and never came.
        Assert.Equal(2, bed.Day.DayShips.Count);
    }

    [Fact]
    public void SurvivalIsLostWhenTheHudRunsOutOfBase()
    {
        using var log = LogCapture.Start();
        var plan = Plan(1, DayObjectiveType.Survival, Entry(Patrol(), count: 4));
        plan.SurvivalDurationSeconds = 200f;
        using var bed = BattleBed.Create(plan, save: Rich());
        bed.Idle(120f, () => bed.Day.HostileEscapedCount >= 4);
        Assert.Equal(4, bed.Day.HostileEscapedCount);
        // Four escapes do not end a survival day by themselves; without a HUD to drain the base it
        // keeps running until the loss is finalized below.
        Assert.True(bed.Day.DayRunning);
        LoseAsTheHudWould(bed.Day);
        Assert.Contains("progression Fail Survival Day_001 0", bed.Analytics.Events);
    }

    [Fact]
    public void EscapeDamageSharesTwoBarsByThreatOrAQuarterOfTheAverageOnSurvivalDays()
    {
        using var log = LogCapture.Start();
        // Both ships have the same speed and differ in health, 400 against 1, to set the extremes
        // around the patrol boat.
        var heavy = new ShipData { Name = "heavy", MaxHealth = 400, Speed = 16f };
        var weak = new ShipData { Name = "weak", MaxHealth = 1, Speed = 16f };
        foreach (var objective in new[] { DayObjectiveType.EliminateHostiles, DayObjectiveType.Survival })
        {
            var plan = Plan(1, objective, Entry(Patrol()), Entry(heavy), Entry(weak));
            plan.SurvivalDurationSeconds = 60f;
            using var bed = BattleBed.Create(plan, save: Rich());
            bed.Idle(5f, () => bed.Day.DayShips.Count == 3);
            var byName = bed.Day.DayShips.ToDictionary(s => s.Data!.Name);
            int[] damage = [.. new[] { "patrol-boat", "heavy", "weak" }.Select(n => bed.Day.GetUnauthorizedShipPassDamage(byName[n], 100))];
            // The values fit shares by health, rounded up. With a patrol health of 80 the total is
            // 481, so elimination gives 80 / 481 * 200 = 33.3, hence 34, then 167 and 1. On
            // survival days the average health of 160.3 is worth 25, so the patrol costs 80 /
            // 160.3 * 25 = 12.5, hence 13. The heavy ship would reach 63 that way but is held at
            // 35.
            Assert.Equal(objective == DayObjectiveType.Survival ? new[] { 13, 35, 1 } : new[] { 34, 167, 1 }, damage);
            // A base without health and a missing ship both give 0, so the minimum of 1 seen for
            // the weak ship does not apply to them.
            Assert.Equal(0, bed.Day.GetUnauthorizedShipPassDamage(byName["weak"], 0));
            Assert.Equal(0, bed.Day.GetUnauthorizedShipPassDamage(null, 100));
        }
    }

    /// <summary>
    /// One hostile hides between two neutral cargo ships, so the day turns on a single ship and a
    /// neutral is at hand to be struck.
    /// </summary>
    private static DayData NeedlePlan() => Plan(1, DayObjectiveType.NeedleInTheFleet,
        Entry(Cargo(), Neutral), Entry(Patrol(), Hostile, delay: 0.2f), Entry(Cargo(), Neutral, delay: 0.2f));

    [Fact]
    public void ANeedleDayIsWonBySinkingTheHostileAndStrikingANeutralCostsOilOnlyForStrikes()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(NeedlePlan(), save: Rich());
        bed.Idle(3f, () => bed.Day.DayShips.Count == 3);
        var neutral = bed.Day.DayShips.First(s => !s.IsHostileFlag);
        neutral.ApplyGunDamage(1f);
        // Gunfire on a neutral sets the violation flag but costs no oil. The missile strike below
        // costs 40, even at 1 damage, and neither stops the day from being won.
        Assert.True(bed.Day.NeutralViolated);
        Assert.Equal(0, bed.Day.MatchOilDelta);
        neutral.ApplyPlayerWeaponDamage(1f, PlayerKillSource.Missile);
        Assert.Equal(-40, bed.Day.MatchOilDelta);
        bed.PlayDefending(60f);
        Assert.True(bed.Day.DayCompleted);
    }

    [Fact]
    public void ANeedleDayFailsWhenItsHostileEscapes()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(NeedlePlan(), save: Rich());
        bed.Idle(120f);
        AssertFailedWith(log, bed, DayManager.HostileEscapedText);
        // AssertFailedWith compares against the constant itself and would still pass if its
        // wording changed, so the literal text is pinned here.
        Assert.Equal("ماموریت شکست خورد؛ کشتی دشمن فرار کرد.", DayManager.HostileEscapedText);
    }

    /// <summary>
    /// The convoy ship starts on the centre line and the two attackers at their exact offsets,
    /// which makes the lanes predictable enough to compare. An initial speed duration of 0 leaves
    /// no opening phase at a different speed.
    /// </summary>
    private static DayData ConvoyPlan()
    {
        var convoy = Entry(Cargo(), Allied);
        convoy.IsConvoyShip = true;
        convoy.SpawnAtCenterZ = true;
        convoy.UseExactSpawnOffset = true;
        var attacker = Entry(Patrol(), count: 2);
        attacker.UseExactSpawnOffset = true;
        var day = Plan(1, DayObjectiveType.ConvoyProtection, convoy, attacker);
        day.ConvoyInitialSpeedDurationSeconds = 0f;
        return day;
    }

    [Fact]
    public void AConvoyDayKeepsSendingAttackersInTheClearestLaneUntilTheConvoyIsSafe()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(ConvoyPlan(), save: Rich());
        // The plan holds only two attackers, so a third hostile afloat is one the day sent by
        // itself.
        bed.Idle(3.5f, () => bed.Day.AfloatHostiles().Count() == 3);
        float[] lanes = [.. bed.Day.DayShips.Where(s => s.IsHostileFlag).Select(s => s.Transform.Position.Z)];
        // The first two attackers take -16 and 16. The next goes to 0, the lane furthest from
        // both. Rounding absorbs small drift from sailing before the positions are read.
        Assert.Equal(new[] { -16f, 16f, 0f }, lanes.Select(z => MathF.Round(z)).ToArray());

        bed.PlayDefending(200f);
        Assert.True(bed.Day.DayCompleted);
        Assert.True(bed.Day.DayShips.Count(s => s.IsHostileFlag) >= 3);
        Assert.True(bed.Day.MatchXpDelta > 2 * 25 + 100);
    }

    [Fact]
    public void AConvoyDayFailsWhenTheConvoyShipSinksAndThePlayerSankItPaysExperience()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(ConvoyPlan(), save: Rich());
        bed.Idle(2f);
        var convoy = bed.Day.DayShips.Single(s => !s.IsHostileFlag);
        convoy.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        bed.Idle(5f);
        AssertFailedWith(log, bed, DayManager.ConvoyShipLostText);
        // Sinking the convoy ship with a player weapon costs 75 experience and the failed day
        // another 100, leaving 825.
        Assert.Equal(1000 - 75 - 100, bed.Save.PlayerXp);
        Assert.Equal("ماموریت شکست خورد؛ یکی از کشتی های کاروان نابود شد.", DayManager.ConvoyShipLostText);
    }

    private static DayData RepairPlan(float repairSeconds)
    {
        var day = Plan(1, DayObjectiveType.RepairAndEscape, Mission(Tanker(), Allied, MissionShipRole.RepairTanker), Entry(Patrol(), count: 2));
        day.OpenOceanMissions.RepairDurationSeconds = repairSeconds;
        return day;
    }

    [Fact]
    public void ARepairDayRepairsForAtLeastFiveSecondsThenWinsWhenTheTankerIsSafe()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(RepairPlan(2f), save: Rich());
        // The plan asks for 2 seconds but the repair takes at least 5. At 4.9 seconds progress is
        // 4.9 / 5 = 0.98 and the repair is still open; another 0.3 seconds carries it past 5.
        // Finishing the repair does not win the day yet, as the tanker must still get to safety.
        bed.PlayDefending(4.9f);
        Assert.False(bed.Day.RepairFinished);
        Assert.InRange(bed.Day.RepairProgress01, 0.9f, 0.99f);
        bed.PlayDefending(0.3f);
        Assert.True(bed.Day.RepairFinished);
        bed.PlayDefending(200f);
        Assert.True(bed.Day.DayCompleted);
    }

    [Fact]
    public void ARepairDayFailsOnceWhenTheTankerIsDestroyed()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(RepairPlan(30f), save: Rich());
        bed.Idle(1f);
        var tanker = bed.Day.DayShips.Single(s => !s.IsHostileFlag);
        Assert.Equal(MissionShipRole.RepairTanker, tanker.MissionRole);
        tanker.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        bed.Idle(4f);
        AssertFailedWith(log, bed, DayManager.TankerLostText);
        Assert.Equal("ماموریت شکست خورد؛ نفتکش نابود شد.", DayManager.TankerLostText);
    }

    /// <summary>
    /// One entry of four ram boats under the rig defence scenario, so the beds that use this plan
    /// are created with a rig for the boats to aim at.
    /// </summary>
    private static DayData SwarmPlan()
    {
        var day = Plan(1, DayObjectiveType.SpeedboatSwarm, Mission(Speedboat(), Hostile, MissionShipRole.RamBoat, 4));
        day.ScenarioType = DayScenarioType.OilRigDefense;
        return day;
    }

    [Fact]
    public void ASwarmDayIsWonWhenEveryBoatIsSunk()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(SwarmPlan(), save: Rich(), withRig: true);
        Assert.True(bed.Day.TryGetOilRigTargetPosition(out var rig, out _));
        Assert.Equal(250f, rig.X);
        bed.PlayDefending(120f);
        Assert.True(bed.Day.DayCompleted);
        Assert.Equal(4, bed.Day.DayShips.Count);
    }

    [Fact]
    public void RamBoatsThatReachTheRigRetireWithoutCountingAsEscapesAndTheHudEndsTheDay()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(SwarmPlan(), save: Rich(), withRig: true);
        // Stops at the first boat that no longer counts as remaining. Nobody defends, so that boat
        // got to the rig instead of being sunk.
        bed.Idle(60f, () => bed.Day.DayShips.Count > 0 && bed.Day.RemainingShips < bed.Day.DayShips.Count);
        Assert.True(bed.Day.DayRunning);
        // A boat spent on the rig is not an escape, and losing it neither wins nor fails the day.
        Assert.Equal(0, bed.Day.HostileEscapedCount);
        LoseAsTheHudWould(bed.Day);
        Assert.Contains("progression Fail SpeedboatSwarm Day_001 0", bed.Analytics.Events);
    }

    public static TheoryData<string> WinKinds => new() { "survival", "convoy", "command" };

    // The win screen does not stop time: ships already going down sink after the day ended. Their oil
    // is paid once, scaled like the rest of the day's, and counted in the oil the result shows.
    [Theory]
    [MemberData(nameof(WinKinds))]
    public void SinkOilIsPaidOnceAndShownOnTheResultWhenShipsSinkAfterTheWin(string kind)
    {
        using var log = LogCapture.Start();
        var plan = kind switch
        {
            "survival" => Plan(1, DayObjectiveType.Survival, Entry(Patrol(), count: 3)),
            "convoy" => ConvoyPlan(),
            _ => CommandPlan(),
        };
        plan.SurvivalDurationSeconds = 8f;
        // Without a completion bonus the day's oil comes from sinkings alone and can be compared
        // exactly.
        plan.CompletionOilBonus = 0;
        using var bed = BattleBed.Create(plan, save: Rich());
        int oilBefore = bed.Wallet.Oil;
        if (kind == "survival")
        {
            // Sunk a second before the deadline: the ship goes down after the win.
            bed.Idle(7f);
            var late = bed.Day.AfloatHostiles().First();
            late.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
            bed.Idle(2f);
            // The hit lands at 7 of 8 seconds and the check runs at 9, so the day is already won
            // while the ship is still going down. That overlap is what this case depends on.
            Assert.True(late.IsSinking && bed.Day.DayCompleted);
        }
        else
        {
            bed.PlayDefending(200f);
        }
        Assert.True(bed.Day.DayCompleted);
        // Read before the remaining sinkings finish. The 600 steps of 0.05 seconds below give them
        // 30 more seconds, in which the wallet must settle at exactly this amount.
        int shown = bed.Day.MatchOilDelta;
        for (int i = 0; i < 600; i++) bed.Engine.Step(0.05f);

        Assert.Equal(shown, bed.Wallet.Oil - oilBefore);
        // Guards against a match of 0 with 0. In the survival case one patrol sank, worth 20.
        Assert.True(shown > 0);
        if (kind == "survival") Assert.Equal(20, shown);
    }

    private static DayData CommandPlan() =>
        Plan(1, DayObjectiveType.CommandShipHunt, Mission(Commander(), Hostile, MissionShipRole.CommandShip), Entry(Patrol(), count: 2));

    [Fact]
    public void ACommandHuntIsWonOnceTheCommanderAndTheEscortsStillAfloatAreGone()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(CommandPlan(), save: Rich());
        bed.Idle(0.5f);
        // The commander and two planned patrols make three; the fourth ship is an escort the day
        // adds at the start.
        Assert.Equal(4, bed.Day.DayShips.Count);
        Assert.True(bed.Day.HasObjectiveTimer);
        var commander = bed.Day.DayShips.Single(s => s.MissionRole == MissionShipRole.CommandShip);
        commander.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        // The commander counts as destroyed at the moment of the fatal hit, and the objective
        // timer ends with it. RemainingShips is checked 2.5 seconds later, after the sinking, when
        // it has gone from 4 to 3.
        Assert.True(bed.Day.CommandDestroyed);
        Assert.False(bed.Day.HasObjectiveTimer);
        bed.Idle(2.5f);
        Assert.Equal(3, bed.Day.RemainingShips);
        bed.PlayDefending(120f);
        Assert.True(bed.Day.DayCompleted);
        // Still four ships in total, so no reinforcement was sent once the commander was gone.
        Assert.Equal(4, bed.Day.DayShips.Count);
    }

    [Fact]
    public void ARestartedObjectiveStartsAfreshButKeepsWhatWasPaid()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(CommandPlan(), save: Rich());
        bed.Idle(0.5f);
        var first = bed.Day.DayShips.Single(s => s.MissionRole == MissionShipRole.CommandShip);
        first.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        bed.Idle(2.5f);
        Assert.True(bed.Day.CommandDestroyed);
        int oil = bed.Save.Oil;
        Assert.Equal(150, bed.Day.MatchOilDelta);

        bed.Day.SuspendForRevive(true);
        // ResumeAfterRevive returns false here although the day runs again: the objective was
        // restarted from its beginning, with four new ships and a living commander.
        Assert.False(bed.Day.ResumeAfterRevive());

        Assert.True(bed.Day.DayRunning);
        Assert.False(bed.Day.CommandDestroyed);
        Assert.Equal(0, bed.Day.MatchOilDelta);
        // The day's own tally goes back to 0, but the 150 oil for the first commander stays in the
        // save. The restart is also not reported as a second start.
        Assert.Equal(oil, bed.Save.Oil);
        Assert.Equal(4, bed.Day.DayShips.Count);
        Assert.Single(bed.Day.DayShips, s => s.MissionRole == MissionShipRole.CommandShip && !s.IsSinking);
        Assert.Single(bed.Events("progression Start"));
    }

    [Fact]
    public void ACommandHuntFailsWhenTheCommanderEscapes()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(CommandPlan(), save: Rich());
        bed.Idle(0.5f);
        // Retiring the commander counts as its escape and fails the day within the call, so no
        // time has to pass before the checks.
        bed.Day.DayShips.Single(s => s.MissionRole == MissionShipRole.CommandShip).RetireMissionUnit();
        AssertFailedWith(log, bed, DayManager.CommanderEscapedText);
        Assert.Equal("ماموریت شکست خورد؛ فرمانده فرار کرد.", DayManager.CommanderEscapedText);
    }

    private static DayData InterceptionPlan() =>
        Plan(1, DayObjectiveType.TransportInterception, Mission(Transport(), Hostile, MissionShipRole.EscapeTransport, 2), Entry(Patrol(), count: 2, delay: 0.3f));

    [Fact]
    public void AnInterceptionIsWonWhenTheTransportsSinkAndTheEscortsLeave()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(InterceptionPlan(), save: Rich());
        bed.Idle(5f, () => bed.Day.DayShips.Count == 4);
        // Four ships are out but only the two transports count as remaining; escorts do not hold
        // up the objective.
        Assert.Equal(2, bed.Day.RemainingShips);
        // The predicate spares the escorts, so they leave unharmed and the day must be won without
        // sinking them.
        bed.PlayDefending(60f, s => s.MissionRole != MissionShipRole.EscapeTransport);
        Assert.True(bed.Day.DayCompleted);
        Assert.Empty(bed.Day.AfloatHostiles());
    }

    [Fact]
    public void AnInterceptionFailsWhenATransportEscapes()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(InterceptionPlan(), save: Rich());
        bed.Idle(120f);
        AssertFailedWith(log, bed, DayManager.TransportEscapedText);
        Assert.Equal("ماموریت شکست خورد؛ یکی از کشتیهای هدف فرار کرد.", DayManager.TransportEscapedText);
    }
}
