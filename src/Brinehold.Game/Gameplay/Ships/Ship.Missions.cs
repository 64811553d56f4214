/*
 * Holds the mission side of a ship: convoy, oil rig, command, escort, repair and ram roles, with
 * their movement, weapon timing and status labels. ResetMissionState clears the shared fields, the
 * Configure methods fill them for one role, and the movement tick then reads them to choose which
 * Update method runs. Those methods set _currentSpeed, move the transform and pass the step to
 * ApplyMovementHeadingAndTilt. Enemy fire and convoy slowdown both find their targets through
 * FindNearestActiveShip, which also prunes the ActiveShips list.
 */
using System.Globalization;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    private static readonly Color s_repairColor = new(0.12f, 0.88f, 0.24f, 1f);
    private static readonly Color s_repairPausedColor = new(1f, 0.3f, 0.15f, 1f);

    private bool _isConvoyTarget;
    private bool _enemyWeaponEnabled;
    /// <summary>
    /// _enemyNextShotTime is an absolute game time, not a countdown; positive infinity means the
    /// ship does not fire.
    /// </summary>
    private float _enemyShotDamage, _enemyShotInterval, _enemyShotRange, _enemyNextShotTime;
    /// <summary>
    /// Kept between frames and searched for again only when it stops being valid, so an enemy does
    /// not hop between convoy ships that are about equally near.
    /// </summary>
    private Ship? _convoyProximityTarget;
    private float _convoyInitialSpeedMultiplier = 1f;
    private float _convoyInitialSpeedEndTime, _convoyInitialSpeedTransitionSeconds;
    private bool _oilRigAssaultEnabled;
    private Vector3 _oilRigTargetPosition;
    private float _oilRigTargetRadius, _oilRigStandoffDistance;
    private MissionShipRole _missionRole;
    /// <summary>
    /// While set, the movement tick zeroes the speed and returns before any role or travel movement
    /// runs.
    /// </summary>
    private bool _repairMovementHeld;
    private Ship? _missionAssaultTarget;
    private Vector3 _commandPatrolCenter;
    private float _commandPatrolRadius;
    private Ship? _commandEscortLeader;
    /// <summary>
    /// Last known station beside the leader. It stops updating when the leader sinks or goes
    /// inactive, so the escort still has a place to sail to.
    /// </summary>
    private Vector3 _commandEscortAnchor;
    private float _commandEscortLane;
    private float _missionLabelRefreshTime;

    public bool IsConvoyTarget => _isConvoyTarget;
    public bool EnemyWeaponEnabled => _enemyWeaponEnabled;
    public MissionShipRole MissionRole => _missionRole;
    public bool IsMissionReinforcement { get; set; }
    public int CommandEscortSlot { get; set; } = -1;
    public bool IsRepairHeld => _repairMovementHeld;
    internal float EnemyShotDamage => _enemyShotDamage;
    internal float EnemyShotInterval => _enemyShotInterval;
    internal float EnemyShotRange => _enemyShotRange;
    internal float EnemyNextShotTime => _enemyNextShotTime;

    /// <summary>Half-extents of the hull box in world units (10 each without a box collider).</summary>
    public Vector3 MissionHullExtents
    {
        get
        {
            // Extents are measured from the pivot, so the centre's offset is added to half the
            // size. A box 4 wide with its centre at 1 reaches 3 units, or 6 under a scale of 2.
            // The absolute values keep mirrored scales positive.
            var box = _avoidanceCollider as BoxCollider ?? GetComponent<Collider>() as BoxCollider;
            if (box is null || !IsAlive(box)) return new Vector3(10f);
            var s = Transform.LossyScale;
            return new Vector3(
                (box.Size.X * 0.5f + MathF.Abs(box.Center.X)) * MathF.Abs(s.X),
                (box.Size.Y * 0.5f + MathF.Abs(box.Center.Y)) * MathF.Abs(s.Y),
                (box.Size.Z * 0.5f + MathF.Abs(box.Center.Z)) * MathF.Abs(s.Z));
        }
    }

    public float PlanarHullSide => MathF.Max(3f, MissionHullExtents.X);

    public float PlanarHullRadius
    {
        get
        {
            var e = MissionHullExtents;
            return MathF.Max(3f, MathF.Max(e.X, e.Z));
        }
    }

    /// <summary>
    /// Returns each mission field to its neutral value. Two of them are not zero: the shot time is
    /// infinity, since zero would count as already due, and the escort slot is -1, since 0 and up
    /// marks an escort.
    /// </summary>
    private void ResetMissionState()
    {
        _isConvoyTarget = false;
        _enemyWeaponEnabled = false;
        _enemyShotDamage = 0f;
        _enemyShotInterval = 0f;
        _enemyShotRange = 0f;
        _enemyNextShotTime = float.PositiveInfinity;
        _convoyProximityTarget = null;
        _convoyInitialSpeedMultiplier = 1f;
        _convoyInitialSpeedEndTime = 0f;
        _convoyInitialSpeedTransitionSeconds = 0f;
        _oilRigAssaultEnabled = false;
        _oilRigTargetPosition = Vector3.Zero;
        _oilRigTargetRadius = 0f;
        _oilRigStandoffDistance = 0f;
        _missionRole = MissionShipRole.None;
        IsMissionReinforcement = false;
        CommandEscortSlot = -1;
        _commandEscortLeader = null;
        _commandEscortAnchor = Vector3.Zero;
        _commandEscortLane = 0f;
        _missionAssaultTarget = null;
        _repairMovementHeld = false;
        _missionLabelRefreshTime = 0f;
        _commandPatrolCenter = Vector3.Zero;
        _commandPatrolRadius = 0f;
    }

    /// <summary>
    /// Needs the hostile flag to be settled first, because it masks both roles: a hostile ship
    /// cannot become a convoy target, and a non-hostile one gets no weapon. Range, damage and
    /// interval are raised to minimums of 10, 1 and 0.25.
    /// </summary>
    public void ConfigureConvoyCombatRole(bool isConvoyTarget, bool enableEnemyWeapon, float shotDamage, float shotInterval, float shotRange,
        float convoyInitialSpeedMultiplier, float convoyInitialSpeedDurationSeconds, float convoyInitialSpeedTransitionSeconds)
    {
        bool hostile = IsHostileFlag;
        _isConvoyTarget = isConvoyTarget && !hostile;
        _enemyWeaponEnabled = enableEnemyWeapon && hostile;
        _enemyShotRange = MathF.Max(10f, shotRange);
        _enemyShotDamage = MathF.Max(1f, shotDamage);
        _enemyShotInterval = MathF.Max(0.25f, shotInterval);
        // The random opening delay keeps enemies configured in the same frame from all firing
        // together.
        _enemyNextShotTime = _enemyWeaponEnabled
            ? Time.GameTime + EngineRandom.Range(ConvoyEnemyOpeningShotDelayMin, ConvoyEnemyOpeningShotDelayMax)
            : float.PositiveInfinity;
        _convoyProximityTarget = null;
        // The opening boost is written for convoy ships alone. Its end is stored as an absolute
        // game time, and a multiplier below 1 is raised to 1.
        if (_isConvoyTarget)
        {
            _convoyInitialSpeedMultiplier = MathF.Max(1f, convoyInitialSpeedMultiplier);
            _convoyInitialSpeedEndTime = Time.GameTime + MathF.Max(0f, convoyInitialSpeedDurationSeconds);
            _convoyInitialSpeedTransitionSeconds = MathF.Max(0f, convoyInitialSpeedTransitionSeconds);
        }
    }

    /// <summary>
    /// Stores the target that both the rig assault and the ram attack steer by. Avoidance is
    /// switched off and the path set straight for any ship, but the assault itself is enabled only
    /// on a hostile one.
    /// </summary>
    public void ConfigureOilRigAssault(Vector3 targetPosition, float targetRadius, float standoffDistance)
    {
        _oilRigTargetPosition = targetPosition;
        _oilRigTargetRadius = MathF.Max(0f, targetRadius);
        _oilRigStandoffDistance = MathF.Max(5f, standoffDistance);
        _shipAvoidanceEnabled = false;
        _pathMode = ShipPathMode.Straight;
        _oilRigAssaultEnabled = IsHostileFlag;
        var d = targetPosition - Transform.Position;
        d.Y = 0f;
        // Turns the ship to face the target at once. This is skipped when it is practically on top
        // of the target, where normalizing the flat vector would give no usable direction.
        if (d.Length() > 0.01f)
        {
            _baseRotation = Rotation.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            _baseUp = Vector3.UnitY;
            Transform.Rotation = _baseRotation;
        }
    }

    /// <summary>
    /// Records the role, then sets up what that role needs. If the day has no mission settings, the
    /// role stays recorded but no patrol point, hold or starting health is set.
    /// </summary>
    public void ConfigureMissionRole(MissionShipRole role, bool reinforcement, Vector3 missionCenter)
    {
        _missionRole = role;
        IsMissionReinforcement = reinforcement;
        if (role == MissionShipRole.None) return;
        var missions = DayMissionSettings();
        if (missions is null) return;
        _pathMode = ShipPathMode.Straight;
        _shipAvoidanceEnabled = false;
        if (role == MissionShipRole.CommandShip)
        {
            // The patrol is anchored where the ship is now, so it must already be at its spawn
            // position.
            _commandPatrolCenter = Transform.Position;
            _commandPatrolRadius = MathF.Max(5f, missions.CommandCruiseDistance);
        }
        else if (role == MissionShipRole.RepairTanker)
        {
            _repairMovementHeld = true;
            _currentSpeed = 0f;
            // Starting health is a share of the maximum, held between 0.1 and 1: a setting of 0.4
            // with 200 max health gives 80. _maxHealth must be set before this call.
            _health = Math.Clamp(missions.TankerStartingHealth, 0.1f, 1f) * _maxHealth;
            UpdateDamageEffects();
            StatusHudSetHealth();
        }
        RefreshMissionLabel();
    }

    /// <summary>
    /// A slot of 0 or more is what makes the movement tick treat this ship as an escort.
    /// </summary>
    public void ConfigureCommandEscort(Ship? leader, int slot, float lane)
    {
        _commandEscortLeader = leader;
        CommandEscortSlot = slot;
        _commandEscortLane = lane;
        _shipAvoidanceEnabled = false;
        _pathMode = ShipPathMode.Straight;
        _speedMode = ShipSpeedMode.Constant;
        // Filled in now so that the escort has a station even if the leader is lost before the
        // first movement update.
        if (leader is not null && IsAlive(leader)) _commandEscortAnchor = leader.Transform.Position + SideDirection * lane;
    }

    public void ConfigureRepairAttacker(Ship? tanker)
    {
        _missionAssaultTarget = tanker;
        _shipAvoidanceEnabled = false;
        _pathMode = ShipPathMode.Straight;
    }

    /// <summary>
    /// Scales the ship but keeps the status bar's size steady by dividing its cached base scale by
    /// the same factors. With a multiplier of 2 and a prefab scale of 1.5, the bar's local scale
    /// becomes a third of its base.
    /// </summary>
    public void ApplyMissionVisualScale(float multiplier, float prefabScale)
    {
        float m = MathF.Max(0.1f, multiplier);
        Transform.LocalScale *= m;
        if (_statusBar is not null && _statusHudBaseScaleCached)
            _statusBar.LocalScale = _statusHudBaseScale / (m * MathF.Max(0.1f, prefabScale));
    }

    /// <summary>The tanker's repair is done: +15 % of max health (up to max), hold released.</summary>
    public void FinishMissionRepair()
    {
        if (_sinking || data is null) return;
        // With 200 max health, a tanker at 150 goes to 180, and one at 185 stops at 200.
        _health = MathF.Min(_maxHealth, _health + 0.15f * _maxHealth);
        _repairMovementHeld = false;
        UpdateDamageEffects();
        StatusHudSetHealth();
        RefreshMissionLabel();
    }

    /// <summary>Ends a mission unit: a ram boat explodes first; then the unit escapes.</summary>
    public void RetireMissionUnit()
    {
        // Escaped is raised once per life; a unit that already left is not retired again.
        if (_escaped) return;
        if (_missionRole == MissionShipRole.RamBoat && !_sinking)
        {
            SpawnEffectCopy(explosionFx, null, MathF.Max(0.1f, explosionCleanupSeconds));
            GameAudio.Play(GameAudioKey.ShipDestroyedByGunExplosion, this, Transform.Position, true);
        }
        EscapeMap();
    }

    /// <summary>
    /// Sails to a single point, one patrol radius towards negative X from the centre, and settles
    /// there. Speed fades over the last 10 units, so at 5 units away the ship moves at half speed.
    /// </summary>
    private void UpdateCommandPatrol(float elapsed)
    {
        var target = _commandPatrolCenter - new Vector3(_commandPatrolRadius, 0f, 0f);
        var p = Transform.Position;
        // Taking the ship's own height makes the distance and the step purely horizontal.
        target.Y = p.Y;
        float d = Vector3.Distance(p, target);
        float speed = CalculateSpeed(elapsed) * MathF.Min(1f, d / 10f);
        _currentSpeed = speed;
        var next = VectorMath.MoveTowards(p, target, speed * Time.DeltaTime);
        Transform.Position = next;
        ApplyMovementHeadingAndTilt(elapsed, d > 0.1f ? next - p : DefaultSailDirection * 0.001f);
    }

    /// <summary>
    /// Closes only the X distance to the anchor; an escort level with it or beyond it has a gap of
    /// 0 and waits. Full speed applies from 12 units, so a gap of 6 gives half speed.
    /// </summary>
    private void UpdateEscortMovement(float elapsed)
    {
        if (_commandEscortLeader is not null && IsAlive(_commandEscortLeader) && _commandEscortLeader.GameObject.ActiveInHierarchy
            && !_commandEscortLeader._sinking)
            _commandEscortAnchor = _commandEscortLeader.Transform.Position + SideDirection * _commandEscortLane;
        var p = Transform.Position;
        float gap = MathF.Max(0f, p.X - _commandEscortAnchor.X);
        float speed = CalculateSpeed(elapsed) * Mathf.Clamp01(gap / 12f);
        _currentSpeed = speed;
        // Capped at the gap so that a long frame cannot carry the escort past its station.
        float step = MathF.Min(gap, speed * Time.DeltaTime);
        Transform.Position = p + DefaultSailDirection * step;
        ApplyMovementHeadingAndTilt(elapsed, DefaultSailDirection * MathF.Max(step, 0.001f));
    }

    /// <summary>
    /// Approaches the tanker in a straight line, then circles it. The caller has already checked
    /// that the tanker exists and is alive.
    /// </summary>
    private void UpdateRepairAttacker(float elapsed)
    {
        var tanker = _missionAssaultTarget!;
        var te = tanker.MissionHullExtents;
        // The circle lies 28 units outside the tanker's larger horizontal half-extent: a
        // half-length of 20 gives a radius of 48.
        float r = MathF.Max(3f, MathF.Max(te.X, te.Z)) + 28f;
        var p = Transform.Position;
        var tp = tanker.Transform.Position;
        var flat = new Vector3(p.X - tp.X, 0f, p.Z - tp.Z);
        float d = flat.Length();
        float speed = CalculateSpeed(elapsed);
        _currentSpeed = speed;
        Vector3 next;
        // The 1 unit margin keeps a ship already circling from flipping back to the approach over
        // small distance changes, such as those from a moving tanker.
        if (d > r + 1f)
        {
            float step = MathF.Min(d - r, speed * Time.DeltaTime);
            next = p - flat / d * step;
        }
        else
        {
            // Directly over the tanker there is no direction to normalize, so an arbitrary one is
            // used.
            var dir = d < 0.001f ? Vector3.UnitX : flat / d;
            // Angle per frame is arc length over radius. At speed 6 and radius 48 that is 0.125
            // radians per second; the minimum of 4 keeps a slow ship circling.
            float angle = -(MathF.Max(4f, speed) / r) * Time.DeltaTime;
            dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            // The position is rebuilt from the tanker's centre each frame, so rounding does not
            // build up and the circle follows a moving tanker.
            next = new Vector3(tp.X, p.Y, tp.Z) + dir * r;
            next.Y = p.Y;
        }
        Transform.Position = next;
        ApplyMovementHeadingAndTilt(elapsed, next - p);
    }

    private void UpdateRamAttack(float elapsed)
    {
        // The boat stays where it is while the day is not running or its mission is suspended.
        if (!DayRunning() || DayMissionSuspended()) return;
        var missions = DayMissionSettings();
        var p = Transform.Position;
        var flat = new Vector3(_oilRigTargetPosition.X - p.X, 0f, _oilRigTargetPosition.Z - p.Z);
        float d = flat.Length();
        var e = MissionHullExtents;
        float h = MathF.Min(6f, MathF.Max(3f, MathF.Max(e.X, e.Z)));
        // Distance left until the hulls touch: the target's radius and the boat's own reach, held
        // between 3 and 6, are taken off the centre distance.
        float remaining = MathF.Max(0f, d - (_oilRigTargetRadius + h));
        float sprintDistance = missions?.RamSprintDistance ?? 45f;
        float sprintMultiplier = missions?.RamSprintMultiplier ?? 1f;
        float k = 1f - Mathf.Clamp01(remaining / MathF.Max(1f, sprintDistance));
        // The sprint grows with the square of closeness. With a sprint distance of 40, 20 units
        // left and a multiplier of 3, k is 0.5 and the factor is 1 + 2 * 0.25 = 1.5.
        float speed = CalculateSpeed(elapsed) * (1f + (MathF.Max(1f, sprintMultiplier) - 1f) * MathF.Min(1f, k * k));
        _currentSpeed = speed;
        float step = MathF.Min(remaining, speed * Time.DeltaTime);
        var dir = d < 0.001f ? Transform.Forward : flat / d;
        Transform.Position = p + dir * step;
        ApplyMovementHeadingAndTilt(elapsed, dir * MathF.Max(step, 0.001f));
        // Impact is reported in the same frame whose step closes the gap, with 0.05 units of
        // tolerance for rounding.
        if (remaining <= step + 0.05f) DayNotifyRamImpact();
    }

    /// <summary>
    /// Approaches a ring around the rig, at target radius plus standoff, and then orbits on it.
    /// </summary>
    private void UpdateOilRigAssault(float elapsed)
    {
        float s = _oilRigTargetRadius + _oilRigStandoffDistance;
        var p = Transform.Position;
        var flat = new Vector3(p.X - _oilRigTargetPosition.X, 0f, p.Z - _oilRigTargetPosition.Z);
        float d = flat.Length();
        Vector3 next;
        if (d > 0.0001f && d > s + 0.05f)
        {
            // Braking is spread over the last 40 units with a smooth curve. At 20 units out, c is
            // 0.5 and the ship runs at 60% speed; the 20% floor keeps it from stalling just short
            // of the ring.
            float c = Mathf.Clamp01((d - s) / 40f);
            c = c * c * (3f - 2f * c);
            float speed = CalculateSpeed(elapsed) * (0.2f + 0.8f * c);
            _currentSpeed = speed;
            float step = MathF.Min(d - s, speed * Time.DeltaTime);
            var dir = -flat / d;
            next = ApplyFlightHeight(p + dir * step, elapsed);
            Transform.Position = next;
            ApplyMovementHeadingAndTilt(elapsed, dir * MathF.Max(step, 0.001f));
            return;
        }
        // The orbit uses a fixed speed in place of the ship's own. As in the tanker attack, the
        // position is rebuilt on the ring each frame, which prevents drift.
        _currentSpeed = OilRigOrbitSpeed;
        var around = d < 0.01f ? Vector3.UnitX : flat / d;
        around = Vector3.Transform(around, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(OilRigOrbitSpeed / MathF.Max(1f, s)) * Time.DeltaTime));
        next = new Vector3(_oilRigTargetPosition.X, p.Y, _oilRigTargetPosition.Z) + around * s;
        next.Y = p.Y;
        next = ApplyFlightHeight(next, elapsed);
        Transform.Position = next;
        ApplyMovementHeadingAndTilt(elapsed, next - p);
    }

    /// <summary>
    /// Slows a hostile ship as it nears a convoy ship, so that it keeps pace instead of running
    /// past. Outside convoy protection days, or with no valid target, the speed is returned
    /// unchanged.
    /// </summary>
    private float ApplyConvoyApproachSlowdown(float speed)
    {
        if (!IsHostileFlag || !DayRunning() || !DayIsConvoyProtectionDay()) return speed;
        if (!IsValidConvoyProximityTarget(_convoyProximityTarget)) _convoyProximityTarget = FindNearestConvoyShip();
        var target = _convoyProximityTarget;
        if (target is null) return speed;
        var a = Transform.Position;
        var b = target.Transform.Position;
        float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        // The weight is 0 at the start distance and 1 at the end distance, eased between them.
        float w = 1f - Mathf.Clamp01((d - ConvoyEnemySlowdownEndDistance) / (ConvoyEnemySlowdownStartDistance - ConvoyEnemySlowdownEndDistance));
        w = w * w * (3f - 2f * w);
        float cap = MathF.Max(0f, target._currentSpeed * 1.08f);
        // Blends towards 108% of the target's speed, and the inner minimum means it can only slow
        // the ship. At weight 0.5, speed 10 and target speed 5, the cap is 5.4 and the result 7.7.
        return speed + w * (MathF.Min(speed, cap) - speed);
    }

    private static bool IsValidConvoyProximityTarget(Ship? s) =>
        s is not null && IsAlive(s) && s.GameObject.ActiveInHierarchy && s._isConvoyTarget && !s._sinking && !s._escaped
        && s._travelZone != TravelZone.Departing;

    private Ship? FindNearestConvoyShip() =>
        FindNearestActiveShip(float.PositiveInfinity, static (own, s) =>
        {
            if (!IsValidConvoyProximityTarget(s)) return float.PositiveInfinity;
            var p = s.Transform.Position;
            var o = own.Transform.Position;
            // Squared distance is enough, since the scores are only compared with each other and
            // the limit is infinite.
            return (p.X - o.X) * (p.X - o.X) + (p.Z - o.Z) * (p.Z - o.Z);
        });

    /// <summary>The nearest convoy ship strictly within max(10, range) that is not yet in its safe-exit buffer.</summary>
    internal Ship? FindNearestConvoyTarget(float range) =>
        FindNearestActiveShip(MathF.Max(10f, range), static (own, s) =>
            !s._isConvoyTarget || s._sinking || s._escaped || s.IsInConvoySafeExitBuffer
                ? float.PositiveInfinity
                : Vector3.Distance(s.GetWeaponTargetPosition(), own.Transform.Position));

    /// <summary>
    /// Walks the active ships from the last down, dropping gone ones, and keeps the one with the
    /// strictly smallest score below <paramref name="limit"/> (infinity rules a ship out).
    /// </summary>
    private Ship? FindNearestActiveShip(float limit, Func<Ship, Ship, float> score)
    {
        Ship? best = null;
        float bestScore = float.PositiveInfinity;
        // Runs backwards so that removing an entry does not shift ones still to be visited. The
        // list is shared, so callers must not be looping over it themselves.
        for (int i = ActiveShips.Count - 1; i >= 0; i--)
        {
            var s = ActiveShips[i];
            if (s is null || !IsAlive(s) || !s.GameObject.ActiveInHierarchy)
            {
                ActiveShips.RemoveAt(i);
                continue;
            }
            if (s == this) continue;
            float v = score(this, s);
            // Infinity is never below the limit, even an infinite one, so excluded ships always
            // fail here. On equal scores the ship found first, at the higher index, is kept.
            if (v < limit && v < bestScore)
            {
                bestScore = v;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Fires when the stored shot time has passed, then sets the next one. Oil rig days aim at the
    /// rig alone; on other days the nearest convoy ship in range is the target.
    /// </summary>
    private void TickEnemyWeapon()
    {
        if (!_enemyWeaponEnabled || !IsHostileFlag || Time.GameTime < _enemyNextShotTime || !DayRunning()) return;
        float now = Time.GameTime;
        if (DayIsOilRigDefenseDay())
        {
            if (DayTryGetOilRigTarget(out var rig, out float radius))
            {
                var p = Transform.Position;
                float planar = MathF.Sqrt((p.X - rig.X) * (p.X - rig.X) + (p.Z - rig.Z) * (p.Z - rig.Z));
                // Range is measured to the rig's edge, and a ship inside its radius counts as
                // distance 0.
                if (MathF.Max(0f, planar - radius) <= _enemyShotRange)
                {
                    // The interval is spent before the launch is tried, so a refused launch also
                    // waits the full time. The sound plays only when a bullet was launched.
                    _enemyNextShotTime = now + _enemyShotInterval * EngineRandom.Range(ConvoyEnemyShotIntervalMultiplierMin, ConvoyEnemyShotIntervalMultiplierMax);
                    var origin = GetInterceptOriginPosition();
                    if (DayTryLaunchOilRigBullet(origin, _enemyShotDamage)) GameAudio.Play(GameAudioKey.MachineGunFire, this, origin, true);
                    return;
                }
            }
            // With no target in range, the short retry delay avoids a new check on every frame.
            _enemyNextShotTime = now + EngineRandom.Range(ConvoyEnemyTargetRetryDelayMin, ConvoyEnemyTargetRetryDelayMax);
            return;
        }
        // The shot time is left alone here, so the ship checks again on the next tick and can fire
        // as soon as there is something to protect.
        if (!DayHasProtectedMissionShips()) return;
        var target = FindNearestConvoyTarget(_enemyShotRange);
        if (target is null)
        {
            _enemyNextShotTime = now + EngineRandom.Range(ConvoyEnemyTargetRetryDelayMin, ConvoyEnemyTargetRetryDelayMax);
            return;
        }
        // The random factor varies the gap between shots, so ships with the same interval drift
        // out of step.
        _enemyNextShotTime = now + _enemyShotInterval * EngineRandom.Range(ConvoyEnemyShotIntervalMultiplierMin, ConvoyEnemyShotIntervalMultiplierMax);
        var from = GetInterceptOriginPosition();
        if (DayTryLaunchConvoyBullet(from, target, _enemyShotDamage)) GameAudio.Play(GameAudioKey.MachineGunFire, this, from, true);
    }

    /// <summary>
    /// Rebuilds the label and progress bar for the current role; the movement tick calls it about
    /// four times a second. Without a status bar or mission settings it leaves the display as it
    /// is.
    /// </summary>
    private void RefreshMissionLabel()
    {
        if (_missionRole == MissionShipRole.None || _statusBar is null) return;
        var missions = DayMissionSettings();
        if (missions is null) return;
        switch (_missionRole)
        {
            case MissionShipRole.RepairTanker:
            {
                // A released hold also counts as finished, so the bar stays full while the tanker
                // sails out.
                bool finished = DayRepairFinished() || !_repairMovementHeld;
                float progress = finished ? 1f : Mathf.Clamp01(DayRepairProgress01());
                bool paused = DayRepairPaused();
                // The percentage is rounded down, so 0.999 shows 99 and 100 appears only at full
                // progress. Digits are formatted with the invariant culture first and then
                // converted to Persian ones.
                string label = _repairMovementHeld
                    ? string.Format(CultureInfo.InvariantCulture, "{0}: {1}٪", paused ? "تعمیر متوقف" : "تعمیر", (int)MathF.Floor(progress * 100f))
                    : "نفتکش؛ در حال خروج";
                StatusHudSetMissionLabel(AccountProgression.ToPersianDigits(label), s_repairColor);
                // The paused colour needs the hold as well, so a tanker that is leaving is not
                // shown as paused.
                StatusHudSetMissionProgress(progress, paused && _repairMovementHeld ? s_repairPausedColor : s_repairColor);
                break;
            }
            case MissionShipRole.RamBoat:
                StatusHudSetMissionLabel("قایق انتحاری", missions.PriorityTargetColor);
                break;
            case MissionShipRole.CommandShip:
                StatusHudSetMissionLabel("هدف اصلی\nناو فرماندهی", missions.PriorityTargetColor);
                break;
            case MissionShipRole.EscapeTransport:
            {
                // The escape percentage is the share of the way from spawn to the playable exit,
                // so it reaches 100 when the transport gets away.
                float t = TravelProgress01;
                string label = string.Format(CultureInfo.InvariantCulture, "هدف: نفتکش دشمن\nفرار: {0}٪", (int)MathF.Floor(t * 100f));
                StatusHudSetMissionLabel(AccountProgression.ToPersianDigits(label), missions.PriorityTargetColor);
                StatusHudSetMissionProgress(t, missions.PriorityTargetColor);
                break;
            }
        }
    }
}
