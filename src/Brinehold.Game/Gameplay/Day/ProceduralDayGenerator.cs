/*
 * Turns a day number into a full DayData by choosing an objective, filling a list of ship entries
 * and then scaling hostile health to a budget. Build drives it all: it gathers ships and flags
 * from the authored days, checks that the objective has the ships it needs, and hands one entry
 * builder the work. The budget comes from measured combat power, and dividing it by the raw health
 * of the built fleet gives the health multiplier, so entries must exist before that step. One
 * seeded random sequence runs through the builders by ref, which makes the order of draws part of
 * the result.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>
/// Builds the plan of a generated day (past the last authored day, or any day of the open-ocean
/// rig location) from the ships and flags the authored days use. Pure content building: it reads
/// the seasons and days it is given, the save and the weapon tables, and touches no scene, so it
/// runs without one. Deterministic for a given day, season and catalog.
/// </summary>
public sealed class ProceduralDayGenerator
{
    /// <summary>
    /// Source of the ships and flags that generated days may use. A null day, or one without
    /// entries, is skipped when the catalog is collected.
    /// </summary>
    private readonly DayData[] _activeDaySequence;
    /// <summary>
    /// Individual seasons may be null; the atmosphere lookup steps over them.
    /// </summary>
    private readonly SeasonData?[] _activeSeasonSequence;
    private readonly SeasonAtmosphereProfile? fallbackAtmosphere;
    private readonly SaveData? _save;
    private readonly Func<WeaponType, WeaponUpgradeData?>? _resolveUpgradeData;

    /// <summary>
    /// The arrays are kept by reference, so a later change to their contents shows up in the next
    /// Build.
    /// </summary>
    public ProceduralDayGenerator(DayData[] days, SeasonData?[] seasons, SeasonAtmosphereProfile? fallbackAtmosphere, SaveData? save,
        Func<WeaponType, WeaponUpgradeData?>? resolveUpgradeData, OpenOceanMissionSettings? missions = null)
    {
        Missions = missions;
        _activeDaySequence = days;
        _activeSeasonSequence = seasons;
        this.fallbackAtmosphere = fallbackAtmosphere;
        _save = save;
        _resolveUpgradeData = resolveUpgradeData;
    }

    /// <summary>The open-ocean mission settings; a build that needs them and was given none makes the defaults.</summary>
    public OpenOceanMissionSettings? Missions { get; private set; }

    /// <summary>The player's combat power the last build measured (from the save and the weapon tables); null until one got that far.</summary>
    public float? PlayerPower { get; private set; }

    /// <summary>
    /// Non-null working copy of the last measured power, used for the bonus and the log line;
    /// PlayerPower publishes the same number.
    /// </summary>
    private float _proceduralPlayerPower;

    /// <summary>The plan of day <paramref name="dayNumber"/>, or null when none is generated for it.</summary>
    public DayData? Build(int dayNumber, bool openOceanOilRig, DayData? authoredSource)
    {
        // The rig location generates a plan for any day number, while the endless campaign starts
        // only after the last authored day, which is why the null return below tests endless
        // first.
        bool endless = !openOceanOilRig;
        if (endless && dayNumber <= SeasonProgression.GetLastDayNumber(_activeSeasonSequence)) return null;

        var hostiles = new List<ShipData>();
        var bosses = new List<ShipData>();
        var hostileFlags = new List<FlagData>();
        var friendlyFlags = new List<FlagData>();
        var friendlyShips = new List<ShipData>();
        CollectProceduralCatalog(hostiles, bosses, hostileFlags, friendlyFlags, friendlyShips);
        // Boss hulls stand in when the authored days hold no ordinary hostile. The random picks
        // further down index into this list, so it must not be empty past this point.
        if (hostiles.Count == 0)
        {
            if (bosses.Count == 0)
            {
                Log.Warning("Endless campaign needs at least one hostile ShipData in the authored seasons.");
                return null;
            }
            hostiles.AddRange(bosses);
        }

        var objective = endless
            ? SeasonProgression.GetEndlessObjectiveType(_activeSeasonSequence, dayNumber)
            : OpenOceanMissionSchedule.GetObjective(dayNumber);

        // Both power figures below are measured over this same time, which keeps them comparable.
        // It stays tied to the objective chosen here, even if that later falls back to
        // elimination.
        float combatSeconds = GetProceduralCombatSeconds(objective);
        if (!endless) combatSeconds *= OpenOceanMissionSchedule.GetLengthMultiplier(dayNumber);

        var resolveUpgradeData = _resolveUpgradeData;
        var save = _save;
        _proceduralPlayerPower = WeaponUpgradeData.CalculatePlayerCombatPower(save, resolveUpgradeData, combatSeconds);
        PlayerPower = _proceduralPlayerPower;
        float progression = WeaponUpgradeData.CalculateProgressionCombatPower(dayNumber, resolveUpgradeData, combatSeconds);
        int seasonNumber = SeasonProgression.GetSeasonNumberForDay(_activeSeasonSequence, dayNumber, 1);

        // The health budget rests on the expected progression, at least 500, and not on the
        // player's real power. A stronger player adds a quarter of the surplus, capped at a
        // quarter of the floor: with a floor of 1000, power 1800 adds 200 and power 5000 adds 250.
        // A weaker player adds 0, so the budget does not drop below the floor.
        float floor = MathF.Max(500f, progression);
        float bonus = Math.Clamp((_proceduralPlayerPower - floor) * 0.25f, 0f, floor * 0.25f);

        int slot;
        bool boss;
        if (endless)
        {
            // Position within the season, counted from 0, so the fifth day (d = 4) and any later
            // one is a boss day. The subtraction is done in long so that extreme day numbers
            // cannot overflow before the clamp to 0..4.
            long d = (long)dayNumber - SeasonProgression.GetSeasonFirstDayNumber(_activeSeasonSequence, dayNumber);
            boss = d > 3;
            slot = (int)Math.Clamp(d, 0, 4);
        }
        else
        {
            // Rig days run in cycles of nine: day 1 gives slot 0, day 9 gives slot 8 and day 10
            // starts again at 0. Day numbers below 2 also give 0, which keeps the remainder from
            // going negative.
            slot = (dayNumber >= 2 ? dayNumber - 1 : 0) % 9;
            boss = OpenOceanMissionSchedule.IsBossDay(dayNumber);
        }

        ShipData? needleShip = objective == DayObjectiveType.NeedleInTheFleet ? FindNeedleShip(hostiles, dayNumber) : null;
        ShipData? convoyShip = null;
        ShipData? attacker = null;
        if (objective == DayObjectiveType.ConvoyProtection)
        {
            convoyShip = FindConvoyShip(friendlyShips, hostiles);
            attacker = FindSmallAttackShip(hostiles);
        }
        // Defaults are created once and kept in the property, so later builds and outside readers
        // see the same settings object.
        Missions ??= new OpenOceanMissionSettings();
        var settings = Missions.ForDay(dayNumber);
        // These four are resolved on each build whatever the objective, so an unusable override
        // logs its warning even on days that do not field that ship. Nulls are allowed here and
        // judged per objective below.
        var tanker = ResolveSurfaceMissionShip(settings.RepairTanker, FindConvoyShip(friendlyShips, hostiles));
        var boat = ResolveSurfaceMissionShip(settings.SwarmBoat, FindSmallAttackShip(hostiles));
        var commander = ResolveSurfaceMissionShip(settings.CommandShip, FindMediumAttackShip(hostiles));
        var transport = ResolveSurfaceMissionShip(settings.EscapeTransport, FindConvoyShip(friendlyShips, hostiles));

        // Needle and convoy days degrade to elimination instead of failing. This has to happen
        // before the entry builders run, since those index friendlyFlags and dereference the ships
        // without checking.
        if (objective == DayObjectiveType.NeedleInTheFleet && (needleShip is null || friendlyFlags.Count == 0))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Generated Day {0} could not build Needle in the Fleet because it needs " +
                "a non-flying hostile ship and at least one friendly flag. Falling back to elimination.", dayNumber));
            objective = DayObjectiveType.EliminateHostiles;
        }
        else if (objective == DayObjectiveType.ConvoyProtection && (convoyShip is null || attacker is null || friendlyFlags.Count == 0))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Generated Day {0} could not build Convoy Protection because it needs " +
                "a friendly surface ship, a small hostile surface ship, and at least one friendly flag. Falling back to elimination.", dayNumber));
            objective = DayObjectiveType.EliminateHostiles;
        }
        // The four open-ocean missions have no such fallback: if a required hull or flag is
        // missing, the build logs an error and returns null. The null-forgiving uses in
        // BuildOpenOceanMissionEntries depend on this check.
        bool missionShipsMissing = objective switch
        {
            DayObjectiveType.RepairAndEscape => tanker is null || boat is null || friendlyFlags.Count == 0,
            DayObjectiveType.SpeedboatSwarm => boat is null,
            DayObjectiveType.CommandShipHunt => commander is null || boat is null,
            DayObjectiveType.TransportInterception => transport is null || boat is null,
            _ => false,
        };
        if (missionShipsMissing)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Map 2 {0} needs surface ShipData and repair missions need a friendly flag.", objective));
            return null;
        }

        // Share of the budget by position in the season or cycle: slot 0 gives 0.84, slot 2 gives
        // 1.02, and slot 4 or higher gives 1.20. A boss day adds 0.08 on top.
        float g = 0.84f + 0.09f * Math.Min(slot, 4) + (boss ? 0.08f : 0f);

        int count;
        if (endless)
        {
            // Fleet size grows with the logarithm of progression, so doubling the power adds about
            // one and a half ships. Progression 4000 is 8 times 500, log2 is 3, times 1.55 is
            // 4.65, floored to 4; slot 2 then asks for 4 + 6 + 2 = 12 before the limits apply. The
            // inner Max keeps the logarithm from going below zero.
            int k = (int)MathF.Floor(MathF.Log2(MathF.Max(1f, progression / 500f)) * 1.55f);
            count = Math.Max(Math.Min(k + 6 + slot, DayManager.ProceduralMaxHostiles), DayManager.ProceduralMinHostiles);
            if (boss) count = Math.Max(count, 8);
        }
        else
        {
            count = OpenOceanMissionSchedule.GetHostileCount(dayNumber);
        }

        // Seeded from season and day alone, so rebuilding a day repeats its draws. Adding,
        // removing or moving a draw in a builder changes the entries that come after it.
        var random = new DayManager.ProceduralRandom(DayManager.ProceduralRandom.SeedFor(seasonNumber, dayNumber));
        List<DayWaveEntry> entries;
        bool convoyBuild = false;
        // Endless convoy and survival days have their own count limits and are matched first. Boss
        // days and rig days with those objectives fall through to the general branches further
        // down, which use count as it is.
        if (endless && !boss && objective == DayObjectiveType.ConvoyProtection)
        {
            entries = BuildConvoyEntries(convoyShip!, attacker!, hostileFlags, friendlyFlags, Math.Min(count, DayManager.ProceduralConvoyMaxHostiles), ref random);
            convoyBuild = true;
        }
        else if (endless && !boss && objective == DayObjectiveType.Survival)
        {
            entries = BuildProceduralEntries(hostiles, bosses, hostileFlags,
                Math.Clamp(count, DayManager.ProceduralSurvivalMinHostiles, DayManager.ProceduralSurvivalMaxHostiles), false, slot, true, ref random);
            // Runs after the entries are built because it replaces the delays that
            // BuildProceduralEntries gave them.
            ConfigureSurvivalSpawnTiming(entries, DayManager.ProceduralSurvivalSpawnWindowSeconds, ref random);
        }
        else if (objective is DayObjectiveType.RepairAndEscape or DayObjectiveType.SpeedboatSwarm
                 or DayObjectiveType.CommandShipHunt or DayObjectiveType.TransportInterception)
        {
            entries = BuildOpenOceanMissionEntries(objective, tanker, boat, commander, transport, hostileFlags, friendlyFlags, count, settings, ref random);
        }
        else if (objective == DayObjectiveType.NeedleInTheFleet)
        {
            // Needle days ignore count and use fixed numbers of friends and foes.
            entries = BuildNeedleEntries(needleShip!, hostileFlags, friendlyFlags, DayManager.ProceduralNeedleFriendlyCount, DayManager.ProceduralNeedleHostileCount, ref random);
        }
        else if (objective == DayObjectiveType.ConvoyProtection)
        {
            entries = BuildConvoyEntries(convoyShip!, attacker!, hostileFlags, friendlyFlags, count, ref random);
            convoyBuild = true;
            if (!endless && entries.Count > 0)
            {
                // Entry 0 is the convoy, which BuildConvoyEntries adds first. Dividing its speed
                // stretches the trip by the day's length multiplier: a multiplier of 1.25 leaves
                // 0.8 of the speed, so the same distance takes 1.25 times as long.
                entries[0].SpeedMultiplier /= OpenOceanMissionSchedule.GetLengthMultiplier(dayNumber);
            }
        }
        else
        {
            // Passing endless as allowFlying makes rig days look for surface hulls, while endless
            // days may draw flyers.
            entries = BuildProceduralEntries(hostiles, bosses, hostileFlags, count, boss, slot, endless, ref random);
            if (objective == DayObjectiveType.Survival)
            {
                // Rig days spread their spawns over 82 percent of the survival time, for example
                // 82 of 100 seconds, which leaves a tail for the last arrivals to matter.
                float window = endless ? DayManager.ProceduralSurvivalSpawnWindowSeconds : 0.82f * OpenOceanMissionSchedule.GetSurvivalDurationSeconds(dayNumber);
                ConfigureSurvivalSpawnTiming(entries, window, ref random);
            }
        }

        // Raw hostile health before the day's multiplier. Friendly ships are left out, a
        // multiplier of zero or less counts as 1, and health and spawn count each count as at
        // least 1, so any hostile entry makes the sum positive.
        float fleetHp = 0f;
        foreach (var e in entries)
        {
            if (e.Ship is null || !e.IsHostile) continue;
            float health = e.HealthMultiplier > 0f ? e.HealthMultiplier : 1f;
            fleetHp += health * Math.Max(1, e.Ship.MaxHealth) * Math.Max(1, e.SpawnCount);
        }
        // Total health the hostile fleet should have. The first rig day and needle and convoy days
        // get a smaller share; needle and convoy exclude each other, but the day 1 cut stacks with
        // either.
        float target = (floor + bonus) * DayManager.ProceduralDamageUtilization * g;
        if (!endless && dayNumber == 1) target *= 0.6f;
        if (objective == DayObjectiveType.NeedleInTheFleet) target *= 0.55f;
        else if (convoyBuild) target *= 0.85f;
        // Multiplier that brings the built fleet to the target: a target of 6000 over 4000 raw
        // health gives 1.5. With no hostile health to divide by, it stays at 1.
        float m = fleetHp > 0f ? target / fleetHp : 1f;
        if (!endless)
        {
            // Number of completed nine-day cycles. The upper limit rises by 0.12 per cycle and
            // stops at 2.2 from cycle 10; day 1 has its own lower range.
            int cycle = Math.Max(0, (dayNumber - 1) / 9);
            float low = dayNumber == 1 ? 0.35f : 0.55f;
            float high = dayNumber == 1 ? 0.7f : 1f + MathF.Min(1.2f, 0.12f * cycle);
            float c = Math.Clamp(m, low, high);
            // Blends from the clamped value towards the unclamped one, reaching it at cycle 8, so
            // from day 73 only the 0.55 minimum still holds. On day 37 (cycle 4) with m = 3, the
            // limit is 1.48 and the weight 0.5, giving 1.48 + 0.5 * 1.52 = 2.24.
            m = c + Math.Clamp(cycle / 8f, 0f, 1f) * (MathF.Max(0.55f, m) - c);
        }

        var day = new DayData { Name = string.Format(CultureInfo.InvariantCulture, "Generated Day {0}", dayNumber) };
        if (endless)
        {
            SeasonProgression.ConfigureEndlessDayPresentation(_activeSeasonSequence, day, dayNumber);
        }
        else
        {
            day.IsProcedurallyGenerated = true;
            day.DayNumber = Math.Max(1, dayNumber);
            day.Title = OpenOceanMissionSchedule.GetTitle(dayNumber);
            day.IsBossLevel = boss;
            // An authored reward wins when there is one; otherwise the rig borrows the endless
            // reward for the matching season position, using the season's 0..4 range and not the
            // nine-day slot.
            day.LevelReward = authoredSource is not null && authoredSource.HasLevelReward
                ? authoredSource.LevelReward
                : SeasonProgression.GetEndlessLevelReward(seasonNumber,
                    (int)Math.Clamp((long)dayNumber - SeasonProgression.GetSeasonFirstDayNumber(_activeSeasonSequence, dayNumber), 0, 4),
                    SeasonProgression.IsEndlessBossDay(_activeSeasonSequence, dayNumber));
            day.GrantsMapReward = authoredSource?.GrantsMapReward ?? false;
            day.ScenarioType = OpenOceanMissionSchedule.GetScenario(dayNumber);
            day.TrafficMode = OpenOceanMissionSchedule.GetTrafficMode(dayNumber);
        }
        day.OpenOceanMissions = settings;
        // Set after the presentation step so that the objective the entries were built for,
        // including a fallback to elimination, is the one the day carries.
        day.ObjectiveType = objective;
        // A day that fell back to elimination gets the patrol title too, so its title matches what
        // is played.
        if (endless && !boss && objective == DayObjectiveType.EliminateHostiles)
        {
            day.Title = string.Format(CultureInfo.InvariantCulture, "Season {0} Patrol {1}", seasonNumber, slot + 1);
        }

        // Endless days have no upper limit on this value; the range applied above is for the rig
        // only.
        day.HostileHealthMultiplier = MathF.Max(0.1f, m);
        day.HostileDensityMultiplier = 1f;
        // Slot adds 0.035 per step, and days 30 to 180 add up to 0.04 more. Endless days peak at
        // 0.96 + 0.14 + 0.04 = 1.14, while rig slots go up to 8 and would reach 1.24, so the 1.18
        // cap is what holds them.
        day.HostileSpeedMultiplier = Math.Clamp(0.96f + 0.035f * slot + 0.04f * Math.Clamp((dayNumber - 30) / 150f, 0f, 1f), 0.9f, 1.18f);
        day.SurvivalDurationSeconds = endless ? DayManager.ProceduralSurvivalDurationSeconds : OpenOceanMissionSchedule.GetSurvivalDurationSeconds(dayNumber);
        // Tests convoyBuild as well as the objective, because the flag records that convoy entries
        // were really built.
        day.ForceStraightShipPaths = objective is DayObjectiveType.NeedleInTheFleet or DayObjectiveType.CommandShipHunt
            or DayObjectiveType.TransportInterception || convoyBuild;
        day.DisableEnemyWeaponInterception = objective is DayObjectiveType.NeedleInTheFleet or DayObjectiveType.TransportInterception
            or DayObjectiveType.SpeedboatSwarm || dayNumber < 3;
        day.UseExactSpawnOffsets = objective == DayObjectiveType.NeedleInTheFleet;
        // Written on each generated day, whatever its objective.
        day.ConvoyInitialSpeedMultiplier = 4f;
        day.ConvoyInitialSpeedDurationSeconds = 14f;
        day.ConvoyInitialSpeedTransitionSeconds = 3f;
        if (endless)
        {
            day.EnemyShotDamage = 10f;
            day.EnemyShotInterval = 1.75f;
            day.EnemyShotRange = 190f;
            day.CompletionOilBonus = SeasonProgression.GetEndlessCompletionOil(dayNumber, boss);
            day.Atmosphere = ResolveEndlessAtmosphere(seasonNumber);
        }
        else
        {
            day.EnemyShotDamage = OpenOceanMissionSchedule.GetEnemyShotDamage(dayNumber);
            day.EnemyShotInterval = 3.25f;
            day.EnemyShotRange = 90f;
            // An authored source supplies its bonus even when that is zero; the computed value is
            // used only when there is no source.
            day.CompletionOilBonus = authoredSource is not null
                ? authoredSource.CompletionOilBonus
                : SeasonProgression.GetEndlessCompletionOil(dayNumber, boss);
            day.Atmosphere = authoredSource?.Atmosphere ?? ResolveEndlessAtmosphere(seasonNumber);
        }
        day.Entries = entries.ToArray();

        // The logged floor is the progression value before the 500 minimum, and the target is the
        // budget before the rig's clamp, so target divided by fleet health may differ from the
        // logged multiplier.
        Log.Info(
            string.Format(CultureInfo.InvariantCulture, "Generated Day {0}: season {1}, player power {2:0}, ", dayNumber, seasonNumber, _proceduralPlayerPower) +
            string.Format(CultureInfo.InvariantCulture, "progression floor {0:0}, target HP {1:0}, ", progression, target) +
            string.Format(CultureInfo.InvariantCulture, "objective {0}, {1} hostiles, ", objective, DayManager.CountHostileEntries(day)) +
            string.Format(CultureInfo.InvariantCulture, "health x{0:0.00}, ", day.HostileHealthMultiplier) +
            string.Format(CultureInfo.InvariantCulture, "speed x{0:0.00}.", day.HostileSpeedMultiplier));
        return day;
    }

    /// <summary>
    /// Assumed fighting time used to measure combat power. It feeds the health budget only and does
    /// not set how long the day lasts.
    /// </summary>
    private static float GetProceduralCombatSeconds(DayObjectiveType objective) => objective switch
    {
        DayObjectiveType.NeedleInTheFleet => 30f,
        DayObjectiveType.ConvoyProtection => 45f,
        DayObjectiveType.RepairAndEscape => 75f,
        DayObjectiveType.SpeedboatSwarm => 60f,
        DayObjectiveType.CommandShipHunt => 65f,
        DayObjectiveType.TransportInterception => 45f,
        _ => DayManager.ProceduralTargetBattleSeconds,
    };

    /// <summary>
    /// Fills the caller's lists in order of first appearance. Random picks index into these lists,
    /// so reordering the authored days or entries changes the generated ones. Bosses are split off
    /// only on the hostile side.
    /// </summary>
    private void CollectProceduralCatalog(List<ShipData> hostiles, List<ShipData> bosses, List<FlagData> hostileFlags,
        List<FlagData> friendlyFlags, List<ShipData> friendlyShips)
    {
        foreach (var day in _activeDaySequence)
        {
            if (day?.Entries is null) continue;
            foreach (var entry in day.Entries)
            {
                if (entry?.Ship is null) continue;
                if (entry.IsHostile)
                {
                    AddOnce(entry.Ship.IsBossUnit ? bosses : hostiles, entry.Ship);
                    if (entry.Flag is not null) AddOnce(hostileFlags, entry.Flag);
                }
                else
                {
                    AddOnce(friendlyShips, entry.Ship);
                    AddOnce(friendlyFlags, entry.Flag!);
                }
            }
        }
    }

    /// <summary>
    /// Compares by reference, so a ship used in many authored entries is listed once and gains no
    /// extra weight in the random picks. The scan is linear in the length of the list.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        foreach (var existing in list)
        {
            if (ReferenceEquals(existing, item)) return;
        }
        list.Add(item);
    }

    private static DayWaveEntry NewEntry(ShipData ship, FlagData? flag) => new() { Ship = ship, Flag = flag };

    /// <summary>
    /// An empty list gives null without drawing a number, so having no flags also shifts the draws
    /// that follow.
    /// </summary>
    private static FlagData? PickFlag(List<FlagData> flags, ref DayManager.ProceduralRandom random) =>
        flags.Count > 0 ? flags[random.Next(flags.Count)] : null;

    private static bool Flies(ShipData ship) => ship.MovementMode == EnemyMovementMode.Flying;

    /// <summary>
    /// Shared test for hulls that may fill a mission role: it rejects null, bosses and any movement
    /// mode other than Surface, not just flyers.
    /// </summary>
    private static bool IsPlainSurfaceShip(ShipData? ship) =>
        ship is not null && ship.MovementMode == EnemyMovementMode.Surface && !ship.IsBossUnit;

    /// <summary>
    /// Expects a non-empty hostiles list when count is positive. Each entry draws in a fixed order:
    /// ship, lane, flag, then delay.
    /// </summary>
    internal static List<DayWaveEntry> BuildProceduralEntries(List<ShipData> hostiles, List<ShipData> bosses, List<FlagData> flags,
        int count, bool isBossDay, int daySlot, bool allowFlying, ref DayManager.ProceduralRandom random)
    {
        var entries = new List<DayWaveEntry>(Math.Max(0, count));
        // Places the boss near the end with two ships behind it: count 12 puts it at index 9. The
        // index is at least 2, so a count below 3 does not reach it, and -1 means no boss.
        int bossIndex = isBossDay && bosses.Count > 0 ? Math.Max(2, count - 3) : -1;
        // Two flyers for slots 0 and 1, three for slots 2 and 3, and four from slot 4 on.
        int flyingCap = 2 + Math.Clamp(daySlot / 2, 0, 2);
        int flying = 0;
        for (int j = 0; j < count; j++)
        {
            ShipData ship;
            if (j == bossIndex)
            {
                ship = bosses[random.Next(bosses.Count)];
            }
            else
            {
                ship = SelectProceduralHostile(hostiles, allowFlying, ref random);
                if (Flies(ship) && flying >= flyingCap)
                {
                    // Over the cap, the flyer is swapped for the first non-flying hull found from
                    // a random start, wrapping round the list. If the list holds only flyers, the
                    // drawn ship stays, so the cap gives way before the count does.
                    int start = random.Next(hostiles.Count);
                    for (int step = 0; step < hostiles.Count; step++)
                    {
                        var candidate = hostiles[(start + step) % hostiles.Count];
                        if (candidate is not null && !Flies(candidate))
                        {
                            ship = candidate;
                            break;
                        }
                    }
                }
            }
            int lane = random.Next(-5, 6);
            var flag = PickFlag(flags, ref random);
            float delay = j == 0 ? 0.45f : random.NextFloat(1.05f, 2.15f);
            var entry = NewEntry(ship, flag);
            // Lanes lie 4.5 apart along z, so lane 2 is at z = 9 and lane -2 at z = -9.
            entry.SpawnOffset = new Vector3(0f, 0f, lane * 4.5f);
            entry.SpawnDelayAfterPrevious = delay;
            entry.SpawnCount = 1;
            entry.RepeatSpawnInterval = 0.7f;
            entry.RepeatSideSpacing = 5f;
            entries.Add(entry);
            // A flying boss counts here too and uses up part of the cap for the ships after it.
            if (Flies(ship)) flying++;
        }
        return entries;
    }

    /// <summary>
    /// With flying allowed, the drawn ship is returned as it is. Otherwise the drawn index is where
    /// a wrapping search starts for a surface ship whose name does not contain "Tanker"; if none
    /// qualifies, the drawn ship is returned anyway. One number is drawn in either case.
    /// </summary>
    internal static ShipData SelectProceduralHostile(List<ShipData> hostiles, bool allowFlying, ref DayManager.ProceduralRandom random)
    {
        int index = random.Next(hostiles.Count);
        if (allowFlying) return hostiles[index];
        for (int step = 0; step < hostiles.Count; step++)
        {
            var candidate = hostiles[(index + step) % hostiles.Count];
            if (candidate is not null && candidate.MovementMode == EnemyMovementMode.Surface
                && (candidate.Name ?? "").IndexOf("Tanker", StringComparison.OrdinalIgnoreCase) < 0)
            {
                return candidate;
            }
        }
        return hostiles[index];
    }

    internal static void ConfigureSurvivalSpawnTiming(List<DayWaveEntry> entries, float spawnWindowSeconds, ref DayManager.ProceduralRandom random)
    {
        if (entries.Count == 0) return;
        // Splits the window into equal gaps between ships: 82 seconds and 5 entries give 4 gaps of
        // 20.5. Each gap then varies by up to 15 percent, so the last spawn lands near the end of
        // the window, not exactly on it. The inner Max avoids dividing by zero for a single entry.
        float step = MathF.Max(1f, spawnWindowSeconds) / Math.Max(1, entries.Count - 1);
        entries[0].SpawnDelayAfterPrevious = 0.45f;
        for (int i = 1; i < entries.Count; i++)
        {
            entries[i].SpawnDelayAfterPrevious = step * random.NextFloat(0.85f, 1.15f);
        }
    }

    /// <summary>
    /// Puts the convoy entry first, which Build relies on when it slows the convoy, then adds at
    /// least one attacker. friendlyFlags must not be empty, whereas missing hostile flags just give
    /// a null flag.
    /// </summary>
    internal static List<DayWaveEntry> BuildConvoyEntries(ShipData convoyShip, ShipData attackerShip, List<FlagData> hostileFlags,
        List<FlagData> friendlyFlags, int hostileCount, ref DayManager.ProceduralRandom random)
    {
        int h = Math.Max(1, hostileCount);
        var entries = new List<DayWaveEntry>(h + 1);
        var convoy = NewEntry(convoyShip, friendlyFlags[random.Next(friendlyFlags.Count)]);
        convoy.SpawnDelayAfterPrevious = 0.2f;
        convoy.SpawnCount = DayManager.ProceduralConvoyShipCount;
        convoy.IsConvoyShip = true;
        convoy.RepeatSpawnInterval = 0.7f;
        convoy.RepeatSideSpacing = 5f;
        convoy.SpeedMultiplier = DayManager.ProceduralConvoySpeedMultiplier;
        convoy.SpawnOffset = Vector3.Zero;
        convoy.SpawnAtCenterZ = true;
        convoy.UseExactSpawnOffset = true;
        entries.Add(convoy);

        int placed = 0;
        while (placed < h)
        {
            int r = h - placed;
            // Row widths of 3 or 4 chosen so that the last row is seldom thin: 10 attackers split
            // into 4, 3 and 3. Fewer than 5 left go into one row, and 5 splits into 4 and 1.
            int w = r < 5 ? Math.Max(1, r) : (r % 3 == 0 ? 3 : 4);
            for (int i = 0; i < w; i++)
            {
                var attacker = NewEntry(attackerShip, PickFlag(hostileFlags, ref random));
                // Centres the row on x = 0: four ships sit at -1.5, -0.5, 0.5 and 1.5 lane
                // spacings.
                attacker.SpawnOffset = new Vector3((i - (w - 1) / 2f) * DayManager.ConvoyAttackerLaneSpacing, 0f, 0f);
                attacker.SpawnDelayAfterPrevious = 0f;
                attacker.SpawnCount = 1;
                attacker.RepeatSpawnInterval = 0.12f;
                attacker.RepeatSideSpacing = 16f;
                attacker.UseExactSpawnOffset = true;
                entries.Add(attacker);
            }
            placed += w;
        }
        return entries;
    }

    /// <summary>
    /// Uses one hull for friends and foes alike, so the flag is what tells them apart.
    /// friendlyFlags must not be empty.
    /// </summary>
    internal static List<DayWaveEntry> BuildNeedleEntries(ShipData ship, List<FlagData> hostileFlags, List<FlagData> friendlyFlags,
        int friendlyCount, int hostileCount, ref DayManager.ProceduralRandom random)
    {
        // At least two friends are needed because both ends of the line are kept friendly.
        // Hostiles number at least 2 and at most one more than the friends; with f of 2 or more,
        // the f + h - 2 inner places have room for all h of them.
        int f = Math.Max(2, friendlyCount);
        int h = Math.Clamp(hostileCount, 2, f + 1);
        int n = f + h;

        int positionCount = Math.Max(1, n - 2);
        // Candidate places for hostiles, leaving out the first and last. With 4 friends and 2
        // hostiles, n is 6 and the candidates are 1 to 4.
        var positions = new int[positionCount];
        for (int i = 0; i < positionCount; i++) positions[i] = i + 1;
        // Fisher-Yates shuffle; marking the first h shuffled places then gives distinct random
        // positions without redrawing.
        for (int i = positionCount - 1; i >= 1; i--)
        {
            int j = random.Next(i + 1);
            (positions[i], positions[j]) = (positions[j], positions[i]);
        }
        var hostile = new bool[n];
        for (int i = 0; i < Math.Min(h, positionCount); i++) hostile[positions[i]] = true;

        var entries = new List<DayWaveEntry>(n);
        for (int i = 0; i < n; i++)
        {
            var flag = hostile[i] ? PickFlag(hostileFlags, ref random) : friendlyFlags[random.Next(friendlyFlags.Count)];
            float delay = i == 0 ? 0.45f : random.NextFloat(DayManager.NeedleFormationSpawnIntervalMinSeconds, DayManager.NeedleFormationSpawnIntervalMaxSeconds);
            float jitter = random.NextFloat(-DayManager.NeedleFormationSideJitter, DayManager.NeedleFormationSideJitter);
            var entry = NewEntry(ship, flag);
            entry.SpawnDelayAfterPrevious = delay;
            // Spreads the line evenly around x = 0 before the jitter: six ships sit at -2.5 to 2.5
            // spacings.
            entry.SpawnOffset = new Vector3((i - (n - 1) / 2f) * DayManager.NeedleFormationSideSpacing + jitter, 0f, 0f);
            entry.SpawnCount = 1;
            entry.RepeatSpawnInterval = 0.7f;
            entry.RepeatSideSpacing = DayManager.NeedleFormationSideSpacing;
            entry.UseExactSpawnOffset = true;
            entries.Add(entry);
        }
        return entries;
    }

    /// <summary>
    /// Leaves spawn delay, offset and count at the entry's defaults; a caller that needs other
    /// values, as the transport mission does, sets them on the returned entry.
    /// </summary>
    internal static DayWaveEntry CreateMissionEntry(ShipData ship, List<FlagData> flags, MissionShipRole role, float health, float speed,
        ref DayManager.ProceduralRandom random)
    {
        var entry = NewEntry(ship, PickFlag(flags, ref random));
        entry.MissionRole = role;
        entry.UseExactSpawnOffset = true;
        entry.HealthMultiplier = health;
        entry.SpeedMultiplier = speed;
        entry.RepeatSideSpacing = 18f;
        return entry;
    }

    /// <summary>
    /// Build must have checked the hulls and flags the objective needs, since they are used here
    /// without a null test. An objective outside the four cases gives an empty list.
    /// </summary>
    internal static List<DayWaveEntry> BuildOpenOceanMissionEntries(DayObjectiveType objective, ShipData? tanker, ShipData? boat,
        ShipData? commander, ShipData? transport, List<FlagData> hostileFlags, List<FlagData> friendlyFlags, int hostileCount,
        OpenOceanMissionSettings settings, ref DayManager.ProceduralRandom random)
    {
        var entries = new List<DayWaveEntry>();
        switch (objective)
        {
            case DayObjectiveType.RepairAndEscape:
            {
                // The tanker flies a friendly flag and comes on top of hostileCount, so all of
                // that count goes to attack boats.
                var entry = NewEntry(tanker!, friendlyFlags[random.Next(friendlyFlags.Count)]);
                entry.MissionRole = MissionShipRole.RepairTanker;
                entry.UseExactSpawnOffset = true;
                entry.SpeedMultiplier = MathF.Max(0.1f, settings.TankerEscapeSpeedMultiplier);
                entries.Add(entry);
                for (int i = 0; i < hostileCount; i++)
                {
                    entries.Add(CreateMissionEntry(boat!, hostileFlags, MissionShipRole.None, 1f, 1f, ref random));
                }
                break;
            }
            case DayObjectiveType.SpeedboatSwarm:
            {
                // Every sixth ship is a gunboat, so 12 hostiles have them at indexes 5 and 11.
                // When neither the settings nor the catalog offers one, a ram boat takes the place
                // and the total stays the same.
                var gunboat = settings.SwarmGunboat ?? commander;
                for (int i = 0; i < hostileCount; i++)
                {
                    entries.Add(i % 6 == 5 && gunboat is not null
                        ? CreateMissionEntry(gunboat, hostileFlags, MissionShipRole.None, 0.7f, 1f, ref random)
                        : CreateMissionEntry(boat!, hostileFlags, MissionShipRole.RamBoat,
                            MathF.Max(0.1f, settings.SwarmHealthMultiplier), MathF.Max(0.1f, settings.SwarmSpeedMultiplier), ref random));
                }
                break;
            }
            case DayObjectiveType.CommandShipHunt:
            {
                entries.Add(CreateMissionEntry(commander!, hostileFlags, MissionShipRole.CommandShip,
                    MathF.Max(0.1f, settings.CommandHealthMultiplier), 0.7f, ref random));
                // The command ship is part of hostileCount, hence one boat fewer. It is added even
                // when the count is zero.
                for (int i = 0; i < hostileCount - 1; i++)
                {
                    entries.Add(CreateMissionEntry(boat!, hostileFlags, MissionShipRole.None, 1f, 0.8f, ref random));
                }
                break;
            }
            case DayObjectiveType.TransportInterception:
            {
                int t = settings.TransportCount;
                // Takes the smallest of hostileCount, the configured number and 4, but at least
                // one transport, so the mission has a target even with zero or negative settings.
                int n = t <= 0 ? 1 : Math.Min(Math.Min(hostileCount, t), 4);
                n = Math.Max(1, n);
                int escortsLeft = hostileCount - n;
                for (int i = 0; i < n; i++)
                {
                    var entry = CreateMissionEntry(transport!, hostileFlags, MissionShipRole.EscapeTransport,
                        MathF.Max(0.1f, settings.TransportHealthMultiplier), MathF.Max(0.1f, settings.TransportSpeedMultiplier), ref random);
                    entry.SpawnDelayAfterPrevious = i == 0 ? 0.75f : MathF.Max(1f, settings.TransportDepartureIntervalSeconds);
                    // Transports run in lanes 30 apart centred on z = 0: three of them sit at -30,
                    // 0 and 30.
                    entry.SpawnOffset = new Vector3(0f, 0f, (i - (n - 1) / 2f) * 30f);
                    entries.Add(entry);
                    // Shares the remaining escorts by rounding up over the transports still to
                    // come. With 10 hostiles and 3 transports, 7 escorts are left and split into
                    // 3, 2 and 2, so none is lost to rounding.
                    int k = escortsLeft > 0 ? (escortsLeft + (n - i) - 1) / (n - i) : 0;
                    for (int e = 0; e < k; e++)
                    {
                        var escort = CreateMissionEntry(boat!, hostileFlags, MissionShipRole.None, 0.8f, 0.85f, ref random);
                        escort.SpawnDelayAfterPrevious = 0.35f;
                        // Escorts alternate 12 units to either side of their own transport, and
                        // they follow it directly in the list.
                        escort.SpawnOffset = entry.SpawnOffset + new Vector3(0f, 0f, e % 2 == 0 ? 12f : -12f);
                        entries.Add(escort);
                    }
                    escortsLeft -= k;
                }
                break;
            }
        }
        return entries;
    }

    internal static ShipData? FindNeedleShip(List<ShipData> hostiles, int dayNumber)
    {
        var eligible = new List<ShipData>();
        foreach (var ship in hostiles)
        {
            if (IsPlainSurfaceShip(ship)) eligible.Add(ship);
        }
        if (eligible.Count == 0) return null;
        // Keeps the same hull for five day numbers in a row, then moves on: days 30 to 34 give 6,
        // which picks index 2 of 4 eligible ships.
        return eligible[Math.Abs(dayNumber / 5) % eligible.Count];
    }

    /// <summary>
    /// Hostile hulls are considered only when no friendly one qualifies, so a weak friendly ship
    /// still beats a tougher hostile one.
    /// </summary>
    internal static ShipData? FindConvoyShip(List<ShipData> friendlyShips, List<ShipData> fallbackShips)
    {
        ShipData? best = null;
        FindBestConvoyShip(friendlyShips, ref best);
        if (best is not null) return best;
        FindBestConvoyShip(fallbackShips, ref best);
        return best;
    }

    internal static void FindBestConvoyShip(List<ShipData> ships, ref ShipData? best)
    {
        foreach (var ship in ships)
        {
            if (!IsPlainSurfaceShip(ship)) continue;
            // The strict comparison keeps the earlier ship on equal health, so the result depends
            // on catalog order. A non-null best passed in competes as well.
            if (best is null || ship.MaxHealth > best.MaxHealth) best = ship;
        }
    }

    /// <summary>
    /// A qualifying ship with the exact name, ignoring case, wins at once; otherwise the one with
    /// the least health is returned, or null when no plain surface ship exists.
    /// </summary>
    internal static ShipData? FindSmallAttackShip(List<ShipData> hostiles)
    {
        ShipData? smallest = null;
        foreach (var ship in hostiles)
        {
            if (!IsPlainSurfaceShip(ship)) continue;
            if (string.Equals(ship.Name, "SmallShip", StringComparison.OrdinalIgnoreCase)) return ship;
            if (smallest is null || ship.MaxHealth < smallest.MaxHealth) smallest = ship;
        }
        return smallest;
    }

    /// <summary>
    /// Without a ship of the matching name, this returns the plain surface ship with the most
    /// health, not one from the middle of the range.
    /// </summary>
    internal static ShipData? FindMediumAttackShip(List<ShipData> hostiles)
    {
        ShipData? largest = null;
        foreach (var ship in hostiles)
        {
            if (!IsPlainSurfaceShip(ship)) continue;
            if (string.Equals(ship.Name, "MidSize", StringComparison.OrdinalIgnoreCase)) return ship;
            if (largest is null || ship.MaxHealth > largest.MaxHealth) largest = ship;
        }
        return largest;
    }

    /// <summary>
    /// A missing override is normal and passes silently to the fallback; only one that is set but
    /// unsuitable is logged. The fallback may be null and is returned without a check.
    /// </summary>
    internal static ShipData? ResolveSurfaceMissionShip(ShipData? preferred, ShipData? fallback)
    {
        if (IsPlainSurfaceShip(preferred)) return preferred;
        if (preferred is not null)
        {
            Log.Warning("Mission model override '" + preferred.Name + "' must be a non-boss surface ship; using the catalog hull.");
        }
        return fallback;
    }

    private SeasonAtmosphereProfile? ResolveEndlessAtmosphere(int seasonNumber)
    {
        var seasons = _activeSeasonSequence;
        if (seasons is null || seasons.Length == 0) return fallbackAtmosphere;
        // Wraps season numbers past the end of the list: season 6 with 4 seasons starts at index
        // 1. From there the search goes once round for a season with an atmosphere of its own
        // before settling for the fallback.
        int start = Math.Abs(seasonNumber - 1) % seasons.Length;
        for (int i = 0; i < seasons.Length; i++)
        {
            var season = seasons[(start + i) % seasons.Length];
            if (season?.DefaultAtmosphere is not null) return season.DefaultAtmosphere;
        }
        return fallbackAtmosphere;
    }
}
