/*
 * Moves the ship each frame and turns it to match. TickMovement checks for a repair hold and then
 * the mission roles in a fixed order, handing the frame to the first that applies; the rest travel
 * through the approaching, playable and departing zones on a straight, sine or zigzag path. Zone
 * and convoy multipliers scale the result of CalculateSpeed, and the path methods may lower it
 * again for avoidance. Movers finish in ApplyMovementHeadingAndTilt, which derives the heading
 * from the step just taken. _sailDirection must be set before ConfigureTravelZones, which orders
 * the zone edges by it.
 */
namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    private Vector3 _sailDirection = DefaultSailDirection;
    private TravelZone _travelZone = TravelZone.Approaching;
    private float _offScreenSpeedMultiplier = 1f;
    /// <summary>
    /// Ordered along the direction of travel, so the enter edge has the larger X when the ship
    /// sails towards negative X.
    /// </summary>
    private float _playableZoneEnterX, _playableZoneExitX;
    private float _travelSpeedTransitionSeconds = 0.85f;
    private float _travelSpeedMultiplier = 1f, _travelSpeedBlendFrom = 1f, _travelSpeedBlendElapsed;
    private ShipPathMode _pathMode = ShipPathMode.Straight;
    private ShipSpeedMode _speedMode = ShipSpeedMode.Constant;
    private float _pathAmplitude, _pathPhase, _pathFrequency, _initialPathOffset;
    /// <summary>
    /// _zigZagPathOffset is the sideways distance from the spawn lane, summed up step by step
    /// without the avoidance offset.
    /// </summary>
    private float _zigZagRotationChangeDegreesPerSecond, _zigZagPathOffset;
    private float _zigZagSideSign = 1f;
    private Vector3 _zigZagMovementDirection = DefaultSailDirection;
    private float _zigZagLegTimeRemaining;
    private bool _zigZagTurning, _zigZagFirstLeg;
    private float _accelerationBonus, _accelerationSeconds, _speedPulseAmount, _speedPulseFrequency;
    private float _damageTilt, _damageTiltVelocity;
    private float _damageTiltSign = 1f;

    public TravelZone CurrentTravelZone => _travelZone;
    public Vector3 SailDirection => _sailDirection;
    public bool HasReachedSafeExit => _travelZone == TravelZone.Departing;
    public bool HasReachedPlayableMapCenter => !_escaped && HasReachedTravelX((_playableZoneEnterX + _playableZoneExitX) * 0.5f);
    /// <summary>
    /// Multiplying by the direction makes one test serve both ways: sailing towards negative X, a
    /// ship at -5 has passed 0 because -1 * -5 is positive.
    /// </summary>
    public bool HasReachedTravelX(float worldX) => _sailDirection.X * (Transform.Position.X - worldX) >= 0f;
    internal float TravelSpeedMultiplier => _travelSpeedMultiplier;
    internal bool ZigZagTurning => _zigZagTurning;

    public float TravelProgress01
    {
        get
        {
            if (_travelZone == TravelZone.Departing) return 1f;
            // Both distances are signed by direction. From spawn 100 to exit -100, a ship at X 0
            // has covered 100 of 200, so progress is 0.5. A span of zero or less gives 0 instead
            // of a division.
            float span = (_playableZoneExitX - _spawnWorldX) * _sailDirection.X;
            if (span <= 0.001f) return 0f;
            return Mathf.Clamp01((Transform.Position.X - _spawnWorldX) * _sailDirection.X / span);
        }
    }

    /// <summary>
    /// True within the no-fire distance of the exit, limit included, and from then on. An
    /// approaching ship is never in the buffer.
    /// </summary>
    public bool IsInConvoySafeExitBuffer => _travelZone switch
    {
        TravelZone.Departing => true,
        TravelZone.Playable => (_playableZoneExitX - Transform.Position.X) * _sailDirection.X <= ConvoySafeExitNoFireDistance,
        _ => false,
    };

    /// <summary>Sets the playable stretch for this ship's direction and the speed factor outside it.</summary>
    public void ConfigureTravelZones(float offScreenSpeedMultiplier, float playableZoneEnterX, float playableZoneExitX, float speedTransitionSeconds)
    {
        _travelZone = TravelZone.Approaching;
        _offScreenSpeedMultiplier = MathF.Max(1f, offScreenSpeedMultiplier);
        _travelSpeedTransitionSeconds = MathF.Max(0f, speedTransitionSeconds);
        float lo = MathF.Min(playableZoneEnterX, playableZoneExitX), hi = MathF.Max(playableZoneEnterX, playableZoneExitX);
        // Sorting by direction lets the caller pass the two edges in either order.
        if (_sailDirection.X > 0f) { _playableZoneEnterX = lo; _playableZoneExitX = hi; }
        else { _playableZoneEnterX = hi; _playableZoneExitX = lo; }
        UpdateTravelZone();
        // Starts at full effect with no fade. Marking the blend as complete also cancels one that
        // UpdateTravelZone may have just begun.
        _travelSpeedMultiplier = _travelZone == TravelZone.Playable ? 1f : _offScreenSpeedMultiplier;
        _travelSpeedBlendFrom = _travelSpeedMultiplier;
        _travelSpeedBlendElapsed = _travelSpeedTransitionSeconds;
    }

    /// <summary>
    /// The order of the checks is the priority: each special case returns, so at most one mover
    /// runs per frame. The hold comes first because a held tanker also has a mission role.
    /// </summary>
    private void TickMovement()
    {
        float elapsed = Time.GameTime - _spawnTime;
        if (_missionRole != MissionShipRole.None && Time.GameTime >= _missionLabelRefreshTime)
        {
            _missionLabelRefreshTime = Time.GameTime + 0.25f;
            RefreshMissionLabel();
        }
        if (_repairMovementHeld)
        {
            _currentSpeed = 0f;
            ApplyMovementHeadingAndTilt(elapsed, Vector3.Zero);
            return;
        }
        if (_missionRole == MissionShipRole.CommandShip) { UpdateCommandPatrol(elapsed); return; }
        if (_missionRole == MissionShipRole.RamBoat) { UpdateRamAttack(elapsed); return; }
        if (CommandEscortSlot >= 0) { UpdateEscortMovement(elapsed); return; }
        // When the tanker sinks or departs, the attacker drops through to the cases below and,
        // with no rig assault set, travels on like an ordinary ship.
        if (_missionAssaultTarget is not null && IsAlive(_missionAssaultTarget) && !_missionAssaultTarget._sinking
            && _missionAssaultTarget._travelZone != TravelZone.Departing)
        {
            UpdateRepairAttacker(elapsed);
            TickEnemyWeapon();
            return;
        }
        if (_oilRigAssaultEnabled)
        {
            UpdateOilRigAssault(elapsed);
            TickEnemyWeapon();
            return;
        }

        // The zone must be updated first, since a change of zone restarts the blend that the next
        // call advances.
        UpdateTravelZone();
        UpdateTravelSpeedMultiplier();
        if (_missionRole == MissionShipRole.EscapeTransport && _travelZone == TravelZone.Departing)
        {
            EscapeMap();
            return;
        }

        // A convoy ship uses its own opening boost until it departs, and after that the off-screen
        // multiplier like the others.
        float multiplier = _isConvoyTarget && _travelZone != TravelZone.Departing ? GetConvoyMovementSpeedMultiplier() : _travelSpeedMultiplier;
        _currentSpeed = multiplier * CalculateSpeed(elapsed);
        if (_enemyWeaponEnabled) _currentSpeed = ApplyConvoyApproachSlowdown(_currentSpeed);

        if (_pathMode == ShipPathMode.ZigZag && _pathAmplitude > 0f && _pathFrequency > 0f) UpdateZigZagMovement(elapsed);
        else UpdateContinuousMovement(elapsed);

        // The flag stops the signal from being raised again on later frames, when the ship is
        // still past the centre.
        if (!_tutorialMapCenterSignalRaised && IsHostileFlag && !_escaped && HasReachedPlayableMapCenter)
        {
            _tutorialMapCenterSignalRaised = true;
            TutorialRaiseHostileReachedMapCenter();
        }

        TickEnemyWeapon();

        // A distance of zero or less turns this limit off.
        float despawn = MathF.Max(0f, data!.DespawnAfterTravelDistance);
        if (!_escaped && despawn > 0f && MathF.Abs(Transform.Position.X - _spawnWorldX) > despawn) EscapeMap();
    }

    /// <summary>Leaves the battle: <see cref="Escaped"/> is raised and the object switched off.</summary>
    public void EscapeMap()
    {
        // Set before the event is raised, so handlers already see the ship as gone and a retire
        // call from one of them returns at once.
        _escaped = true;
        RaiseShipEvent(Escaped, this);
        if (IsAlive(GameObject) && GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    private void UpdateTravelZone()
    {
        var zone = _travelZone;
        if (zone == TravelZone.Approaching && HasReachedTravelX(_playableZoneEnterX)) zone = TravelZone.Playable;
        // This is a second check and not an else, so a ship that passes both edges in one frame
        // goes straight to departing. Zones only move forward here.
        if (zone == TravelZone.Playable && HasReachedTravelX(_playableZoneExitX)) zone = TravelZone.Departing;
        if (zone != _travelZone) SetTravelZone(zone);
    }

    private void SetTravelZone(TravelZone zone)
    {
        _travelZone = zone;
        // The blend starts from the current multiplier, so a change in the middle of a fade causes
        // no jump in speed.
        _travelSpeedBlendFrom = _travelSpeedMultiplier;
        _travelSpeedBlendElapsed = 0f;
    }

    private float GetTravelZoneTargetSpeedMultiplier() => _travelZone == TravelZone.Playable ? 1f : _offScreenSpeedMultiplier;

    private void UpdateTravelSpeedMultiplier()
    {
        float target = GetTravelZoneTargetSpeedMultiplier();
        if (_travelSpeedTransitionSeconds <= 0f)
        {
            _travelSpeedMultiplier = target;
            return;
        }
        _travelSpeedBlendElapsed = MathF.Min(_travelSpeedTransitionSeconds, _travelSpeedBlendElapsed + Time.DeltaTime);
        // Eased at both ends. Going from 3 to 1, half the transition time gives s = 0.5 and a
        // multiplier of 2.
        float s = Mathf.Clamp01(_travelSpeedBlendElapsed / _travelSpeedTransitionSeconds);
        s = s * s * (3f - 2f * s);
        _travelSpeedMultiplier = _travelSpeedBlendFrom + (target - _travelSpeedBlendFrom) * s;
    }

    /// <summary>
    /// Holds the opening boost until its end time, then eases it down to 1. A boost of 2 is at 1.5
    /// halfway through the transition.
    /// </summary>
    private float GetConvoyMovementSpeedMultiplier()
    {
        float now = Time.GameTime;
        if (now < _convoyInitialSpeedEndTime) return _convoyInitialSpeedMultiplier;
        if (_convoyInitialSpeedTransitionSeconds <= 0f) return 1f;
        float s = Mathf.Clamp01((now - _convoyInitialSpeedEndTime) / _convoyInitialSpeedTransitionSeconds);
        s = s * s * (3f - 2f * s);
        return _convoyInitialSpeedMultiplier + (1f - _convoyInitialSpeedMultiplier) * s;
    }

    /// <summary>
    /// Gives the speed before any zone, convoy or avoidance factor. With base 10, bonus 0.5 and 4
    /// acceleration seconds, it is 12.5 after 2 seconds. A pulse deep enough to go negative is held
    /// at 0, so the ship never sails backwards.
    /// </summary>
    private float CalculateSpeed(float elapsed)
    {
        float b = MathF.Max(0f, _baseSpeed);
        return _speedMode switch
        {
            ShipSpeedMode.AccelerateOverTime => b * (1f + _accelerationBonus * Mathf.Clamp01(elapsed / _accelerationSeconds)),
            ShipSpeedMode.Pulse => b * MathF.Max(0f, 1f + _speedPulseAmount * MathF.Sin(MathF.Tau * _speedPulseFrequency * (_pathPhase + elapsed))),
            _ => b,
        };
    }

    private float CalculateRawPathOffset(float elapsed)
    {
        switch (_pathMode)
        {
            case ShipPathMode.ZigZag:
                return _zigZagPathOffset;
            case ShipPathMode.SineWave:
                float a = MathF.Max(0f, _pathAmplitude), f = MathF.Max(0f, _pathFrequency);
                // The phase is counted in whole cycles, not radians. With amplitude 3, frequency
                // 0.25 and phase 0, the offset peaks at 3 after 1 second.
                return a == 0f || f == 0f ? 0f : a * MathF.Sin(MathF.Tau * (f * elapsed + _pathPhase));
            default:
                return 0f;
        }
    }

    private float CalculatePathOffset(float elapsed) => CalculateRawPathOffset(elapsed) - _initialPathOffset;

    private void UpdateContinuousMovement(float elapsed)
    {
        UpdateAvoidanceOffset(elapsed);
        // Read after the avoidance update, which runs first so that this frame's limit and offset
        // apply.
        _currentSpeed = MathF.Min(_currentSpeed, _avoidanceSpeedLimit);
        var before = Transform.Position;
        var p = before + _sailDirection * (_currentSpeed * Time.DeltaTime);
        // Z is set from the spawn lane and not added to, so path and avoidance offsets do not pile
        // up over frames.
        p.Z = _spawnWorldZ + CalculatePathOffset(elapsed) + _avoidanceOffset;
        p = ApplyFlightHeight(p, elapsed);
        Transform.Position = p;
        ApplyMovementHeadingAndTilt(elapsed, p - before);
    }

    /// <summary>
    /// Steers along straight diagonal legs joined by turns. The wanted direction combines forward
    /// speed with a sideways speed whose sign flips after each leg.
    /// </summary>
    private void UpdateZigZagMovement(float elapsed)
    {
        UpdateAvoidanceOffset(elapsed);
        float s = MathF.Min(_currentSpeed, _avoidanceSpeedLimit);
        _currentSpeed = s;
        float leg = 1f / MathF.Max(0.01f, _pathFrequency);
        // A leg crosses twice the amplitude. With amplitude 5 and frequency 0.5, a leg lasts 2
        // seconds at 5 units per second sideways, which covers the 10 units from one side to the
        // other.
        float c = MathF.Max(0f, 2f * _pathAmplitude / leg) * _zigZagSideSign;
        var v = _sailDirection * s + SideDirection * c;
        var desired = v.LengthSquared() <= 0.000001f ? _sailDirection : Vector3.Normalize(v);
        float travel = v.Length();
        float dt = Time.DeltaTime;

        if (_zigZagTurning)
        {
            float angle = VectorMath.Angle(_zigZagMovementDirection, desired);
            if (angle <= 0.1f || _zigZagMovementDirection.LengthSquared() < 1e-12f)
            {
                _zigZagMovementDirection = desired;
                _zigZagTurning = false;
                // The first leg starts on the centre line and needs only half the width, so it
                // gets half the time. The timer does not run during turns.
                _zigZagLegTimeRemaining = _zigZagFirstLeg ? leg * 0.5f : leg;
                _zigZagFirstLeg = false;
            }
            else
            {
                float step = GetEasedTurnStep(_zigZagRotationChangeDegreesPerSecond, angle);
                _zigZagMovementDirection = RotateVectorTowards(_zigZagMovementDirection, desired, step * Mathf.Deg2Rad);
            }
        }
        else
        {
            _zigZagLegTimeRemaining -= dt;
            if (_zigZagLegTimeRemaining <= 0f)
            {
                // The wanted direction was already worked out for this frame, so the turn itself
                // begins on the next one.
                _zigZagSideSign = -_zigZagSideSign;
                _zigZagTurning = true;
            }
        }

        var before = Transform.Position;
        var move = _zigZagMovementDirection * (travel * dt);
        var p = before;
        p.X += move.X;
        p.Y += move.Y;
        // The sideways part of the step goes into the running offset, and Z is then rebuilt from
        // it. Keeping avoidance apart lets the ship return to its own track afterwards.
        _zigZagPathOffset += Vector3.Dot(move, SideDirection);
        p.Z = _spawnWorldZ + _zigZagPathOffset + _avoidanceOffset;
        p = ApplyFlightHeight(p, elapsed);
        Transform.Position = p;
        ApplyMovementHeadingAndTilt(elapsed, p - before);
    }

    /// <summary>
    /// Turns from towards to by at most maxRadians and returns a unit vector. The second vector
    /// must already be unit length; the first need not be, but it must not be zero.
    /// </summary>
    private static Vector3 RotateVectorTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), to), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f) return to;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors have no cross product to turn around, so the vertical axis is used.
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Normalize(Vector3.Transform(from, q));
    }

    /// <summary>
    /// Turns at the full rate until the remaining angle falls below the ease-out threshold, then in
    /// proportion to it. With a threshold of 10 degrees and 5 left, the step is half size.
    /// </summary>
    private static float GetEasedTurnStep(float degreesPerSecond, float remainingAngle) =>
        Mathf.Clamp01(remainingAngle / MathF.Max(MinimumTurnEaseOutDegrees, degreesPerSecond * TurnEaseOutSeconds))
        * MathF.Max(0f, degreesPerSecond) * Time.DeltaTime;

    private Vector3 ApplyFlightHeight(Vector3 position, float elapsed)
    {
        if (!IsFlying) return position;
        // Height is computed outright from the water level, so it replaces whatever Y the mover
        // had produced.
        position.Y = data!.WaterSurfaceY + MathF.Max(0f, data.FlightAltitudeAboveWater)
            + data.FlightBobAmount * MathF.Sin(MathF.Tau * data.FlightBobFrequency * (_pathPhase + elapsed));
        return position;
    }

    private void ApplyMovementHeadingAndTilt(float elapsed, Vector3 movement)
    {
        var flat = _baseUp.LengthSquared() > 0f ? VectorMath.ProjectOnPlane(movement, _baseUp) : movement;
        // A step too small to give a direction falls back to the base rotation; a held ship passes
        // zero and so settles there.
        var heading = flat.LengthSquared() > 0.000001f ? Rotation.LookRotation(Vector3.Normalize(flat), _baseUp) : _baseRotation;

        float roll;
        if (data is not null && data.EnableVisualTilt)
        {
            // Tilt from damage springs back to 0 over the configured time, held to at least 0.05
            // seconds, and is added to the idle rocking.
            _damageTilt = Mathf.SmoothDamp(_damageTilt, 0f, ref _damageTiltVelocity, MathF.Max(0.05f, data.DamageTiltReturnSeconds),
                float.PositiveInfinity, Time.DeltaTime);
            roll = data.IdleTiltDegrees * MathF.Sin(MathF.Tau * data.IdleTiltFrequency * (_pathPhase + elapsed)) + _damageTilt;
        }
        else
        {
            _damageTilt = 0f;
            _damageTiltVelocity = 0f;
            roll = 0f;
        }

        // The roll is on the right of the product, so it turns about the ship's own long axis and
        // not the world's.
        var target = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad);
        float rate = _pathMode == ShipPathMode.ZigZag ? _zigZagRotationChangeDegreesPerSecond : DefaultRotationChangeDegreesPerSecond;
        // A zigzag with no turn rate snaps to the target, because the eased step would be 0 and
        // the ship would never turn.
        if (_pathMode == ShipPathMode.ZigZag && rate <= 0f)
        {
            Transform.Rotation = target;
            return;
        }
        var current = Transform.Rotation;
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. Nearly equal rotations count as 0 degrees apart, which gives a zero step.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(current), Quaternion.Normalize(target)));
        float remaining = dot >= 0.999999f ? 0f : Rotation.Angle(current, target);
        Transform.Rotation = Rotation.RotateTowards(current, target, GetEasedTurnStep(rate, remaining));
    }
}
