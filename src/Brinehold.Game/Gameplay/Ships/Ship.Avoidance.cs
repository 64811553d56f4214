/*
 * Keeps surface ships apart by shifting them sideways in world Z and capping the speed of the
 * follower. UpdateAvoidanceOffset drives it: at intervals it picks or keeps one partner and fixes
 * a lane, and on every call it turns that lane into a smoothed offset from the ship's path. Ships
 * read each other's speed, size and side speed, so both partners can plan matching halves of a
 * swerve. CaptureAvoidanceSize needs _sailDirection set and must run before gaps or clearances are
 * used. ResolveSpawnOverlap separately moves a ship that starts too close to others.
 */
namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    private float _avoidanceCheckTime, _avoidanceTargetOffset, _avoidanceOffset, _avoidanceOffsetVelocity;
    /// <summary>
    /// Infinity means no cap.
    /// </summary>
    private float _avoidanceSpeedLimit = float.PositiveInfinity;
    private float _avoidanceHalfForward, _avoidanceHalfSide;
    private bool _shipAvoidanceEnabled;
    private Collider? _avoidanceCollider;
    private Ship? _avoidancePartner;
    /// <summary>
    /// The side is -1 or +1 along world Z, or 0 without a partner. The lane is an absolute world Z,
    /// unlike the offsets, which are relative to the ship's path.
    /// </summary>
    private float _avoidanceSideSign, _avoidanceLaneZ;

    internal Ship? AvoidancePartner => _avoidancePartner;
    internal float AvoidanceOffset => _avoidanceOffset;
    internal float AvoidanceSpeedLimit => _avoidanceSpeedLimit;
    internal bool ShipAvoidanceEnabled => _shipAvoidanceEnabled;

    private float ForwardGap(Ship b) => MathF.Max(0.5f, _avoidanceHalfForward + b._avoidanceHalfForward + AvoidanceHullPadding);

    /// <summary>
    /// Uses this ship's own spacing setting, so two ships with different data can get different
    /// clearances for the same pair.
    /// </summary>
    private float GetSideHullClearance(Ship b) =>
        MathF.Max(MathF.Max(0f, data!.AvoidanceSideSpacing), _avoidanceHalfSide + b._avoidanceHalfSide + 0.5f);

    /// <summary>
    /// The 0.5 floor lets a slow or halted ship still sidestep, unless its configured side step
    /// speed is lower.
    /// </summary>
    private float GetAvoidanceSideSpeed() =>
        data is null ? 0f : MathF.Min(MathF.Max(0f, data.AvoidanceSideStepSpeed), MathF.Max(0.5f, _currentSpeed * AvoidanceSideSpeedRatio));

    /// <summary>
    /// Drops the offset to zero at once, without smoothing. The next check time is left as it is.
    /// </summary>
    private void ResetAvoidance()
    {
        _avoidanceTargetOffset = 0f;
        _avoidanceSpeedLimit = float.PositiveInfinity;
        _avoidancePartner = null;
        _avoidanceSideSign = 0f;
        _avoidanceLaneZ = 0f;
        _avoidanceOffset = 0f;
        _avoidanceOffsetVelocity = 0f;
    }

    private void UpdateAvoidanceOffset(float elapsed)
    {
        if (IsFlying || !_shipAvoidanceEnabled)
        {
            ResetAvoidance();
            return;
        }
        float now = Time.GameTime;
        if (now >= _avoidanceCheckTime)
        {
            _avoidanceCheckTime = now + MathF.Max(0.02f, data!.AvoidanceCheckInterval);
            RefreshAvoidancePlan();
        }
        // The cap is rebuilt on each call, so it ends as soon as its conditions do.
        _avoidanceSpeedLimit = float.PositiveInfinity;
        // Validity is tested again here because a partner can sink or escape between two plan
        // refreshes.
        if (_avoidancePartner is not null && IsValidAvoidancePartner(_avoidancePartner))
        {
            float max = MathF.Max(0f, data!.AvoidanceMaxSideOffset);
            // The path's own sideways movement is subtracted to hold a fixed lane: with lane 12,
            // spawn Z 5 and path offset 3 the target is 4, then limited to the allowed maximum.
            _avoidanceTargetOffset = max == 0f ? 0f : Math.Clamp(_avoidanceLaneZ - (_spawnWorldZ + CalculatePathOffset(elapsed)), -max, max);
            UpdateAvoidanceSpeedLimit(_avoidancePartner);
        }
        else _avoidanceTargetOffset = 0f;

        float sideSpeed = GetAvoidanceSideSpeed();
        // At zero side speed the offset stays where it is, and clearing the velocity prevents a
        // jump once movement resumes.
        if (sideSpeed > 0f)
            _avoidanceOffset = Mathf.SmoothDamp(_avoidanceOffset, _avoidanceTargetOffset, ref _avoidanceOffsetVelocity, AvoidanceSmoothTime, sideSpeed, Time.DeltaTime);
        else _avoidanceOffsetVelocity = 0f;
    }

    private bool IsValidAvoidancePartner(Ship? other) =>
        other is not null && other != this && IsAlive(other) && other.GameObject.ActiveInHierarchy && !other._sinking && !other._escaped
        && other.data is not null && other._shipAvoidanceEnabled && _shipAvoidanceEnabled && !other.IsFlying && !IsFlying;

    private float AheadDistance(Ship other) => Vector3.Dot(other.Transform.Position - Transform.Position, _sailDirection);

    private bool SameCourse(Ship other) => Vector3.Dot(_sailDirection, other._sailDirection) > 0f;

    private void RefreshAvoidancePlan()
    {
        var partner = _avoidancePartner;
        if (partner is not null && IsValidAvoidancePartner(partner))
        {
            float f = AheadDistance(partner);
            float look = GetAvoidanceLookAhead(partner);
            // A kept partner also keeps its side and lane, which stops the ship from switching
            // sides mid-manoeuvre. The padding makes release later than pickup; an oncoming ship
            // is held until it is a full gap plus padding behind.
            bool keep = SameCourse(partner)
                ? MathF.Abs(f) <= look + AvoidanceReleasePadding
                : f >= -(AvoidanceReleasePadding + ForwardGap(partner)) && f <= look + AvoidanceReleasePadding;
            if (keep) return;
        }
        _avoidancePartner = null;
        _avoidanceSideSign = 0f;

        var best = FindNearestActiveShip(float.PositiveInfinity, static (own, other) => own.AvoidanceDistance(other));
        if (best is null) return;
        var own = Transform.Position;
        _avoidancePartner = best;
        float dz = own.Z - best.Transform.Position.Z;
        // When both ships are practically in line, the sequence number breaks the tie, so the two
        // choose opposite sides.
        if (MathF.Abs(dz) <= 0.05f) _avoidanceSideSign = _sequence < best._sequence ? -1f : 1f;
        else _avoidanceSideSign = dz < 0f ? -1f : 1f;
        _avoidanceLaneZ = own.Z;
        SetAvoidanceLaneFromPartner(best);
    }

    /// <summary>
    /// How far along the course <paramref name="other"/> lies when this ship must steer around it (in
    /// the look-ahead, beside the hull and closing in, or already within the forward gap); infinity when not.
    /// </summary>
    private float AvoidanceDistance(Ship other)
    {
        if (!IsValidAvoidancePartner(other)) return float.PositiveInfinity;
        float f = AheadDistance(other);
        bool same = SameCourse(other);
        if (!same && f < -0.01f) return float.PositiveInfinity;
        // On the same course the rear ship must be the faster one to close in: at speeds 8 and 5
        // the result is 3 with the slower ship ahead, and -3 with it behind.
        float closing = same ? (f >= 0f ? _currentSpeed - other._currentSpeed : other._currentSpeed - _currentSpeed)
            : _currentSpeed + other._currentSpeed;
        float abs = MathF.Abs(f);
        if (abs > GetAvoidanceLookAhead(other)) return float.PositiveInfinity;
        float lateral = MathF.Abs(Transform.Position.Z - other.Transform.Position.Z);
        if (lateral > GetSideHullClearance(other) + AvoidanceReleasePadding) return float.PositiveInfinity;
        return closing > MinimumClosingSpeed || abs <= ForwardGap(other) ? abs : float.PositiveInfinity;
    }

    private float GetAvoidanceLookAhead(Ship b)
    {
        bool same = SameCourse(b);
        float closing = same ? MathF.Abs(_currentSpeed - b._currentSpeed) : _currentSpeed + b._currentSpeed;
        float clearance = GetSideHullClearance(b) + AvoidanceReleasePadding;
        float lateral = MathF.Abs(Transform.Position.Z - b.Transform.Position.Z);
        // Time to gain the missing side clearance plus a margin: 3 units missing at a combined
        // side speed of 1.5 gives 2 + 2.25 = 4.25 seconds. At a closing speed of 4 that is 17
        // units before the spacings, unless the minimum lead time is longer.
        float time = MathF.Max(0f, clearance - lateral) / MathF.Max(0.5f, GetAvoidanceSideSpeed() + b.GetAvoidanceSideSpeed()) + 2.25f;
        time = MathF.Max(MinimumAvoidanceLeadSeconds, time);
        return closing * time + MathF.Max(0f, data!.AvoidanceForwardSpacing) + ForwardGap(b);
    }

    private void SetAvoidanceLaneFromPartner(Ship partner)
    {
        float step = GetSideHullClearance(partner) + AvoidanceReleasePadding;
        float pz = partner.Transform.Position.Z;
        // If the partner can dodge too, each takes half the step from the midpoint: at Z 2 and 0
        // with step 10, the lanes are 6 and -4. Otherwise this ship makes the whole move, to 10.
        if (partner.IsValidAvoidancePartner(this) && partner.GetAvoidanceSideSpeed() > 0f)
            _avoidanceLaneZ = (Transform.Position.Z + pz) * 0.5f + step * _avoidanceSideSign * 0.5f;
        else _avoidanceLaneZ = pz + step * _avoidanceSideSign;
    }

    private void UpdateAvoidanceSpeedLimit(Ship partner)
    {
        if (!SameCourse(partner)) return;
        float f = AheadDistance(partner);
        // Only a partner level or ahead limits speed; the leading ship is not slowed by its
        // follower.
        if (f < 0f) return;
        float lateral = MathF.Abs(Transform.Position.Z - partner.Transform.Position.Z);
        if (f <= MathF.Max(0f, data!.AvoidanceForwardSpacing) + ForwardGap(partner) && lateral < GetSideHullClearance(partner))
            _avoidanceSpeedLimit = MathF.Min(_avoidanceSpeedLimit, MathF.Max(0f, partner._currentSpeed));
    }

    private void CaptureAvoidanceSize()
    {
        _avoidanceCollider = GetComponent<Collider>();
        if (_avoidanceCollider is null)
        {
            _avoidanceHalfForward = 0f;
            _avoidanceHalfSide = 0f;
            return;
        }
        var e = _avoidanceCollider.Bounds.Extents;
        _avoidanceHalfForward = ProjectExtents(e, _sailDirection);
        _avoidanceHalfSide = ProjectExtents(e, SideDirection);
    }

    /// <summary>
    /// Half length of an axis-aligned box along a unit direction: extents (2, 1, 6) along (0.6, 0,
    /// 0.8) give 1.2 + 4.8 = 6.
    /// </summary>
    private static float ProjectExtents(Vector3 e, Vector3 d) => e.X * MathF.Abs(d.X) + e.Y * MathF.Abs(d.Y) + e.Z * MathF.Abs(d.Z);

    private bool CanBlockSpawn(Ship b)
    {
        if (b == this || !IsAlive(b) || !b.GameObject.ActiveInHierarchy || b._sinking || b._escaped || b.data is null) return false;
        if (b.IsFlying || IsFlying) return false;
        return MathF.Abs(AheadDistance(b)) < ForwardGap(b);
    }

    private bool IsSpawnSidePositionClear(float z)
    {
        foreach (var b in ActiveShips)
            if (CanBlockSpawn(b) && MathF.Abs(b.Transform.Position.Z - z) < GetSideHullClearance(b)) return false;
        return true;
    }

    private void ResolveSpawnOverlap()
    {
        if (!_shipAvoidanceEnabled || IsFlying || data is null) return;
        // Runs backwards so that removing an entry does not skip the next one.
        for (int i = ActiveShips.Count - 1; i >= 0; i--)
        {
            var s = ActiveShips[i];
            if (s is null || !IsAlive(s) || !s.GameObject.ActiveInHierarchy) ActiveShips.RemoveAt(i);
        }
        float z = Transform.Position.Z;
        if (IsSpawnSidePositionClear(z)) return;
        float best = z;
        float bestDistance = float.PositiveInfinity;
        foreach (var b in ActiveShips)
        {
            if (!CanBlockSpawn(b)) continue;
            float clearance = GetSideHullClearance(b);
            float bz = b.Transform.Position.Z;
            // The nearest clear spot lies at the edge of some blocker's clearance, so only those
            // edges are tried. For spawn Z 0 and a blocker at 2 with clearance 6, they are -4 and
            // 8, and -4 wins if no other ship blocks it.
            TrySpawnSideCandidate(bz - clearance, z, ref best, ref bestDistance);
            TrySpawnSideCandidate(bz + clearance, z, ref best, ref bestDistance);
        }
        // If no candidate is clear, the ship stays at its spawn position despite the overlap.
        if (bestDistance < float.PositiveInfinity)
        {
            var p = Transform.Position;
            p.Z = best;
            Transform.Position = p;
        }
    }

    private void TrySpawnSideCandidate(float candidate, float spawnZ, ref float best, ref float bestDistance)
    {
        float d = MathF.Abs(candidate - spawnZ);
        if (d < bestDistance && IsSpawnSidePositionClear(candidate))
        {
            best = candidate;
            bestDistance = d;
        }
    }
}
