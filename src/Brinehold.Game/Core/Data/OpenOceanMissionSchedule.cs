/*
 * Turns a day number into that day's mission. The getters map the day to a slot from 0 to 8
 * through GetSlot and read parallel tables at that slot, while GetCycle drives the growth of
 * hostile counts, survival time and shot damage. Shuffle orders the later cycles, and _cachedOrder
 * keeps the last one used. Days below 1 count as day 1.
 */
namespace Brinehold.Core;

/// <summary>
/// The nine missions of the open-ocean location, played in cycles of nine days: the first cycle in
/// table order, every later one in an order shuffled from the cycle number, the same on every device.
/// </summary>
public static class OpenOceanMissionSchedule
{
    public const int CycleLength = 9;

    /// <summary>
    /// The tables here share one slot index, so a mission's entries must stay at the same position
    /// in each, with CycleLength entries per table.
    /// </summary>
    private static readonly string[] s_titles =
    [
        "دفاع از سکوی نفتی",
        "ضد حمله دریایی",
        "اسکورت در اقیانوس",
        "محاصره سکوی نفتی",
        "یورش فراساحلی",
        "تعمیر زیر آتش",
        "هجوم قایقها",
        "شکار فرمانده",
        "جلوگیری از فرار",
    ];

    private static readonly DayObjectiveType[] s_objectives =
    [
        DayObjectiveType.EliminateHostiles,
        DayObjectiveType.EliminateHostiles,
        DayObjectiveType.ConvoyProtection,
        DayObjectiveType.Survival,
        DayObjectiveType.EliminateHostiles,
        DayObjectiveType.RepairAndEscape,
        DayObjectiveType.SpeedboatSwarm,
        DayObjectiveType.CommandShipHunt,
        DayObjectiveType.TransportInterception,
    ];

    private static readonly DayScenarioType[] s_scenarios =
    [
        DayScenarioType.OilRigDefense,
        DayScenarioType.OpenOceanCombat,
        DayScenarioType.OpenOceanConvoy,
        DayScenarioType.OilRigDefense,
        DayScenarioType.OpenOceanCombat,
        DayScenarioType.OpenOceanRescue,
        DayScenarioType.OilRigDefense,
        DayScenarioType.OpenOceanCommandHunt,
        DayScenarioType.OpenOceanInterception,
    ];

    private static readonly DayTrafficMode[] s_traffic =
    [
        DayTrafficMode.RightToLeft,
        DayTrafficMode.LeftToRight,
        DayTrafficMode.RightToLeft,
        DayTrafficMode.BothDirections,
        DayTrafficMode.BothDirections,
        DayTrafficMode.RightToLeft,
        DayTrafficMode.BothDirections,
        DayTrafficMode.BothDirections,
        DayTrafficMode.RightToLeft,
    ];

    private static readonly int[] s_baseHostiles = [4, 5, 5, 6, 7, 6, 12, 5, 6];

    // The order of the last cycle asked for, published as one object so that a reader on another
    // thread (tests run in parallel) never sees one cycle's number with another cycle's slots.
    private sealed record CycleOrder(int Cycle, int[] Slots);

    /// <summary>
    /// Cycle -1 matches no real cycle, so the first lookup past day 9 computes an order.
    /// </summary>
    private static CycleOrder _cachedOrder = new(-1, new int[CycleLength]);

    /// <summary>
    /// Days 1 to 9 give cycle 0, day 10 gives 1.
    /// </summary>
    public static int GetCycle(int dayNumber) => (Math.Max(1, dayNumber) - 1) / CycleLength;

    /// <summary>
    /// Grows by 0.12 per cycle and stops at cycle 8: day 10 gives 1.12, day 73 and later 1.96.
    /// </summary>
    public static float GetLengthMultiplier(int dayNumber) => 1f + 0.12f * Math.Min(GetCycle(dayNumber), 8);

    private static bool IsKnownSlot(int slot) => slot >= 0 && slot < CycleLength;

    public static DayObjectiveType GetObjective(int dayNumber)
    {
        int slot = GetSlot(dayNumber);
        return IsKnownSlot(slot) ? s_objectives[slot] : DayObjectiveType.EliminateHostiles;
    }

    public static DayScenarioType GetScenario(int dayNumber)
    {
        int slot = GetSlot(dayNumber);
        return IsKnownSlot(slot) ? s_scenarios[slot] : DayScenarioType.OpenOceanCombat;
    }

    public static DayTrafficMode GetTrafficMode(int dayNumber)
    {
        int slot = GetSlot(dayNumber);
        return IsKnownSlot(slot) ? s_traffic[slot] : DayTrafficMode.BothDirections;
    }

    public static string GetTitle(int dayNumber)
    {
        int slot = GetSlot(dayNumber);
        return IsKnownSlot(slot) ? s_titles[slot] : s_titles[4];
    }

    /// <summary>
    /// Slot 4 is day 5 in the first cycle; later its day moves with the shuffle.
    /// </summary>
    public static bool IsBossDay(int dayNumber) => GetSlot(dayNumber) == 4;

    public static int GetHostileCount(int dayNumber)
    {
        int slot = GetSlot(dayNumber);
        // Slot 7 keeps 5 hostiles in every cycle, bypassing the growth below.
        if (slot == 7) return 5;
        int baseCount = IsKnownSlot(slot) ? s_baseHostiles[slot] : s_baseHostiles[4];
        // Only the very first day is eased to 2; slot 0 in later cycles starts from 4.
        if (slot == 0 && Math.Max(1, dayNumber) == 1) baseCount = 2;
        float scaled = baseCount * GetLengthMultiplier(dayNumber);
        int count = (int)MathF.Round(scaled, MidpointRounding.ToEven);
        // Slot 6 has its own ceiling because 12 × 1.96 = 23.52 rounds to 24, which the limit of 20
        // would cut.
        return Math.Min(count, slot == 6 ? 32 : 20);
    }

    public static float GetSurvivalDurationSeconds(int dayNumber) => 65f * GetLengthMultiplier(dayNumber);

    /// <summary>
    /// Days up to 1 give 2.5 and days 2 to 9 give 4; each cycle then adds 0.5 until 7 is reached at
    /// day 55.
    /// </summary>
    public static float GetEnemyShotDamage(int dayNumber) =>
        dayNumber < 2 ? 2.5f : MathF.Min(7f, 4f + 0.5f * GetCycle(dayNumber));

    private static int GetSlot(int dayNumber)
    {
        int i = Math.Max(1, dayNumber) - 1;
        int cycle = i / CycleLength;
        if (cycle == 0) return i % CycleLength;
        // Read the field once, so the cycle check and the slot lookup use the same object even if
        // another thread replaces it meanwhile.
        var cached = _cachedOrder;
        if (cached.Cycle != cycle)
        {
            var order = Shuffle(cycle);
            var previous = Shuffle(cycle - 1);
            // Stops one mission falling on two consecutive days across a cycle boundary. The
            // previous cycle's own swap can be ignored, since it touches only positions 0 and 1,
            // not the last one compared here.
            if (order[0] == previous[CycleLength - 1]) (order[0], order[1]) = (order[1], order[0]);
            cached = new CycleOrder(cycle, order);
            _cachedOrder = cached;
        }
        return cached.Slots[i % CycleLength];
    }

    private static int[] Shuffle(int cycle)
    {
        var order = new int[CycleLength];
        for (int k = 0; k < CycleLength; k++) order[k] = k;
        if (cycle == 0) return order;

        // Seeded from the cycle alone, with wrapping arithmetic, so results repeat everywhere.
        // Changing the constants, shifts or loop order would reassign the missions of days after
        // 9.
        uint s = unchecked((uint)cycle * 747796405u + 2891336453u);
        for (int i = CycleLength - 1; i >= 1; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            // Picks from 0 to i inclusive, so an entry may stay in place; swapping keeps each slot
            // exactly once per cycle.
            int j = (int)(s % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }
}
