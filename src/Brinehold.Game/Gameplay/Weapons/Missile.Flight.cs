/*
 * Flies the missile from launch to the point where its impact is resolved. FlyRoutine fixes the
 * aim, start, control points and flight time once, then each frame turns elapsed time into a
 * position, rolls once for interception and looks for a flying ship in the way, before handing
 * over to EndOfFlight. An arc follows one cubic Bezier; an aircraft run follows a Bezier down to a
 * point above the water and then weaves to the target. The flight number passed in ties the
 * coroutine to one flight, and a stale coroutine stops before it moves the missile.
 */
using System.Collections;

namespace Brinehold.Gameplay;

public sealed partial class Missile
{
    /// <summary>
    /// Gives the start point and the axes the curve is built on. A fixed launch pose wins and is
    /// used without the offset along the view; next comes the live camera, then a start derived
    /// from the target alone.
    /// </summary>
    private Vector3 TrajectoryStart(out Vector3 camFwd, out Vector3 camRight, out Vector3 camUp)
    {
        float along = _data?.TrajectoryStartAlongCamera ?? 0f;
        if (_useFixedLaunchPose)
        {
            camFwd = Vector3.Transform(Vector3.UnitZ, _launchRotation);
            camRight = Vector3.Transform(Vector3.UnitX, _launchRotation);
            camUp = Vector3.Transform(Vector3.UnitY, _launchRotation);
            return _launchPosition;
        }
        if (IsAlive(_cam))
        {
            var t = _cam!.Transform;
            camFwd = t.Forward;
            camRight = t.Right;
            camUp = t.Up;
            return t.Position + camFwd * along;
        }
        // With no camera, forward is the level direction from the world origin to the target, or Z
        // when the target is almost at the origin. The start lies up and back from the target:
        // with no offset along the view, 25 units at 45 degrees, about 17.7 up and 17.7 back.
        var flat = new Vector3(_target.X, 0f, _target.Z);
        camFwd = flat.LengthSquared() < 0.01f ? Vector3.UnitZ : Normalize(flat);
        camRight = Normalize(Vector3.Cross(Vector3.UnitY, camFwd));
        camUp = Vector3.UnitY;
        return _target + Normalize(Vector3.UnitY - camFwd) * (along + 25f);
    }

    /// <summary>Flight time: the arc's is fixed by its definition, an aircraft run's by the distance.</summary>
    public float GetFlightDuration(MissileData? data, float speedMultiplier, float distance, bool aircraftFlight)
    {
        if (!aircraftFlight) return MathF.Max(0.05f, (data?.FallTime ?? 1.4f) / speedMultiplier);
        float t = distance / MathF.Max(1f, aircraftCruiseSpeed);
        // The upper bound is raised to the lower one if set below it, as Math.Clamp throws on
        // crossed bounds.
        t = Math.Clamp(t, aircraftMinFlightTime, MathF.Max(aircraftMinFlightTime, aircraftMaxFlightTime));
        // Speed counts by its square root, so four times the speed halves the time. It applies
        // after the clamp and can go below the minimum, down to the fastest time.
        t /= MathF.Sqrt(MathF.Max(0.01f, speedMultiplier));
        return MathF.Max(aircraftFastestFlightTime, t);
    }

    /// <summary>
    /// An upgrade speed of zero or less counts as unset and becomes 1 before power-ups apply.
    /// FlyRoutine reads this once, so a target that moves later does not change the flight time.
    /// </summary>
    private float GetFallTime()
    {
        float s = _upgradeLevel is not null && _upgradeLevel.CurrentSpeed > 0f ? _upgradeLevel.CurrentSpeed : 1f;
        float m = _powerups.ApplySpeed(s);
        return GetFlightDuration(_data, m, Vector3.Distance(_launchPosition, _target), _aircraftFlight);
    }

    /// <summary>
    /// Share of the curve reached at elapsed share <paramref name="u"/>: the first share b of the
    /// time covers 42% of the path, slowing towards the apex, the rest speeds into the dive.
    /// </summary>
    public static float CurveParameter(float u, float boostBias)
    {
        // The result is a Bezier parameter, not a measured length. Both branches give 0.42 at u =
        // b, so there is no jump. With a bias of 0.4, u = 0.2 gives about 0.29 and u = 0.7 about
        // 0.60. A bias near zero returns u itself, which also avoids dividing by zero.
        float b = Mathf.Clamp01(boostBias);
        if (b < 0.001f) return u;
        if (u <= b) return 0.42f * MathF.Pow(u / b, 0.55f);
        return 0.42f + 0.58f * MathF.Pow((u - b) / (1f - b), 1.65f);
    }

    public static Vector3 CubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Stays 0 during the descent, then rises to 1 over the rest: with a fraction of 0.5, u = 0.75
    /// gives 0.5. EvaluateFlightPosition clamps the fraction the same way; the two must agree, or
    /// the approach would not begin at the water entry.
    /// </summary>
    private float AircraftApproachProgress(float u)
    {
        float f = Math.Clamp(aircraftDescentFraction, 0.25f, 0.8f);
        return Mathf.Clamp01((u - f) / (1f - f));
    }

    private Vector3 EvaluateFlightPosition(Vector3 p0, Vector3 p1, Vector3 p2, float u)
    {
        // The curve ends at the current target, so a moving lock bends the path while the inner
        // control points stay put.
        if (!_aircraftFlight) return CubicBezier(p0, p1, p2, _target, CurveParameter(u, _data!.TrajectoryBoostBias));
        if (u <= 0f) return p0;
        if (u >= 1f) return _target;
        float f = Math.Clamp(aircraftDescentFraction, 0.25f, 0.8f);
        if (u < f) return CubicBezier(p0, p1, p2, _waterEntry, u / f);
        float a = AircraftApproachProgress(u);
        // The approach starts at 0.55 of its average speed and ends at 1.45. Height holds at the
        // entry level until e reaches 0.8, near a = 0.86, then eases to the target's height.
        float e = 0.55f * a + 0.45f * a * a;
        float k = Mathf.Clamp01((e - 0.8f) / 0.2f);
        float s = 3f * k * k - 2f * k * k * k;
        float ce = Mathf.Clamp01(e);
        var basePos = new Vector3(
            _waterEntry.X + (_target.X - _waterEntry.X) * ce,
            _waterEntry.Y + (_target.Y - _waterEntry.Y) * Mathf.Clamp01(s),
            _waterEntry.Z + (_target.Z - _waterEntry.Z) * ce);
        float angle = _weavePhase + 2f * MathF.PI * aircraftWeaveCycles * a;
        // The squared sine is zero and flat at both ends, so the weave joins the water entry and
        // the target without a jump, whatever its phase.
        float env = MathF.Sin(MathF.PI * a);
        env *= env;
        return basePos + (_weaveRight * (MathF.Sin(angle) * aircraftWeaveWidth) + Vector3.UnitY * (MathF.Sin(1.2f * angle + 0.8f) * aircraftWeaveHeight)) * env;
    }

    private Quaternion GetFlightRotation(Vector3 velocity, float u)
    {
        var look = Rotation.LookRotation(Normalize(velocity));
        if (!_aircraftFlight) return look;
        // Same angle and envelope as the sideways weave in EvaluateFlightPosition, so the roll
        // keeps step with the sway; change them together.
        float a = AircraftApproachProgress(u);
        float angle = _weavePhase + 2f * MathF.PI * aircraftWeaveCycles * a;
        float env = MathF.Sin(MathF.PI * a);
        env *= env;
        return look * Rotation.AngleAxis(aircraftBankDegrees * MathF.Sin(angle) * env, Vector3.UnitZ);
    }

    private IEnumerator FlyRoutine(int g)
    {
        if (!IsCurrentFlight(g)) yield break;
        var data = _data!;
        // Comes first because the start, the control points and the flight time all depend on the
        // aim.
        AimWithScatter(data.AccuracyRadius);
        var p0 = TrajectoryStart(out var camFwd, out var camRight, out var camUp);
        float dx = _target.X - p0.X, dz = _target.Z - p0.Z;
        // A target almost straight above or below has no usable level direction, so the camera's
        // forward stands in.
        var dir = dx * dx + dz * dz < 0.01f ? Normalize(camFwd) : Normalize(new Vector3(dx, 0f, dz));
        float h = MathF.Sqrt(dx * dx + dz * dz);
        var p1 = p0 + camUp * data.TrajectoryBoostUp + camFwd * (data.TrajectoryStartAlongCamera * 0.35f) + dir * (data.TrajectoryMidTowardTarget * h);
        // The second control point lies 55% of the way from the first to the target, then is
        // lifted: an apex setting of 20 adds 13 upwards and 3 along the line to the target.
        var p2 = p1 + (_target - p1) * 0.55f + Vector3.UnitY * (data.TrajectoryApexOverTarget * 0.65f)
            + Normalize(_target - p0) * (data.TrajectoryApexOverTarget * 0.15f);
        if (_aircraftFlight)
        {
            float flatLen = h;
            // The release takes at most 40% of the level distance, leaving room for the approach:
            // a setting of 60 becomes 40 on a 100 unit run.
            float r = MathF.Min(aircraftReleaseDistance, 0.4f * flatLen);
            _waterEntry = new Vector3(p0.X + dir.X * r, data.WaterSurfaceY + aircraftWaterClearance, p0.Z + dir.Z * r);
            var toTarget = _target - _waterEntry;
            var approach = Normalize(new Vector3(toTarget.X, 0f, toTarget.Z));
            float drop = MathF.Max(0f, p0.Y - _waterEntry.Y);
            p1 = p0 + dir * (r * 0.5f) + new Vector3(0f, -1f, 0f) * (drop * 0.5f);
            // Placed level behind the water entry, so the descent flattens into the approach's
            // direction as it ends.
            p2 = _waterEntry - approach * MathF.Min(10f, 0.05f * flatLen);
        }
        _weaveRight = Normalize(Vector3.Cross(Vector3.UnitY, _target - p0));
        // The cross product vanishes when the target is straight above or below the start; the
        // camera's right then gives the weave a side.
        if (_weaveRight.LengthSquared() < 0.01f) _weaveRight = camRight;

        float interceptT = Mathf.Clamp01(data.InterceptSampleAlongPath);
        float elapsed = 0f;
        var prevPos = p0;
        Transform.Position = p0;
        bool checkedIntercept = false;
        float fallTime = GetFallTime();
        bool lateLock = false;

        while (elapsed < fallTime)
        {
            if (!IsCurrentFlight(g)) yield break;
            elapsed += Time.DeltaTime;
            if (_hasTargetLock) _target = ResolveTargetPoint();
            float t = Mathf.Clamp01(elapsed / fallTime);
            float q = _aircraftFlight ? AircraftApproachProgress(t) : CurveParameter(t, data.TrajectoryBoostBias);
            // One roll per flight, marked before rolling so a failure is not repeated. An
            // aircraft's progress is 0 until its approach begins, so with a sample point above
            // zero it cannot be intercepted while descending.
            if (!checkedIntercept && q >= interceptT)
            {
                checkedIntercept = true;
                if (TryRollInterception(out var source))
                {
                    yield return HandleIntercept(g, source!, p0, p1, p2, elapsed, fallTime);
                    yield break;
                }
            }
            var pos = EvaluateFlightPosition(p0, p1, p2, t);
            // Tests the whole step from the last position, so a fast missile cannot skip over a
            // flyer between frames. Only an unlocked missile looks; finding one ends the flight
            // early with a lock on it.
            if (!_hasTargetLock && Ship.TryGetFlyingShadowCollision(prevPos, pos, 0.2f, out var flyer) && IsAlive(flyer))
            {
                LockOn(flyer!);
                lateLock = true;
                break;
            }
            // A step of almost no length has no direction to face, so the old rotation stays.
            if ((pos - prevPos).LengthSquared() > 1e-8f) Transform.Rotation = GetFlightRotation(pos - prevPos, t);
            Transform.Position = pos;
            prevPos = pos;
            yield return null;
        }
        yield return EndOfFlight(g, prevPos, lateLock);
    }

    private bool TryRollInterception(out Ship? source)
    {
        source = FindInterceptSource(_target, GetSplashRadius());
        float bonus = source?.Data?.CiwsInterceptBonus ?? 0f;
        // Comes before the tutorial check, so a forced interception is not used up on a flight
        // that cannot be intercepted.
        if (!DayManager.EnemyWeaponInterceptionAllowed || source is null) return false;
        if (TutorialRuntime.ConsumeForcedMissileIntercept()) return true;
        return EngineRandom.Value < DayManager.GetEnemyWeaponInterceptChance(source, _data!.InterceptChance, bonus);
    }

    /// <summary>The ship that would take the missile in the hull (within 2.2 units of the aim), nearest first.</summary>
    public static Ship? FindInterceptSource(Vector3 impact, float splashRadius) => FindHullHitShip(impact, splashRadius, s_overlap);

    public override float GetSplashRadius()
    {
        // An upgrade radius of zero or less falls back to the missile's own data; power-ups apply
        // to either. GetPower follows the same rule.
        float r = _upgradeLevel is not null && _upgradeLevel.CurrentRadius > 0f ? _upgradeLevel.CurrentRadius : _data?.SplashRadius ?? 0f;
        return _powerups.ApplyRadius(r);
    }

    public override float GetPower()
    {
        float p = _upgradeLevel is not null && _upgradeLevel.CurrentPower > 0f ? _upgradeLevel.CurrentPower : _data?.Damage ?? 0f;
        return _powerups.ApplyDamage(p);
    }
}
