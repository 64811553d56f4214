/*
 * Checks where the day puts its ships and how it sets their health, pays for them and counts them.
 * Most tests read the ships right after BattleBed.Create, which starts the day, and step the
 * engine only when later spawns, sinkings or bullets matter. Angle and Planar turn positions into
 * bearings and distances on the water plane for layouts around a rig or tanker. Zero spawn
 * intervals and exact offsets take the variation out of placement, so that positions can be
 * compared as plain numbers. Save values such as the difficulty tier are set before Create, since
 * ships spawned there already depend on them.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Day.DayContent;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>Where ships are placed, how strong they are, and how each spawned ship is counted.</summary>
public sealed class DayPlacementTests
{
    /// <summary>
    /// Bearing from one point to another on the X/Z plane, in degrees from +X towards +Z. Atan2
    /// gives -180 to 180, so negative results are moved up by a full turn: a target straight along
    /// -Z gives -90 and becomes 270.
    /// </summary>
    private static float Angle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(to.Z - from.Z, to.X - from.X) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>
    /// Leaves out Y, so a difference in height between hull, rig and spawn point does not count as
    /// distance.
    /// </summary>
    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void RepeatsOfALaneEntryStepOutToAlternateSides()
    {
        using var log = LogCapture.Start();
        // Ships that avoid each other also step clear of a crowded lane when they spawn.
        var hull = Patrol();
        hull.AvoidOtherShips = false;
        var entry = Entry(hull, count: 5);
        // With no interval all five ships are present as soon as the bed exists, so the positions
        // are read before any of them has sailed.
        entry.RepeatSpawnInterval = 0f;
        entry.RepeatSideSpacing = 5f;
        entry.UseExactSpawnOffset = true;
        entry.SpawnOffset = new Vector3(0f, 0f, 2f);
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.EliminateHostiles, entry));
        // The first ship sits at the offset of 2 and the repeats go 5 to one side, 5 to the other,
        // then 10 and 10: 2, 2 + 5, 2 - 5, 2 + 10, 2 - 10.
        Assert.Equal(new[] { 2f, 7f, -3f, 12f, -8f }, bed.Day.DayShips.Select(s => s.Transform.Position.Z).ToArray());
        Assert.All(bed.Day.DayShips, s => Assert.Equal(430f, s.Transform.Position.X));
    }

    [Fact]
    public void BothDirectionTrafficAlternatesAndWithoutAnOppositeOriginWarnsOnce()
    {
        using var log = LogCapture.Start();
        var entry = Entry(Patrol(), count: 3);
        entry.RepeatSpawnInterval = 0f;
        entry.UseExactSpawnOffset = true;
        var day = Plan(7, DayObjectiveType.EliminateHostiles, entry);
        day.TrafficMode = DayTrafficMode.BothDirections;
        using (var bed = BattleBed.Create(day, d =>
               {
                   var opposite = new GameObject("Opposite").Transform;
                   opposite.Position = new Vector3(60f, 15f, 0f);
                   d.oppositeWaveOrigin = opposite;
               }))
        {
            // Even repeats use the normal origin at X 430 and odd ones the opposite origin at 60,
            // so three ships give 430, 60, 430.
            Assert.Equal(new[] { 430f, 60f, 430f }, bed.Day.DayShips.Select(s => s.Transform.Position.X).ToArray());
        }
        // The same plan without an opposite origin still spawns all three ships, from the normal
        // side. The log spans both beds, so the warning may appear only once in the whole test.
        using (var bed = BattleBed.Create(day))
        {
            Assert.All(bed.Day.DayShips, s => Assert.Equal(430f, s.Transform.Position.X));
            Assert.Single(log.Warnings, w => w == "Day 7 selected left-side traffic, but DayManager has no Opposite Wave Origin assigned.");
        }
    }

    [Fact]
    public void OilRigAttackersComeFromEightDirectionsThreeStepsApartAlternatelyFurtherOut()
    {
        using var log = LogCapture.Start();
        var day = Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol()), Entry(Patrol()), Mission(Speedboat(), Hostile, MissionShipRole.RamBoat));
        day.ScenarioType = DayScenarioType.OilRigDefense;
        using var bed = BattleBed.Create(day, withRig: true);
        Assert.True(bed.Day.TryGetOilRigTargetPosition(out var rig, out float radius));
        var ships = bed.Day.DayShips.ToArray();
        Assert.Equal(3, ships.Length);
        // The eight directions are 45 degrees apart and each attacker moves on three of them: 45,
        // then 45 + 135 = 180, then 180 + 135 = 315.
        Assert.Equal(new[] { 45f, 180f, 315f }, ships.Select(s => MathF.Round(Angle(rig, s.Transform.Position))).ToArray());
        // Distances are measured from the rig's radius outwards. The second patrol stands 30
        // further out than the first, 280 against 250, while the ram boat has a closer ring of its
        // own at 165.
        Assert.Equal(new[] { radius + 250f, radius + 280f, radius + 165f }, ships.Select(s => MathF.Round(Planar(rig, s.Transform.Position), 2)).ToArray());
    }

    [Fact]
    public void RepairAttackersRingTheTankerAtAGoldenAngleStep()
    {
        using var log = LogCapture.Start();
        var day = Plan(3, DayObjectiveType.RepairAndEscape, Mission(Tanker(), Allied, MissionShipRole.RepairTanker), Entry(Patrol(), count: 2));
        // A long repair keeps the day open while the attackers arrive one after the other.
        day.OpenOceanMissions.RepairDurationSeconds = 60f;
        using var bed = BattleBed.Create(day);
        var tanker = bed.Day.DayShips.Single();
        Assert.Equal(bed.Day.GetMissionCenter().X, tanker.Transform.Position.X, 3);
        bed.Engine.StepUntil(() => bed.Day.DayShips.Count == 3, 200, 0.05f);
        var attackers = bed.Day.DayShips.Where(s => s.IsHostileFlag).ToArray();
        var t = tanker.Transform.Position;
        // The bearing is the attacker's number times 137.5 plus the day number times 31, wrapped
        // at 360. On day 3 that gives 137.5 + 93 = 230.5 for the first and 275 + 93 = 368, hence
        // 8, for the second. The day number turns the whole ring.
        Assert.Equal(new[] { (1 * 137.5f + 3 * 31f) % 360f, (2 * 137.5f + 3 * 31f) % 360f },
            attackers.Select(a => MathF.Round(Angle(t, a.Transform.Position), 1)).ToArray());
        // Distance is measured from the edge of the tanker's hull, so a larger tanker pushes the
        // ring outwards.
        Assert.All(attackers, a => Assert.Equal(tanker.PlanarHullRadius + 145f, Planar(t, a.Transform.Position), 2));
    }

    [Fact]
    public void InterceptionShipsLeaveFromTheRightEdgeOfTheZoneInTheirOwnLanes()
    {
        using var log = LogCapture.Start();
        var transport = Mission(Transport(), Hostile, MissionShipRole.EscapeTransport, 2);
        transport.RepeatSpawnInterval = 0f;
        transport.RepeatSideSpacing = 5f;
        transport.SpawnOffset = new Vector3(0f, 0f, 3f);
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.TransportInterception, transport));
        bed.Engine.StepUntil(() => bed.Day.DayShips.Count == 2, 100, 0.05f);
        var centre = bed.Day.GetMissionCenter();
        // The offset of 3 places the first lane. The second lies 8 further on, not the 5 set as
        // side spacing, so transports keep a wider gap than the entry asks for.
        Assert.Equal(new[] { (380f, centre.Z + 3f), (380f, centre.Z + 11f) },
            bed.Day.DayShips.Select(s => (s.Transform.Position.X, s.Transform.Position.Z)).ToArray());
    }

    [Fact]
    public void AMissionAnchorPutsTheCentreOfItsHullBoxOnTheMissionCentre()
    {
        using var log = LogCapture.Start();
        var commander = Commander();
        // The override names the template registered below under the same key, whose hull box is
        // deliberately off centre.
        commander.PrefabOverride = "command-hull";
        var day = Plan(1, DayObjectiveType.CommandShipHunt, Mission(commander, Hostile, MissionShipRole.CommandShip), Entry(Patrol()));
        using var bed = BattleBed.Create(day, templates: t =>
        {
            var hull = GameObject.CreateTemplate("Command Hull");
            var box = hull.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 12f);
            // The centre lies 5 along the hull's local Z. Scaled by 8 this becomes the 40 units by
            // which the ship has to stand back.
            box.Center = new Vector3(0f, 0f, 5f);
            t.Add("command-hull", hull.AddComponent<Ship>());
        });
        var ship = bed.Day.DayShips.Single(s => s.MissionRole == MissionShipRole.CommandShip);
        var centre = bed.Day.GetMissionCenter();
        // The hull is scaled by its type's (3, 1, 8) and faces -x, so its box centre sits 40 ahead along -x.
        Assert.Equal(centre.X + 40f, ship.Transform.Position.X, 3);
        Assert.Equal(centre.Z, ship.Transform.Position.Z, 3);
    }

    [Fact]
    public void ACommandShipTakesAtMostFourEscortsInSlotsOnAlternateSides()
    {
        using var log = LogCapture.Start();
        var day = Plan(1, DayObjectiveType.CommandShipHunt, Mission(Commander(), Hostile, MissionShipRole.CommandShip), Entry(Patrol(), count: 2));
        // The general limit of 10 is set well above four escorts, so that it cannot be what stops
        // the reinforcements.
        day.OpenOceanMissions.CommandMaxActiveHostiles = 10;
        day.OpenOceanMissions.CommandReinforcementSeconds = 1f;
        using var bed = BattleBed.Create(day);
        var commander = bed.Day.DayShips.Single(s => s.MissionRole == MissionShipRole.CommandShip);
        var escorts = bed.Day.DayShips.Where(s => s != commander).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, escorts.Select(e => e.CommandEscortSlot).ToArray());
        // The lane distance grows with half the commander's width as reported by PlanarHullSide.
        // Slot 0 lies on the +Z side, slot 1 mirrors it, and slot 2 returns to +Z another 28 out.
        float side = 10f + commander.PlanarHullSide + 12f;
        float cz = commander.Transform.Position.Z;
        Assert.Equal(new[] { cz + side, cz - side, cz + side + 28f }, escorts.Select(e => e.Transform.Position.Z).ToArray());
        Assert.All(escorts, e => Assert.Equal(362f + 10f + 12f, e.Transform.Position.X));

        bed.Engine.StepSeconds(3f, 0.05f);
        // Three escorts are there at the start. Three seconds at one reinforcement per second
        // could bring more, but only one joins: the commander plus four escorts make 5.
        Assert.Equal(5, bed.Day.DayShips.Count);
        Assert.Contains(log.Warnings, w => w.Contains("فرمانده نیروی کمکی فرستاد.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, a plan builder, the difficulty tier and the health expected of the
    /// first ship. The patrol's base of 80 shows in two rows: 80 * 1.5 = 120 and 80 * 0.5 = 40. The
    /// adaptive rows reach 90 at tier 2 on day 1 and also at tier 3 on day 25, so a higher tier
    /// does not mean more health on every day. The same cargo hull has 400 as a friendly and 1000
    /// as a convoy ship.
    /// </summary>
    public static TheoryData<string, Func<DayData>, int, int> HealthCases() => new()
    {
        { "hostile", () => { var d = Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol())); d.HostileHealthMultiplier = 1.5f; return d; }, 0, 120 },
        { "boss", () => { var d = Plan(1, DayObjectiveType.EliminateHostiles, Entry(Carrier())); d.HostileHealthMultiplier = 1.5f; d.BossHealthMultiplier = 2f; return d; }, 0, 2700 },
        { "adaptive", () => Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol())), 2, 90 },
        { "adaptive late", () => Plan(25, DayObjectiveType.EliminateHostiles, Entry(Patrol())), 3, 90 },
        { "entry", () => { var e = Entry(Patrol()); e.HealthMultiplier = 0.5f; return Plan(1, DayObjectiveType.EliminateHostiles, e); }, 0, 40 },
        { "friendly", () => Plan(1, DayObjectiveType.EliminateHostiles, Entry(Cargo(), Allied), Entry(Patrol())), 3, 400 },
        { "convoy", () => { var c = Entry(Cargo(), Allied); c.IsConvoyShip = true; return Plan(1, DayObjectiveType.ConvoyProtection, c, Entry(Patrol())); }, 0, 1000 },
        { "tanker", () => { var t = Mission(Tanker(), Allied, MissionShipRole.RepairTanker); t.HealthMultiplier = 3f; return Plan(1, DayObjectiveType.RepairAndEscape, t, Entry(Patrol())); }, 0, 450 },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void EachShipIsScaledForItsDayAndRole(string name, Func<DayData> plan, int adaptiveTier, int expectedHealth)
    {
        // The name only labels the case in the test output; the discard marks it as unread on
        // purpose.
        _ = name;
        using var log = LogCapture.Start();
        var save = SaveSystem.CreateNew();
        save.AdaptiveDifficultyTier = adaptiveTier;
        using var bed = BattleBed.Create(plan(), save: save);
        // Only the first ship is checked, so a new case must put the ship it is about in the
        // plan's first entry.
        Assert.Equal(expectedHealth, bed.Day.DayShips.First().MaxHealth);
    }

    /// <summary>
    /// All rows play day 1. With day 5 unlocked it counts as a replay and pays about three tenths,
    /// 239 * 0.3 = 71.7, hence 72. Tier 3 raises the first-time pay from 239 to 260.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 239)]
    [InlineData(5, 0, 72)]
    [InlineData(1, 3, 260)]
    public void SinkOilIsSharedOverTheDensityCutOnReplaysAndRaisedByTheRewardFactor(int highestDay, int adaptiveTier, int expectedOil)
    {
        using var log = LogCapture.Start();
        var day = Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol()), Entry(Patrol()), Entry(Carrier()));
        day.HostileDensityMultiplier = 1.5f;
        var save = SaveSystem.CreateNew();
        save.HighestDayUnlocked = highestDay;
        save.AdaptiveDifficultyTier = adaptiveTier;
        using var bed = BattleBed.Create(day, save: save);
        bed.PlayDefending(120f);
        Assert.True(bed.Day.DayCompleted);
        // Three planned ships at a density of 1.5 would be 4.5; the day sends 4.
        Assert.Equal(4, bed.Day.DayShips.Count);
        Assert.Equal(expectedOil, bed.Day.MatchOilDelta);
    }

    [Fact]
    public void ReinforcementsPayNeitherOilNorExperience()
    {
        using var log = LogCapture.Start();
        var day = Plan(1, DayObjectiveType.CommandShipHunt, Mission(Commander(), Hostile, MissionShipRole.CommandShip), Entry(Patrol(), count: 2));
        using var bed = BattleBed.Create(day);
        // The two planned patrols are ordinary ships; the third escort, added by the day, is
        // flagged as a reinforcement.
        Assert.Equal(new[] { false, false, true },
            bed.Day.DayShips.Where(s => s.MissionRole == MissionShipRole.None).Select(s => s.IsMissionReinforcement).ToArray());
        foreach (var ship in bed.Day.DayShips) ship.ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        bed.Engine.StepSeconds(3f, 0.05f);
        Assert.True(bed.Day.DayCompleted);
        // The commander pays 150 and each planned patrol 20, which makes 190. The experience below
        // likewise has three sinkings at 25 plus the win's 110, although four ships went down.
        Assert.Equal(150 + 2 * 20, bed.Day.MatchOilDelta);
        Assert.Equal(3 * 25 + 100 + 10, bed.Day.MatchXpDelta);
    }

    [Fact]
    public void AShipIsCountedOnceHoweverItsEventsArriveAndNotAtAllAfterTheDayStopped()
    {
        using var log = LogCapture.Start();
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.EliminateHostiles, Entry(Patrol(), count: 3, delay: 0f)));
        bed.Engine.StepUntil(() => bed.Day.DayShips.Count == 3, 200, 0.05f);
        var ships = bed.Day.DayShips.ToArray();
        ships[0].RetireMissionUnit();
        // The second call on the same ship must change nothing: one escape, two ships remaining.
        ships[0].RetireMissionUnit();
        Assert.Equal((1, 2), (bed.Day.HostileEscapedCount, bed.Day.RemainingShips));

        ships[1].ApplyPlayerWeaponDamage(100000f, PlayerKillSource.Missile);
        // A ship leaves the count only once it has sunk, so the test waits before checking the
        // remaining ship and the 25 experience.
        bed.Engine.StepSeconds(3f, 0.05f);
        Assert.Equal(1, bed.Day.RemainingShips);
        Assert.Equal(25, bed.Day.MatchXpDelta);

        // After the abort the last ship can still be retired, but the escape count has to stay at
        // 1.
        bed.Day.AbortDay();
        ships[2].RetireMissionUnit();
        Assert.Equal(1, bed.Day.HostileEscapedCount);
    }

    [Fact]
    public void EnemyBulletsHomeOnTheirShipAndThePoolGrowsWhenEveryBulletFlies()
    {
        using var log = LogCapture.Start();
        var convoy = Entry(Cargo(), Allied);
        convoy.IsConvoyShip = true;
        var template = GameObject.CreateTemplate("Tracer");
        // The patrol is held back for 30 seconds, so the convoy ship is the only one present and
        // the launched bullets are its only source of damage.
        using var bed = BattleBed.Create(Plan(1, DayObjectiveType.ConvoyProtection, convoy, Entry(Patrol(), delay: 30f)),
            d => d.enemyBulletPrefab = template);
        var ship = bed.Day.DayShips.Single();
        float health = ship.HealthNormalized * ship.MaxHealth;
        var from = ship.Transform.Position + new Vector3(0f, 0f, 40f);
        // No time passes between launches, so no bullet can land and be used again; all 17 need an
        // object of their own in the pool.
        for (int i = 0; i < 17; i++) Assert.True(bed.Day.TryLaunchConvoyEnemyBullet(from, ship, 2f));
        Assert.Equal(17, bed.Day.Transform.Children.Count(c => c.Name == "Tracer (Enemy Pool)"));
        bed.Engine.StepSeconds(1f, 0.05f);
        // The 17 hits of 2 take 34 health in total, although the ship may have moved since they
        // were fired. Spent bullets stay under the day's transform as inactive objects, ready for
        // reuse.
        Assert.Equal(health - 17 * 2f, ship.HealthNormalized * ship.MaxHealth, 3);
        Assert.All(bed.Day.Transform.Children.Where(c => c.Name == "Tracer (Enemy Pool)"), c => Assert.False(c.GameObject.ActiveSelf));
    }
}
