/*
 * Turns the events of spawned ships into tallies, experience and mission results. Each Handle
 * method builds a delegate bound to one SpawnedShip record, which attaches it when the ship
 * spawns. Destroyed marks the start of sinking, while Sunk or Escaped ends the ship's part in the
 * day and updates the live counts. Losses go through FailCurrentObjective, and the two Notify
 * methods take hits on the tanker and ram impacts.
 */
namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    public const string TankerLostText = "ماموریت شکست خورد؛ نفتکش نابود شد.";
    public const string ConvoyShipLostText = "ماموریت شکست خورد؛ یکی از کشتی های کاروان نابود شد.";
    public const string CommanderEscapedText = "ماموریت شکست خورد؛ فرمانده فرار کرد.";
    public const string TransportEscapedText = "ماموریت شکست خورد؛ یکی از کشتیهای هدف فرار کرد.";
    public const string HostileEscapedText = "ماموریت شکست خورد؛ کشتی دشمن فرار کرد.";

    private Action<Ship> HandleShipDestroyed(SpawnedShip record) => ship =>
    {
        // Only this handler is removed; Sunk stays attached because the counts change there.
        ship.Destroyed -= record.OnDestroyed;
        if (!_dayRunning) return;
        var role = record.Entry.MissionRole;
        if (role == MissionShipRole.RepairTanker)
        {
            FailCurrentObjective(TankerLostText);
            return;
        }
        if (!record.IsHostile) return;
        if (role == MissionShipRole.CommandShip)
        {
            _commandDestroyed = true;
            // Planned ships not yet sent are dropped: with 12 planned and 4 alive, 4 remain. The
            // commander is still one of them until it has sunk.
            _hostileRemaining = _hostileAlive;
            HudRefreshMissionObjective();
            BattleNotices.Show("فرمانده نابود شد؛ دشمنهای باقیمانده را پاکسازی کنید.", ToastTone.Success);
        }
        record.DestroyedWhileRunning = true;
        _sinkingHostiles.Add(record);
        _hostileSinking++;
        bool plainDay = !(IsSurvivalDay || IsConvoyProtectionDay || IsRepairAndEscapeDay || IsSpeedboatSwarmDay
            || IsCommandShipHuntDay || IsTransportInterceptionDay);
        // Equal counts mean that each hostile left is already going down, for example 2 remaining
        // and 2 sinking, so this was the last kill.
        if (plainDay && _hostileRemaining == _hostileSinking) Hud?.TryBeginFinalKillCinematic(ship);
    };

    private Action<Ship> HandleShipSunk(SpawnedShip record) => ship =>
    {
        // Handled is shared with the escape handler, so a ship is counted once, whichever event
        // comes first.
        if (record.Handled) return;
        record.Handled = true;
        record.DetachAll();
        // List upkeep comes before the running check, so stale ships are removed even after the
        // day has ended.
        if (record.DestroyedWhileRunning) _sinkingHostiles.Remove(record);
        if (record.IsHostile && IsConvoyProtectionDay) _convoyActiveAttackers.Remove(ship);
        if (!_dayRunning) return;
        var role = record.Entry.MissionRole;
        if (record.IsHostile)
        {
            // Lowered only for ships that the Destroyed handler had counted as sinking.
            if (record.DestroyedWhileRunning) _hostileSinking = Math.Max(0, _hostileSinking - 1);
            _hostileSunk++;
            _hostileAlive = Math.Max(0, _hostileAlive - 1);
            _hostileRemaining = Math.Max(0, _hostileRemaining - 1);
            if (role == MissionShipRole.EscapeTransport) _transportsSunk++;
            // Reinforcements repeat entries already sent, so paying for them would let a player
            // gather experience without limit.
            if (!ship.IsMissionReinforcement)
            {
                ApplyMatchXpDelta(ship.Data is { IsBossUnit: true } ? Math.Max(0, hostileBossXp) : Math.Max(0, hostileShipXp));
            }
            HudRefresh();
            return;
        }
        // The setting is floored at 0 before it is negated, so a negative penalty cannot become a
        // reward.
        if (!ship.DestroyedByEnemyFire) ApplyMatchXpDelta(-Math.Max(0, friendlyShipXpPenalty));
        if (IsRepairAndEscapeDay && role == MissionShipRole.RepairTanker) FailCurrentObjective(TankerLostText);
        else if (IsConvoyProtectionDay && record.Entry.IsConvoyShip) FailCurrentObjective(ConvoyShipLostText);
        else Hud?.NotifyFriendlyShipSunk(ship);
    };

    private Action<Ship> HandleShipEscaped(SpawnedShip record) => ship =>
    {
        if (record.Handled) return;
        record.Handled = true;
        record.DetachAll();
        if (record.IsHostile && IsConvoyProtectionDay) _convoyActiveAttackers.Remove(ship);
        if (!_dayRunning || !record.IsHostile) return;
        var role = record.Entry.MissionRole;
        _hostileAlive = Math.Max(0, _hostileAlive - 1);
        _hostileRemaining = Math.Max(0, _hostileRemaining - 1);
        // Ram boats leave the live counts without being recorded as escapes.
        if (role != MissionShipRole.RamBoat) _hostileEscaped++;
        HudRefresh();
        if (role == MissionShipRole.CommandShip)
        {
            FailCurrentObjective(CommanderEscapedText);
            return;
        }
        if (role == MissionShipRole.EscapeTransport)
        {
            FailCurrentObjective(TransportEscapedText);
            return;
        }
        if (_day?.ObjectiveType == DayObjectiveType.NeedleInTheFleet)
        {
            FailCurrentObjective(HostileEscapedText);
            return;
        }
        if (IsOilRigDefenseDay || IsTransportInterceptionDay || IsRepairAndEscapeDay) return;
        Hud?.NotifyUnauthorizedShipPassed(ship);
    };

    private void FailCurrentObjective(string message)
    {
        // Only the first failure takes effect, so a tanker reported by both Destroyed and Sunk
        // fails the mission once.
        if (!_dayRunning || _dayCompleted || _objectiveFailed) return;
        _objectiveFailed = true;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Day {0} objective failed: {1}", _day?.DayNumber ?? 0, message));
        var h = Hud;
        if (h is not null) h.ShowChallengeFailed(message);
        else FinalizeLoss();
    }

    /// <summary>Every ship reports damage it takes; a hit on the repair tanker pauses the repair.</summary>
    public void NotifyMissionShipHit(Ship? ship, float damage)
    {
        if (!_dayRunning || _suspendedForRevive || _objectiveFailed || !IsRepairAndEscapeDay || _repairFinished) return;
        if (damage > 0f && ship is not null && ReferenceEquals(ship, _repairTanker))
        {
            // A new hit replaces the end time instead of adding to it: with a 4 second pause, hits
            // at 10 and 12 end it at 16.
            _repairPausedUntil = Now + MathF.Max(0f, _day!.OpenOceanMissions?.RepairPauseAfterHitSeconds ?? 0f);
        }
    }

    public void NotifyRamImpact(Ship? ship)
    {
        if (!_dayRunning || _suspendedForRevive || _objectiveFailed || Time.TimeScale <= 0f) return;
        // Only a ram boat of this day that is still afloat can do damage.
        if (!IsAfloat(ship) || ship!.MissionRole != MissionShipRole.RamBoat || !_dayShips.Contains(ship)) return;
        Hud?.NotifyOilRigHit(MathF.Max(1f, _day?.OpenOceanMissions?.RamDamage ?? 1f));
        ship.RetireMissionUnit();
    }
}
