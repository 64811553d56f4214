/*
 * Sends the day's ships. RunDayRoutine picks one routine per objective; these coroutines decide
 * when a ship is due, and SpawnDayEntry decides where it appears, how strong it is and which role
 * it gets. Convoy, command and repair days first queue their hostile entries in
 * _convoySpawnRequests and draw from that queue while _hostileAlive leaves room. SpawnDayEntry
 * raises the counts and attaches the event handlers that lower them again, which closes the loop.
 * The protected or commanding ship has to be spawned before its attackers or escorts, since their
 * positions are measured from it.
 */
using System.Collections;
using System.Globalization;

namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>
    /// Callers opt in because _survivalEndTime is 0 on other days, where the bare comparison would
    /// stop spawning at once.
    /// </summary>
    private bool StopsForDeadline(bool stopAtSurvivalDeadline) => stopAtSurvivalDeadline && Now >= _survivalEndTime;

    // A failed objective ends the spawning as well: the lose screen either restarts the objective
    // with a fresh run or ends the day, so ships sent meanwhile would only be released again.
    private bool SpawningStopped(bool stopAtSurvivalDeadline) =>
        !_dayRunning || _objectiveFailed || StopsForDeadline(stopAtSurvivalDeadline);

    private IEnumerator WaitForSpawnDelay(float seconds, bool stopAtSurvivalDeadline)
    {
        // The wait can end early when spawning stops, so reaching the end does not prove that the
        // time has passed and callers test the state again. A delay of 0 or less ends without
        // waiting a frame.
        float end = Now + MathF.Max(0f, seconds);
        while (!(SpawningStopped(stopAtSurvivalDeadline) || Now >= end)) yield return null;
    }

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }

    /// <summary>How many ships an entry sends, the day's hostile density carried across the entries of one pass.</summary>
    internal static int GetEntrySpawnCount(DayData? day, DayWaveEntry entry, ref float densityAccumulator)
    {
        int count = Math.Max(1, entry.SpawnCount);
        // Friendly ships and bosses keep their plain count and leave the accumulator alone.
        if (!entry.IsHostile || entry.Ship is null || entry.Ship.IsBossUnit || day is null) return count;
        // Only the part above 1 is accumulated. With a density of 1.5 and entries of one ship
        // each, the sum goes 0.5, then 1.0, so the second entry sends 2 ships and the carry
        // returns to 0.
        densityAccumulator += (MathF.Max(1f, day.HostileDensityMultiplier) - 1f) * count;
        // The small margin lets a sum that rounding left just short of a whole number, such as
        // 0.99995, still give its extra ship.
        int extra = (int)MathF.Floor(densityAccumulator + 0.0001f);
        densityAccumulator -= extra;
        return count + Math.Max(0, extra);
    }

    private IEnumerator SpawnEntriesRoutine(Transform origin, bool stopAtSurvivalDeadline)
    {
        var day = _day!;
        // Kept across the whole loop so that fractions carry from entry to entry, as they do in
        // CountHostileEntries.
        float density = 0f;
        var entries = day.Entries;
        for (int i = 0; i < entries.Length && _dayRunning; i++)
        {
            var entry = entries[i];
            if (entry?.Ship is null) continue;
            yield return WaitForSpawnDelay(entry.SpawnDelayAfterPrevious, stopAtSurvivalDeadline);
            // The wait above also returns when the run stops or the survival deadline passes, so
            // without this test one more ship would follow.
            if (SpawningStopped(stopAtSurvivalDeadline)) yield break;
            int n = GetEntrySpawnCount(day, entry, ref density);
            for (int repeat = 0; repeat < n && _dayRunning; repeat++)
            {
                if (repeat > 0)
                {
                    yield return WaitForSpawnDelay(entry.RepeatSpawnInterval, stopAtSurvivalDeadline);
                    if (SpawningStopped(stopAtSurvivalDeadline)) yield break;
                }
                SpawnDayEntry(entry, origin, repeat, null, false);
            }
        }
    }

    private IEnumerator SpawnConvoyEntriesRoutine(Transform origin)
    {
        var day = _day!;
        // The queue is shared with the mission routines and may still hold requests from an
        // earlier run.
        _convoySpawnRequests.Clear();
        float density = 0f;
        var entries = day.Entries;
        for (int i = 0; i < entries.Length && _dayRunning; i++)
        {
            var entry = entries[i];
            if (entry?.Ship is null) continue;
            int n = GetEntrySpawnCount(day, entry, ref density);
            if (entry.IsHostile)
            {
                // Hostiles are only queued here, with their repeat index kept for the side offset.
                // Friendly ships sail first, at the delays set in their entries.
                for (int r = 0; r < n; r++) _convoySpawnRequests.Add(new ConvoySpawnRequest(entry, r));
                continue;
            }
            yield return WaitForSpawnDelay(entry.SpawnDelayAfterPrevious, false);
            for (int repeat = 0; repeat < n && _dayRunning; repeat++)
            {
                if (repeat > 0) yield return WaitForSpawnDelay(entry.RepeatSpawnInterval, false);
                if (!_dayRunning) break;
                SpawnDayEntry(entry, origin, repeat, null, false);
            }
        }
        // Without attackers there is nothing left to send, and RunDayRoutine goes on waiting for
        // the convoy.
        if (_convoySpawnRequests.Count == 0) yield break;

        // Lives across all waves, so each wave continues through the queue where the last one
        // stopped.
        int requestIndex = 0;
        yield return WaitForSpawnDelay(ConvoyFirstWaveDelaySeconds, false);
        if (!_dayRunning || HasConvoyReachedSafety()) yield break;
        for (int k = 0; k < ConvoyInitialAttackerCount && _dayRunning; k++)
        {
            if (k > 0) yield return WaitForSpawnDelay(ConvoyWaveSpawnIntervalSeconds, false);
            if (!_dayRunning) break;
            SpawnNextConvoyAttacker(origin, ref requestIndex);
        }
        if (!_dayRunning || HasConvoyReachedSafety()) yield break;

        while (true)
        {
            if (!_dayRunning) yield break;
            // Holds the next wave until the attackers have been thinned out to the threshold or
            // the convoy is through.
            while (_hostileAlive > ConvoyReinforcementThreshold && !HasConvoyReachedSafety())
            {
                yield return null;
                if (!_dayRunning) yield break;
            }
            if (HasConvoyReachedSafety()) yield break;
            yield return WaitForSpawnDelay(ConvoyNextWaveDelaySeconds, false);
            // Limited by both wave size and free room. If the count were 3, the maximum 6 and 4
            // attackers alive, 2 would be sent; with no room the result is 0, not negative.
            int n = Math.Min(ConvoyReinforcementCount, Math.Max(0, ConvoyMaxActiveAttackers - _hostileAlive));
            for (int k = 0; k < n && _dayRunning; k++)
            {
                if (k > 0) yield return WaitForSpawnDelay(ConvoyWaveSpawnIntervalSeconds, false);
                if (!_dayRunning) break;
                SpawnNextConvoyAttacker(origin, ref requestIndex);
            }
            if (!_dayRunning || HasConvoyReachedSafety()) yield break;
            // A top-up that found no room still lets a frame pass, so the watch never spins in place.
            if (n == 0) yield return null;
        }
    }

    private void SpawnNextConvoyAttacker(Transform origin, ref int requestIndex)
    {
        if (_convoySpawnRequests.Count == 0) return;
        // Wraps round, so the queue never runs out: three requests are used as 0, 1, 2, 0 and so
        // on.
        if (requestIndex >= _convoySpawnRequests.Count) requestIndex = 0;
        var request = _convoySpawnRequests[requestIndex];
        requestIndex++;
        float z = FindClearestConvoySpawnWorldZ(origin);
        // The last argument is false on repeats as well, so convoy attackers are not marked as
        // reinforcements and keep earning experience.
        SpawnDayEntry(request.Entry, origin, request.RepeatIndex, z, false);
    }

    private float FindClearestConvoySpawnWorldZ(Transform? origin)
    {
        var p = IsAlive(origin) ? origin!.Position : Transform.Position;
        float bestZ = p.Z - ConvoyAttackerLaneSpacing;
        float bestScore = float.NegativeInfinity;
        // Tries three parallel lanes and keeps the one whose nearest ship is farthest away. With a
        // spacing of 40, an origin at Z 0 and one attacker sitting at Z -40 on the origin's X, the
        // scores are 0, 1600 and 6400, so Z 40 wins. On a tie the first lane tried is kept.
        for (int lane = -1; lane <= 1; lane++)
        {
            float z = p.Z + lane * ConvoyAttackerLaneSpacing;
            float score = GetConvoySpawnClearanceSqr(p.X, z);
            if (score > bestScore)
            {
                bestScore = score;
                bestZ = z;
            }
        }
        return bestZ;
    }

    private float GetConvoySpawnClearanceSqr(float worldX, float worldZ)
    {
        float best = float.PositiveInfinity;
        // Runs backwards because dead and sinking attackers are removed on the way, and a removal
        // shifts the later items.
        for (int i = _convoyActiveAttackers.Count - 1; i >= 0; i--)
        {
            var ship = _convoyActiveAttackers[i];
            if (!IsLive(ship) || ship.IsSinking)
            {
                _convoyActiveAttackers.RemoveAt(i);
                continue;
            }
            best = MathF.Min(best, PlanarDistanceSqr(ship, worldX, worldZ));
        }
        foreach (var ship in _convoyShips)
        {
            if (IsLive(ship) && !ship.IsSinking) best = MathF.Min(best, PlanarDistanceSqr(ship, worldX, worldZ));
        }
        // Infinity when no ship is near or far, which makes the lane count as fully clear.
        return best;
    }

    private static float PlanarDistanceSqr(Ship ship, float x, float z)
    {
        var p = ship.Transform.Position;
        float dx = p.X - x;
        float dz = p.Z - z;
        // Height is ignored, and the square root is left out because the lanes are only compared
        // with each other.
        return dx * dx + dz * dz;
    }

    private IEnumerator SpawnSwarmEntriesRoutine(Transform origin)
    {
        var day = _day!;
        // Default settings stand in for a day that has none, so the limits below have values to
        // work with.
        var settings = day.OpenOceanMissions ?? new OpenOceanMissionSettings();
        // Counts across entries, so one burst can take boats from two neighbouring entries.
        int groupCount = 0;
        yield return WaitForSpawnDelay(2f, false);
        var entries = day.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry?.Ship is null) continue;
            int n = Math.Max(1, entry.SpawnCount);
            for (int repeat = 0; repeat < n; repeat++)
            {
                if (!_dayRunning || _objectiveFailed) yield break;
                // Sending pauses during a revive, while game time is stopped, or when the active
                // limit is reached. The limit is at least 1, since 0 would block this loop for
                // good.
                while (_suspendedForRevive || Time.TimeScale <= 0f || _hostileAlive >= Math.Max(1, settings.SwarmMaxActiveBoats))
                {
                    yield return null;
                    if (!_dayRunning || _objectiveFailed) yield break;
                }
                SpawnDayEntry(entry, origin, repeat, null, false);
                groupCount++;
                // With a burst size of 4, boats follow each other at 0.45 seconds and the longer
                // interval comes after the fourth.
                if (groupCount >= Math.Max(1, settings.SwarmBurstSize))
                {
                    groupCount = 0;
                    yield return WaitForSpawnDelay(MathF.Max(1f, settings.SwarmBurstIntervalSeconds), false);
                }
                else
                {
                    yield return WaitForSpawnDelay(0.45f, false);
                }
            }
        }
    }

    private void BuildMissionSpawnRequests(Transform origin, MissionShipRole mainRole)
    {
        _convoySpawnRequests.Clear();
        foreach (var entry in _day!.Entries)
        {
            if (entry?.Ship is null) continue;
            // The main ship appears at once and only once, which the set-up check backs by
            // allowing exactly one. Other hostiles are queued for later, so their placement can
            // rely on it; other friendly entries are not sent.
            if (entry.MissionRole == mainRole) SpawnDayEntry(entry, origin, 0, null, false);
            else if (entry.IsHostile)
            {
                int n = Math.Max(1, entry.SpawnCount);
                for (int r = 0; r < n; r++) _convoySpawnRequests.Add(new ConvoySpawnRequest(entry, r));
            }
        }
    }

    private void SpawnMissionReinforcement(Transform origin, ref int index)
    {
        int count = _convoySpawnRequests.Count;
        if (count == 0) return;
        // With 3 requests, index 4 picks request 1 and marks the ship as a reinforcement, because
        // the first pass through the queue ended at index 2. HandleShipSunk gives no experience
        // for such ships.
        var request = _convoySpawnRequests[index % count];
        bool reinforcement = index >= count;
        // At the top of the int range the index returns to count instead of 0, which avoids a
        // negative index and keeps later ships marked as reinforcements.
        index = index == int.MaxValue ? count : index + 1;
        SpawnDayEntry(request.Entry, origin, request.RepeatIndex, null, reinforcement);
    }

    private IEnumerator RunCommandHuntRoutine(Transform origin)
    {
        var settings = _day!.OpenOceanMissions ?? new OpenOceanMissionSettings();
        int index = 0;
        BuildMissionSpawnRequests(origin, MissionShipRole.CommandShip);
        int maxActive = Math.Max(1, settings.CommandMaxActiveHostiles);
        // The commander itself takes one active place, so a limit of 6 gives 3 opening escorts, a
        // limit of 3 gives 2 and a limit of 1 gives none.
        int escorts = Math.Min(4, maxActive) - 1;
        for (int k = 0; k < escorts && _dayRunning && !_objectiveFailed; k++) SpawnMissionReinforcement(origin, ref index);
        // Replaces the time set before the routine began, so the countdown shown to the player
        // starts after the opening escorts.
        _nextMissionReinforcementTime = Now + MathF.Max(1f, settings.CommandReinforcementSeconds);
        while (true)
        {
            if (!_dayRunning || _objectiveFailed || _commandDestroyed) yield break;
            if (!_suspendedForRevive && Time.TimeScale > 0f && Now >= _nextMissionReinforcementTime)
            {
                // Without room the timer is not set again, so the wave stays due and comes as soon
                // as a place is free.
                int room = maxActive - _hostileAlive;
                if (room > 0)
                {
                    // With a limit of 6, 5 alive and a wave size of 3, only 1 ship is sent.
                    int wave = Math.Min(Math.Max(1, settings.CommandReinforcementSize), room);
                    for (int k = 0; k < wave; k++)
                    {
                        // Checked per ship, because a commander who is no longer afloat calls no
                        // more help.
                        if (!IsAfloat(_commandShip) || !_dayRunning || _objectiveFailed) break;
                        SpawnMissionReinforcement(origin, ref index);
                    }
                    _nextMissionReinforcementTime = Now + MathF.Max(1f, settings.CommandReinforcementSeconds);
                    BattleNotices.Show("فرمانده نیروی کمکی فرستاد.", ToastTone.Warning);
                }
            }
            yield return null;
        }
    }

    private IEnumerator RunRepairMissionRoutine(Transform origin)
    {
        var settings = _day!.OpenOceanMissions ?? new OpenOceanMissionSettings();
        int index = 0;
        BuildMissionSpawnRequests(origin, MissionShipRole.RepairTanker);
        // Gives the player 3 seconds before the first attackers, whatever the reinforcement
        // interval is.
        float nextWave = Now + 3f;
        while (true)
        {
            // Ends only when the tanker is repaired and has reached the exit, so attacks continue
            // while it sails away.
            if (!_dayRunning || _objectiveFailed || IsCurrentObjectiveComplete()) yield break;
            if (!_suspendedForRevive && Time.TimeScale > 0f && Now >= nextWave)
            {
                int cap = Math.Max(1, settings.RepairMaxActiveAttackers);
                if (_hostileAlive < cap)
                {
                    // At most 2 ships a wave, and fewer when that would pass the cap. As in the
                    // command hunt, a full field leaves the next wave due instead of moving it.
                    int wave = Math.Min(2, cap - _hostileAlive);
                    for (int k = 0; k < wave && _dayRunning && !_objectiveFailed; k++) SpawnMissionReinforcement(origin, ref index);
                    nextWave = Now + MathF.Max(1f, settings.RepairReinforcementSeconds);
                }
            }
            yield return null;
        }
    }

    private IEnumerator SpawnInterceptionEntriesRoutine(Transform origin)
    {
        var entries = _day!.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            if (!_dayRunning || _objectiveFailed) yield break;
            var entry = entries[i];
            if (entry?.Ship is null) continue;
            yield return WaitForSpawnDelay(entry.SpawnDelayAfterPrevious, false);
            // Enough transports may have been sunk during the wait to finish the mission, in which
            // case the remaining entries are not sent.
            if (!_dayRunning || _objectiveFailed || IsCurrentObjectiveComplete()) yield break;
            int n = Math.Max(1, entry.SpawnCount);
            for (int repeat = 0; repeat < n; repeat++)
            {
                if (repeat > 0) yield return WaitForSpawnDelay(entry.RepeatSpawnInterval, false);
                if (!_dayRunning || _objectiveFailed) yield break;
                SpawnDayEntry(entry, origin, repeat, null, false);
            }
        }
    }

    private void SelectShipTrafficPattern()
    {
        var day = _day;
        // These two objectives ignore the day's own traffic setting.
        if (day is null || day.ObjectiveType is DayObjectiveType.NeedleInTheFleet or DayObjectiveType.ConvoyProtection)
        {
            _shipTrafficPattern = ShipTrafficPattern.RightToLeft;
            return;
        }
        // Any other mode sails right to left before the start day and takes a random pattern from
        // then on. The number drawn is cast to the enum, so its values must stay 0 to 2 without
        // gaps.
        _shipTrafficPattern = day.TrafficMode switch
        {
            DayTrafficMode.RightToLeft => ShipTrafficPattern.RightToLeft,
            DayTrafficMode.LeftToRight => ShipTrafficPattern.LeftToRight,
            DayTrafficMode.BothDirections => ShipTrafficPattern.BothDirections,
            _ => day.DayNumber < Math.Max(1, twoWayTrafficStartDay)
                ? ShipTrafficPattern.RightToLeft
                : (ShipTrafficPattern)EngineRandom.Range(0, 3),
        };
    }

    private bool ShouldSpawnFromOppositeDirection()
    {
        // Right-to-left traffic returns before the origin is checked, so a scene without an
        // opposite origin gives no warning on such days.
        if (_shipTrafficPattern == ShipTrafficPattern.RightToLeft) return false;
        if (IsAlive(oppositeWaveOrigin))
        {
            if (_shipTrafficPattern == ShipTrafficPattern.LeftToRight) return true;
            // With traffic from both sides each call flips the flag, giving normal, opposite,
            // normal. Call it once per ship, or the alternation skips.
            bool opposite = _spawnFromOppositeNext;
            _spawnFromOppositeNext = !opposite;
            return opposite;
        }
        if (!_missingOppositeOriginWarningShown)
        {
            // Warns once per run; every ship then falls back to the normal side.
            _missingOppositeOriginWarningShown = true;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Day {0} selected left-side traffic, but DayManager has no Opposite Wave Origin assigned.", _day?.DayNumber ?? 0));
        }
        return false;
    }

    public Vector3 GetMissionCenter()
    {
        // Height comes from the wave origin in each case; only X and Z move to the map target or,
        // without one, X alone to the middle of the playable width.
        var p = IsAlive(waveOrigin) ? waveOrigin!.Position : Transform.Position;
        var gm = GameManager.Instance;
        if (gm is not null && gm.TryGetActiveLocationMapTarget(out var target)) return new Vector3(target.X, p.Y, target.Z);
        if (IsAlive(shipSpawner)) return new Vector3((shipSpawner!.PlayableLeftEdgeX + shipSpawner.PlayableRightEdgeX) / 2f, p.Y, p.Z);
        return p;
    }

    public bool TryGetOilRigTargetPosition(out Vector3 targetPosition, out float targetRadius)
    {
        // The out values are zero whenever the result is false, which happens on a day without the
        // oil-rig scenario or a location without a target.
        targetPosition = Vector3.Zero;
        targetRadius = 0f;
        if (!IsOilRigDefenseDay) return false;
        var gm = GameManager.Instance;
        if (gm is null || !gm.TryGetActiveLocationMapTarget(out var position, out var radius)) return false;
        targetPosition = position;
        targetRadius = radius;
        return true;
    }

    public bool TryGetOilRigTargetPosition(out Vector3 targetPosition) => TryGetOilRigTargetPosition(out targetPosition, out _);

    private int FindFreeCommandEscortSlot()
    {
        // Takes the lowest number not held by a live ship of this day, so the slot of a lost
        // escort is filled again. -1 means all four are in use.
        for (int slot = 0; slot < 4; slot++)
        {
            bool taken = false;
            foreach (var ship in _dayShips)
            {
                if (IsLive(ship) && ship.CommandEscortSlot == slot)
                {
                    taken = true;
                    break;
                }
            }
            if (!taken) return slot;
        }
        return -1;
    }

    private static Quaternion FacingNegativeX => Rotation.LookRotation(new Vector3(-1f, 0f, 0f), Vector3.UnitY);

    private static Quaternion Facing(Vector3 from, Vector3 target)
    {
        // Height is dropped so that ships turn only in the horizontal plane.
        var d = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        // Normalizing a zero vector would give NaN, so a ship exactly on its target passes a zero
        // direction instead.
        var dir = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        return Rotation.LookRotation(dir, Vector3.UnitY);
    }

    private float LocationShipScale => GameManager.Instance?.ActiveLocation?.ShipVisualScaleMultiplier ?? 1f;

    /// <summary>
    /// Null for a blank key or a missing spawner, which lets callers chain a second choice or use
    /// default sizes.
    /// </summary>
    private Ship? FindShipTemplate(string? key) =>
        string.IsNullOrWhiteSpace(key) || !IsAlive(shipSpawner) ? null : shipSpawner!.FindTemplate(key);

    private static BoxCollider? RootBox(Ship? template) =>
        template is null ? null : template.GameObject.GetComponent<Collider>() as BoxCollider;

    /// <summary>The health factor of one spawned ship: the day's hostile scaling, the convoy's armour, the tanker's own.</summary>
    internal static float GetSpawnHealthMultiplier(DayData day, DayWaveEntry entry, bool protectedMissionDay, float adaptiveDifficulty)
    {
        float boss = entry.Ship is { IsBossUnit: true } ? MathF.Max(0.1f, day.BossHealthMultiplier) : 1f;
        float health;
        // A boss with factor 2 on a day with hostile health 1.5 and adaptive difficulty 1.1 gets
        // 3.3.
        if (entry.IsHostile) health = MathF.Max(0.1f, boss * day.HostileHealthMultiplier * adaptiveDifficulty);
        else if (protectedMissionDay) health = entry.IsConvoyShip ? ConvoyFriendlyHealthMultiplier : 1f;
        else health = 1f;
        // The tanker uses only its own setting; the convoy armour and the entry's multiplier do
        // not apply to it.
        if (entry.MissionRole == MissionShipRole.RepairTanker) return MathF.Max(0.1f, (day.OpenOceanMissions ?? new OpenOceanMissionSettings()).TankerHealthMultiplier);
        // An entry value of 0 or less means not set and leaves the health as it is, while 0.05 is
        // raised to 0.1.
        return health * (entry.HealthMultiplier > 0f ? MathF.Max(0.1f, entry.HealthMultiplier) : 1f);
    }

    /// <summary>The speed factor of one spawned ship; up to day 20 a hostile also takes 35 % of the adaptive excess.</summary>
    internal static float GetSpawnSpeedMultiplier(DayData day, DayWaveEntry entry, float adaptiveDifficulty)
    {
        float speed = entry.SpeedMultiplier > 0f ? MathF.Max(0.05f, entry.SpeedMultiplier) : 1f;
        if (!entry.IsHostile) return speed;
        // An adaptive difficulty of 1.2 gives 1.07 here; with an entry speed of 1 and a day speed
        // of 1.5 the ship gets about 1.6.
        float a = day.DayNumber > 20 ? 1f : 1f + (adaptiveDifficulty - 1f) * 0.35f;
        return MathF.Max(0.1f, speed * a * day.HostileSpeedMultiplier);
    }

    private void SpawnDayEntry(DayWaveEntry entry, Transform origin, int repeatIndex, float? spawnWorldZOverride, bool reinforcement)
    {
        var day = _day;
        var spawner = shipSpawner;
        if (day is null || entry.Ship is null || !IsAlive(spawner)) return;
        var data = entry.Ship;
        var role = entry.MissionRole;
        bool isHostile = entry.IsHostile;
        var settings = day.OpenOceanMissions ?? new OpenOceanMissionSettings();
        float locationScale = LocationShipScale;

        Vector3 rigPosition = Vector3.Zero;
        float rigRadius = 0f;
        // The position and radius are filled only when every test passes, so they may be used only
        // where oilRigAssault is true.
        bool oilRigAssault = isHostile && IsOilRigDefenseDay && TryGetOilRigTargetPosition(out rigPosition, out rigRadius);
        bool repairAttacker = isHostile && IsRepairAndEscapeDay && Exists(_repairTanker);

        Vector3 position;
        Quaternion rotation;
        bool sailRight;
        bool fixedPlacement = false;
        int escortSlot = -1;
        // The branches run from most specific to the ordinary lane, and each one sets position,
        // rotation and sailing direction.
        if (role is MissionShipRole.RepairTanker or MissionShipRole.CommandShip)
        {
            position = GetMissionCenter();
            rotation = FacingNegativeX;
            Ship? model = null;
            bool commandTemplate = false;
            if (role == MissionShipRole.CommandShip)
            {
                model = FindShipTemplate(settings.CommandShipPrefab);
                commandTemplate = model is not null;
            }
            model ??= FindShipTemplate(data.PrefabOverride);
            var box = RootBox(model);
            if (box is not null)
            {
                var baseScale = commandTemplate ? model!.Transform.LocalScale : Vector3.One;
                var scale = baseScale * data.VisualScale * locationScale;
                // Moves the ship back by its scaled and rotated box centre, so the middle of the
                // hull, not the model's pivot, lies on the mission centre.
                position -= Vector3.Transform(box.Center * scale, rotation);
            }
            sailRight = false;
            fixedPlacement = true;
        }
        else if (IsCommandShipHuntDay && Exists(_commandShip))
        {
            escortSlot = FindFreeCommandEscortSlot();
            // With all four slots taken no ship is spawned, though the caller's queue index has
            // already moved on.
            if (escortSlot < 0) return;
            // Stands in for the half width when the template has no box collider on its root.
            float halfWidth = 10f;
            var box = RootBox(FindShipTemplate(data.PrefabOverride));
            if (box is not null) halfWidth = (box.Size.X * 0.5f + MathF.Abs(box.Center.X)) * MathF.Abs(locationScale * data.VisualScale.X);
            // Even slots lie on one side of the commander and odd slots on the other, with slots 2
            // and 3 farther out. With a half width of 10 and a commander hull side of 15 the
            // offsets are 37, -37, 65 and -65.
            float lateral = halfWidth + _commandShip!.PlanarHullSide + 12f + MathF.Max(12f, 2f * halfWidth + 8f) * (escortSlot / 2);
            if (escortSlot % 2 == 1) lateral = -lateral;
            var c = _commandShip.Transform.Position;
            position = new Vector3(spawner!.PlayableRightEdgeX + halfWidth + 12f, c.Y, c.Z + lateral);
            rotation = FacingNegativeX;
            sailRight = false;
        }
        else if (repairAttacker)
        {
            var t = _repairTanker!.Transform.Position;
            // Steps of 137.5 degrees keep successive attackers well apart around the tanker. On
            // day 2, with 1, 2 and 3 ships spawned before, the angles are 199.5, 337 and 114.5
            // degrees.
            float angle = (_missionShipsSpawned * 137.5f + day.DayNumber * 31f) % 360f * (MathF.PI / 180f);
            float radius = _repairTanker.PlanarHullRadius + 145f;
            position = new Vector3(t.X + MathF.Cos(angle) * radius, origin.Position.Y + entry.SpawnOffset.Y, t.Z + MathF.Sin(angle) * radius);
            rotation = Facing(position, t);
            sailRight = t.X > position.X;
            fixedPlacement = true;
        }
        else if (oilRigAssault)
        {
            // Steps three directions at a time so that neighbours in the sequence come from
            // different sides. With 8 directions day 1 would give 1, 4, 7, 2, and since 3 and 8
            // share no factor all eight would be used before one repeats.
            int direction = (day.DayNumber + _oilRigSpawnSequence * 3) % OilRigAssaultSpawnDirections;
            float angle = direction * 45f * (MathF.PI / 180f);
            // Every second ship starts 30 units farther out, which staggers the arrivals.
            float distance = rigRadius + (role == MissionShipRole.RamBoat ? 165f : OilRigAssaultSpawnPadding)
                + (_oilRigSpawnSequence % 2 != 0 ? 30f : 0f);
            position = new Vector3(rigPosition.X + MathF.Cos(angle) * distance, origin.Position.Y + entry.SpawnOffset.Y,
                rigPosition.Z + MathF.Sin(angle) * distance);
            rotation = Facing(position, rigPosition);
            _oilRigSpawnSequence++;
            sailRight = rigPosition.X > position.X;
            fixedPlacement = true;
        }
        else
        {
            // Asked only in this branch, since the answer uses up a turn of the alternation.
            bool opposite = ShouldSpawnFromOppositeDirection();
            var laneOrigin = opposite ? oppositeWaveOrigin! : origin;
            float side = 0f;
            if (repeatIndex >= 1)
            {
                // Repeats fan out to both sides of the first ship: with a spacing of 10, repeats 1
                // to 4 lie at 10, -10, 20 and -20.
                int k = (repeatIndex + 1) / 2;
                side = (repeatIndex % 2 == 1 ? k : -k) * MathF.Max(0f, entry.RepeatSideSpacing);
            }
            var world = laneOrigin.TransformPoint(entry.SpawnOffset + side * Vector3.UnitZ);
            float z = entry.SpawnAtCenterZ ? laneOrigin.Position.Z : world.Z;
            // The lane chosen for a convoy attacker overrides both the entry's offset and the
            // centre option.
            if (spawnWorldZOverride.HasValue) z = spawnWorldZOverride.Value;
            position = new Vector3(world.X, world.Y, z);
            var up = laneOrigin.Up;
            var heading = opposite ? Vector3.UnitX : -Vector3.UnitX;
            // Removes the part of the heading along the origin's up axis, so the ship lies flat on
            // a tilted origin. If almost nothing is left, the plain heading is used, because a
            // zero vector cannot be normalized.
            var projected = heading - Vector3.Dot(heading, up) * up;
            heading = projected.Length() < 0.001f ? heading : projected;
            rotation = Rotation.LookRotation(Vector3.Normalize(heading), up);
            sailRight = opposite;
            if (IsTransportInterceptionDay)
            {
                var centre = GetMissionCenter();
                // Transports ignore the lane and line up just beyond the right edge. Repeats stack
                // to one side, at least 8 units apart: with a spacing of 20 they lie at 0, 20 and
                // 40.
                position = new Vector3(spawner!.PlayableRightEdgeX + 18f, centre.Y,
                    centre.Z + entry.SpawnOffset.Z + MathF.Max(8f, entry.RepeatSideSpacing) * repeatIndex);
                rotation = FacingNegativeX;
                sailRight = false;
            }
        }

        float health = GetSpawnHealthMultiplier(day, entry, HasProtectedMissionShips, _adaptiveDifficultyMultiplier);
        float speed = GetSpawnSpeedMultiplier(day, entry, _adaptiveDifficultyMultiplier);

        bool forceStraightPath = day.ForceStraightShipPaths;
        // A random shift would break the positions worked out above, so only ordinary lane ships
        // without exact offsets may get one.
        bool randomizeSpawnZ = !(fixedPlacement || IsCommandShipHuntDay || IsTransportInterceptionDay || day.UseExactSpawnOffsets)
            && !entry.UseExactSpawnOffset;
        bool disableShipAvoidance = fixedPlacement || IsCommandShipHuntDay || IsTransportInterceptionDay
            || day.ObjectiveType == DayObjectiveType.NeedleInTheFleet;
        Ship? prefabOverride = role switch
        {
            MissionShipRole.RamBoat => FindShipTemplate(settings.SwarmBoatPrefab),
            MissionShipRole.CommandShip => FindShipTemplate(settings.CommandShipPrefab),
            _ => null,
        };

        var ship = spawner!.SpawnConfigured(data, entry.Flag, position, rotation, health, speed, forceStraightPath, randomizeSpawnZ,
            disableShipAvoidance, sailRight, locationScale, prefabOverride);
        // Nothing has been counted yet, so a failed spawn leaves the live tallies unchanged.
        if (ship is null) return;

        _dayShips.Add(ship);
        // Also feeds the angle of the next repair attacker, so it must rise for each ship spawned.
        _missionShipsSpawned++;
        if (role == MissionShipRole.EscapeTransport) _escapeTransports.Add(ship);
        else if (role == MissionShipRole.CommandShip) _commandShip = ship;
        else if (role == MissionShipRole.RepairTanker) _repairTanker = ship;
        if (isHostile)
        {
            // _hostileRemaining is left alone because ResetTallies already counted the planned
            // ships.
            _hostileAlive++;
            if (IsConvoyProtectionDay)
            {
                _convoyActiveAttackers.Add(ship);
                HudRefresh();
            }
        }
        else if (entry.IsConvoyShip)
        {
            _convoyShips.Add(ship);
        }

        bool enemyWeapon = isHostile && (IsConvoyProtectionDay || IsRepairAndEscapeDay || IsOilRigDefenseDay) && role != MissionShipRole.RamBoat;
        bool convoyTarget = !isHostile && (entry.IsConvoyShip || role == MissionShipRole.RepairTanker);
        bool repairDay = IsRepairAndEscapeDay;
        // On repair days the opening speed phase is switched off with a factor of 1 and a duration
        // of 0.
        ship.ConfigureConvoyCombatRole(convoyTarget, enemyWeapon, day.EnemyShotDamage, day.EnemyShotInterval, day.EnemyShotRange,
            repairDay ? 1f : day.ConvoyInitialSpeedMultiplier, repairDay ? 0f : day.ConvoyInitialSpeedDurationSeconds,
            day.ConvoyInitialSpeedTransitionSeconds);
        if (oilRigAssault) ship.ConfigureOilRigAssault(rigPosition, rigRadius, OilRigAssaultStandoffDistance);
        ship.ConfigureMissionRole(role, reinforcement, GetMissionCenter());
        if (role == MissionShipRole.RamBoat)
        {
            var boatTemplate = FindShipTemplate(settings.SwarmBoatPrefab);
            ship.ApplyMissionVisualScale(settings.SwarmVisualScaleMultiplier, boatTemplate is null ? 1f : boatTemplate.Transform.LocalScale.X);
        }
        if (repairAttacker) ship.ConfigureRepairAttacker(_repairTanker);
        if (IsCommandShipHuntDay && role != MissionShipRole.CommandShip && Exists(_commandShip))
        {
            // The sideways distance is measured from the spawned ship's actual position, so it
            // reflects where the spawner really put it.
            ship.ConfigureCommandEscort(_commandShip, escortSlot >= 0 ? escortSlot : FindFreeCommandEscortSlot(),
                ship.Transform.Position.Z - _commandShip!.Transform.Position.Z);
        }

        // The record stays reachable through the handlers attached to the ship. The sunk and
        // escape handlers detach all three, so a pooled ship does not carry them into its next
        // use.
        var record = new SpawnedShip(this, ship, entry);
        record.Attach();
    }
}
