/*
 * Pins the open ocean calendar, in which nine missions fill each cycle of nine days. Cycle 0 runs
 * them in slot order and later cycles reorder them, while hostile counts, durations and transports
 * grow with the cycle up to a limit. The tests recognise a mission by its title, which SlotOf
 * turns into a slot number, and the other per-slot tables are checked against that. The last two
 * tests cover OpenOceanMissionSettings.ForDay, which applies the same growth to configured values.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class OpenOceanMissionScheduleTests
{
    /// <summary>
    /// The position in this array is the slot number, so the order must match the missions of days
    /// 1 to 9.
    /// </summary>
    private static readonly string[] s_titles =
    [
        "دفاع از سکوی نفتی", "ضد حمله دریایی", "اسکورت در اقیانوس", "محاصره سکوی نفتی", "یورش فراساحلی",
        "تعمیر زیر آتش", "هجوم قایقها", "شکار فرمانده", "جلوگیری از فرار",
    ];

    /// <summary>
    /// A title missing from the table gives -1, which matches none of the expected slots.
    /// </summary>
    private static int SlotOf(int day) => Array.IndexOf(s_titles, OpenOceanMissionSchedule.GetTitle(day));

    /// <summary>
    /// Cycle 1, for example, covers days 10 to 18.
    /// </summary>
    private static int[] CycleSlots(int cycle) =>
        Enumerable.Range(cycle * 9 + 1, 9).Select(SlotOf).ToArray();

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(1, new[] { 5, 7, 3, 8, 2, 6, 4, 0, 1 })]
    [InlineData(2, new[] { 7, 1, 4, 2, 5, 3, 8, 6, 0 })]
    [InlineData(3, new[] { 6, 5, 2, 1, 4, 7, 0, 8, 3 })]
    [InlineData(4, new[] { 8, 3, 7, 4, 5, 1, 6, 2, 0 })]
    public void CycleOrders(int cycle, int[] slots)
    {
        // The orders are written out because a day must give the same mission on each run; a
        // change to the reordering shows up here.
        Assert.Equal(slots, CycleSlots(cycle));
    }

    [Fact]
    public void NoMissionRepeatsAcrossASeamAndEveryCycleHoldsAllNine()
    {
        // Starts at 1 because cycle 0 has no day before it. Day cycle * 9 is the last day of the
        // cycle before, and its mission must differ from the first one of this cycle.
        for (int cycle = 1; cycle < 60; cycle++)
        {
            var slots = CycleSlots(cycle);
            Assert.Equal(Enumerable.Range(0, 9), slots.Order());
            Assert.NotEqual(SlotOf(cycle * 9), slots[0]);
        }
    }

    [Fact]
    public void CachedCycleDoesNotChangeAnswers()
    {
        var third = CycleSlots(3);
        // Reading another cycle in between would expose an answer kept from the wrong cycle.
        var first = CycleSlots(1);
        Assert.Equal(third, CycleSlots(3));
        Assert.Equal(first, CycleSlots(1));
    }

    [Theory]
    [InlineData(0, 0, 0, 2.5f, 2)]
    [InlineData(-7, 0, 0, 2.5f, 2)]
    [InlineData(1, 0, 0, 2.5f, 2)]
    [InlineData(9, 8, 0, 4f, 6)]
    [InlineData(10, 5, 1, 4.5f, 7)]
    [InlineData(19, 7, 2, 5f, 5)]
    [InlineData(55, -1, 6, 7f, -1)]
    public void SampleDays(int day, int slot, int cycle, float shotDamage, int hostiles)
    {
        // A slot or hostile count of -1 in the data means that it is not checked for that day.
        if (slot >= 0) Assert.Equal(slot, SlotOf(day));
        // The cycle is (day - 1) / 9, so day 9 is still in cycle 0 and day 10 opens cycle 1. Zero
        // and negative days answer like day 1.
        Assert.Equal(cycle, OpenOceanMissionSchedule.GetCycle(day));
        Assert.Equal(shotDamage, OpenOceanMissionSchedule.GetEnemyShotDamage(day));
        if (hostiles >= 0) Assert.Equal(hostiles, OpenOceanMissionSchedule.GetHostileCount(day));
    }

    [Theory]
    [InlineData(0, new[] { 4, 5, 5, 6, 7, 6, 12, 5, 6 })]
    [InlineData(1, new[] { 4, 6, 6, 7, 8, 7, 13, 5, 7 })]
    [InlineData(4, new[] { 6, 7, 7, 9, 10, 9, 18, 5, 9 })]
    [InlineData(8, new[] { 8, 10, 10, 12, 14, 12, 24, 5, 12 })]
    [InlineData(20, new[] { 8, 10, 10, 12, 14, 12, 24, 5, 12 })]
    public void HostileCountsBySlotAndCycle(int cycle, int[] bySlot)
    {
        for (int day = cycle * 9 + 1; day <= cycle * 9 + 9; day++)
        {
            // Day 1 is gentler than its slot, with 2 hostiles instead of the 4 listed for slot 0.
            if (day == 1) continue;
            // The expected counts are ordered by slot, not by day. They fit the cycle 0 count
            // times the length multiplier, rounded: slot 6 in cycle 4 gives 12 * 1.48 = 17.76, so
            // 18. Slot 7 stays at 5, and cycle 20 equals cycle 8 because growth has stopped.
            Assert.Equal(bySlot[SlotOf(day)], OpenOceanMissionSchedule.GetHostileCount(day));
        }
    }

    [Fact]
    public void SlotTablesAgree()
    {
        // All days here lie in cycle 0, where the slot is day - 1, so day 6 reads slot 5 of each
        // table.
        Assert.Equal(DayObjectiveType.RepairAndEscape, OpenOceanMissionSchedule.GetObjective(6));
        Assert.Equal(DayScenarioType.OpenOceanRescue, OpenOceanMissionSchedule.GetScenario(6));
        Assert.Equal(DayTrafficMode.RightToLeft, OpenOceanMissionSchedule.GetTrafficMode(6));
        Assert.True(OpenOceanMissionSchedule.IsBossDay(5));
        Assert.False(OpenOceanMissionSchedule.IsBossDay(4));
        Assert.Equal(DayObjectiveType.SpeedboatSwarm, OpenOceanMissionSchedule.GetObjective(7));
        Assert.Equal(DayScenarioType.OilRigDefense, OpenOceanMissionSchedule.GetScenario(7));
        Assert.Equal(DayObjectiveType.TransportInterception, OpenOceanMissionSchedule.GetObjective(9));
        Assert.Equal(DayTrafficMode.LeftToRight, OpenOceanMissionSchedule.GetTrafficMode(2));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1.12f)]
    [InlineData(73, 1.96f)]
    [InlineData(82, 1.96f)]
    public void LengthMultiplierAndSurvival(int day, float multiplier)
    {
        // Each cycle adds 0.12, up to cycle 8: day 73 gives 1 + 8 * 0.12 = 1.96, and day 82 in
        // cycle 9 stays there. Survival is 65 seconds times this, so 72.8 on day 10.
        Assert.Equal(multiplier, OpenOceanMissionSchedule.GetLengthMultiplier(day), 5);
        Assert.Equal(65f * multiplier, OpenOceanMissionSchedule.GetSurvivalDurationSeconds(day), 3);
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(27, 2, 2)]
    [InlineData(28, 2, 3)]
    [InlineData(55, 2, 4)]
    [InlineData(500, 2, 4)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 9, 4)]
    public void ForDayAddsTransportsUpToFour(int day, int configured, int expected)
    {
        var settings = new OpenOceanMissionSettings { TransportCount = configured };
        // Every three full cycles add one transport: day 28 is in cycle 3 and gives 2 + 1, day 55
        // in cycle 6 gives 2 + 2. The result is kept between 1 and 4.
        Assert.Equal(expected, settings.ForDay(day).TransportCount);
        // ForDay must leave the configured object alone; otherwise repeated calls would add up.
        Assert.Equal(configured, settings.TransportCount);
    }

    [Fact]
    public void ForDayScalesDurationsAndCommandHealth()
    {
        // All three values lie below their minimums of 5, 0.1 and 1. The minimum is applied before
        // scaling: 2 becomes 5 and then 5.6, whereas scaling first would give 2.24 and end at 5.
        var settings = new OpenOceanMissionSettings { RepairDurationSeconds = 2f, CommandHealthMultiplier = 0f, TransportDepartureIntervalSeconds = 0.5f };
        var scaled = settings.ForDay(10);
        Assert.Equal(5f * 1.12f, scaled.RepairDurationSeconds, 4);
        Assert.Equal(0.1f * 1.12f, scaled.CommandHealthMultiplier, 4);
        Assert.Equal(1.12f, scaled.TransportDepartureIntervalSeconds, 4);
        Assert.Equal(settings.SwarmBurstSize, scaled.SwarmBurstSize);
        Assert.NotSame(settings, scaled);
    }
}
