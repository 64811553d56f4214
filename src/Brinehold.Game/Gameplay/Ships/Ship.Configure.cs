/*
 * Starts one life of a ship, so that the same object can sail again after it has sunk. The short
 * Configure overloads feed the full one, which resets the state, lets ApplySpawnBehavior settle
 * path and speed, and then sets up position, shadow, materials, effects and status bar. The order
 * matters, because later steps read what earlier ones wrote: the current speed needs the base
 * speed, and the status bar comes after the health. The damage and sinking code changes these same
 * fields until the next Configure call.
 */
namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    /// <summary>
    /// Rotation the ship has when Configure runs; _baseUp is the world's up axis turned by it, so
    /// the two are set together.
    /// </summary>
    private Quaternion _baseRotation;
    private Vector3 _baseUp;
    /// <summary>
    /// The local rotation is the shadow's own pose, read once. The world rotation is taken anew in
    /// each Configure and then held while the ship turns or tilts.
    /// </summary>
    private Quaternion _shadowBlobWorldRotation, _shadowBlobLocalRotation;
    private bool _shadowBlobPoseCached;
    private string _activeBehaviorName = "Default";

    public string ActiveBehaviorName => _activeBehaviorName;

    /// <summary>
    /// Arguments left out become neutral: no flag, no hostile template, both multipliers at 1 and
    /// the three switches off.
    /// </summary>
    public void Configure(ShipData? shipData, Material? hullMaterial) =>
        Configure(shipData, null, hullMaterial, null, 1f, 1f, false, false, false);

    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial) =>
        Configure(shipData, flagData, hullMaterial, null, 1f, 1f, false, false, false);

    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial, Material? hostileMaterialTemplate) =>
        Configure(shipData, flagData, hullMaterial, hostileMaterialTemplate, 1f, 1f, false, false, false);

    /// <summary>Starts a life of this ship: type, allegiance, health, movement and looks, every per-life field reset.</summary>
    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial, Material? hostileMaterialTemplate,
        float healthMultiplier, float speedMultiplier, bool forceStraightPath, bool disableShipAvoidance, bool sailRight)
    {
        data = shipData;
        _sailDirection = sailRight ? new Vector3(1f, 0f, 0f) : DefaultSailDirection;
        // The ship's data has to ask for avoidance; the caller can only switch it off, not on.
        _shipAvoidanceEnabled = data is not null && data.AvoidOtherShips && !disableShipAvoidance;
        _flag = flagData;
        _spawnTime = Time.GameTime;
        var pos = Transform.Position;
        _spawnWorldX = pos.X;
        _spawnWorldZ = pos.Z;
        _travelZone = TravelZone.Playable;
        _offScreenSpeedMultiplier = 1f;
        _travelSpeedMultiplier = 1f;
        _travelSpeedBlendFrom = 1f;
        _travelSpeedBlendElapsed = 0f;

        // A NaN multiplier (bad content) counts as 1 rather than poisoning health.
        float m = float.IsNaN(healthMultiplier) ? 1f : MathF.Max(0.1f, healthMultiplier);
        // A ship without data counts as having 100 health. A multiplier of 0.01 is raised to 0.1,
        // so 100 becomes 10, and the rounded result is kept at 1 or more.
        double raw = (double)m * (data?.MaxHealth ?? 100);
        _maxHealth = Math.Max(1, SaturatingRoundToInt(raw));
        _health = _maxHealth;

        ApplySpawnBehavior(speedMultiplier, forceStraightPath);
        _currentSpeed = _baseSpeed;

        _pathPhase = data is not null && data.RandomizePathPhase ? HalfOpen(EngineRandom.Value) : 0f;
        _zigZagPathOffset = 0f;
        _zigZagTurning = true;
        _zigZagFirstLeg = true;
        _zigZagMovementDirection = _sailDirection;
        _zigZagLegTimeRemaining = 0f;
        // The phase also picks the first side: below 0.5 is negative, so a ship without a random
        // phase, which has phase 0, starts there.
        _zigZagSideSign = _pathPhase < 0.5f ? -1f : 1f;
        _initialPathOffset = data is null ? 0f : CalculateRawPathOffset(0f);
        ResetAvoidance();
        _avoidanceCheckTime = 0f;
        _avoidanceLaneZ = _spawnWorldZ;

        _baseRotation = Transform.Rotation;
        _baseUp = Vector3.Transform(Vector3.UnitY, _baseRotation);

        if (IsFlying)
        {
            // A flying ship takes its height from the water, not from its spawn point. With water
            // at 2, an altitude of 15 gives 19 - 2 = 17, and an altitude of -3 counts as 0 and
            // gives 2.
            var p = Transform.Position;
            p.Y = data!.WaterSurfaceY + MathF.Max(0f, data.FlightAltitudeAboveWater);
            Transform.Position = p;
        }

        ConfigureShadow();

        _damageTilt = 0f;
        _damageTiltVelocity = 0f;
        // Only the first direction is random; ApplyDamageInternal flips the sign after each hit
        // that tilts the ship.
        _damageTiltSign = EngineRandom.Value < 0.5f ? -1f : 1f;
        _sinking = false;
        _escaped = false;
        _tutorialMapCenterSignalRaised = false;
        _destroyedByPlayerGun = false;
        _playerKillSource = PlayerKillSource.None;
        _destroyedByEnemyFire = false;
        ResetMissionState();
        _gunDestroyAudioPlayed = false;
        _movementFrozenUntil = 0f;
        _hitFlashStartedAt = -1f;
        _hitFlashEndsAt = -1f;
        _freezeVisualApplied = false;
        _deathRoutine = null;

        // Dropping the handlers keeps listeners of an earlier life from hearing about this one, so
        // callers must subscribe after Configure, not before.
        Destroyed = null;
        Sunk = null;
        Escaped = null;
        ReadyForPool = null;

        RestoreColliders();
        CaptureAvoidanceSize();
        ResolveSpawnOverlap();
        // ResolveSpawnOverlap may have moved the ship, so the spawn line and the avoidance lane
        // are read again from where it now stands.
        _spawnWorldZ = Transform.Position.Z;
        _avoidanceLaneZ = _spawnWorldZ;
        // BeginSinking takes the ship off this list, but Configure can also run on a ship still
        // afloat, which must not be listed twice.
        if (!ActiveShips.Contains(this)) ActiveShips.Add(this);

        var hull = data?.HullColor ?? s_defaultHull;
        // Halfway between hull colour and flag tint: channels of 0.2 and 0.8 give 0.5. The hit
        // flash and the freeze tint both blend from this colour.
        _hullBase = _flag is null ? hull : Color.LerpUnclamped(hull, _flag.DisplayTint, 0.5f);

        EnsureHullRenderer();
        CachePrefabMaterials();
        RestorePrefabMaterials();
        // The prefab materials are put back first, so a null hullMaterial leaves the ship with
        // those and not with the look of its last life.
        if (hullMaterial is not null && hullRenderer is not null) hullRenderer.SharedMaterial = hullMaterial;
        if (IsHostileFlag) ApplyHostileMaterials(hostileMaterialTemplate);
        else DisableHighlightForNeutralShip();
        ClearHullColorOverride();
        SetDestroyedModelActive(false);

        ConfigureWake();

        StopEffect(smokeFx, clear: true);
        StopEffect(fireFx, clear: true);
        if (explosionFx is not null && IsAlive(explosionFx))
        {
            // This effect serves as a template: it stays switched off, and SpawnEffectCopy
            // switches on the copy it makes when the ship is destroyed.
            explosionFx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            explosionFx.GameObject.SetActive(false);
        }

        SetupStatusBar();
    }

    /// <summary>
    /// Settles movement in three layers, each overriding the one before: the ship's data or fixed
    /// defaults, then a picked variant, then the forced straight path. Speed is worked out last as
    /// variant factor times caller's multiplier times data speed.
    /// </summary>
    private void ApplySpawnBehavior(float speedMultiplier, bool forceStraightPath)
    {
        _activeBehaviorName = "Default";
        _pathMode = data?.PathMode ?? ShipPathMode.Straight;
        _speedMode = data?.SpeedMode ?? ShipSpeedMode.Constant;
        _pathAmplitude = MathF.Max(0f, data?.PathAmplitude ?? 0f);
        _zigZagRotationChangeDegreesPerSecond = MathF.Max(0f, data?.ZigZagRotationChangeDegreesPerSecond ?? DefaultRotationChangeDegreesPerSecond);
        _accelerationBonus = MathF.Max(0f, data?.AccelerationBonus ?? 0f);
        _accelerationSeconds = MathF.Max(0.1f, data?.AccelerationSeconds ?? 12f);
        _speedPulseAmount = Mathf.Clamp01(data?.SpeedPulseAmount ?? 0f);
        _speedPulseFrequency = MathF.Max(0f, data?.SpeedPulseFrequency ?? 0f);

        var variant = data?.PickBehaviorVariant();
        float factor = 1f;
        // Kept in locals until the variant has had its say, so that the frequency is picked once,
        // from the final range.
        float frequency = data?.PathFrequency ?? 0f, frequencyMax = data?.PathFrequencyRandomMax ?? 0f;
        if (variant is not null)
        {
            _activeBehaviorName = variant.ResolvedName;
            _pathMode = variant.PathMode;
            _speedMode = variant.SpeedMode;
            _pathAmplitude = MathF.Max(0f, variant.PathAmplitude);
            _zigZagRotationChangeDegreesPerSecond = MathF.Max(0f, variant.ZigZagRotationChangeDegreesPerSecond);
            _accelerationBonus = MathF.Max(0f, variant.AccelerationBonus);
            _accelerationSeconds = MathF.Max(0.1f, variant.AccelerationSeconds);
            _speedPulseAmount = Mathf.Clamp01(variant.SpeedPulseAmount);
            _speedPulseFrequency = MathF.Max(0f, variant.SpeedPulseFrequency);
            factor = variant.EffectiveSpeedMultiplier;
            frequency = variant.PathFrequency;
            frequencyMax = variant.PathFrequencyRandomMax;
        }
        _pathFrequency = PickPathFrequency(frequency, frequencyMax);
        if (forceStraightPath)
        {
            // Only the path is flattened. The speed mode, the speed factor and the behaviour name
            // of a picked variant stay in force.
            _pathMode = ShipPathMode.Straight;
            _pathAmplitude = 0f;
            _pathFrequency = 0f;
        }
        float external = float.IsNaN(speedMultiplier) ? 1f : MathF.Max(0.1f, speedMultiplier);
        // With a data speed of 4 and a factor of 1.5, a multiplier of 0 is raised to 0.1 and gives
        // 0.6; a NaN multiplier counts as 1 and gives 6.
        _baseSpeed = factor * external * (data?.Speed ?? 4f);
    }

    // The shared draw includes 1; a phase of 1 is the same point of the cycle as 0, and counts as 0.
    internal static float HalfOpen(float draw) => draw >= 1f ? 0f : draw;

    /// <summary>
    /// Treats negatives as 0 and draws only when the maximum is above the base: (0.2, 0.5) gives a
    /// value in that range, while (0.2, 0) gives 0.2 without a draw.
    /// </summary>
    private static float PickPathFrequency(float frequency, float randomMax)
    {
        float low = MathF.Max(0f, frequency), high = MathF.Max(0f, randomMax);
        return high > low ? EngineRandom.Range(low, high) : low;
    }

    private void ConfigureShadow()
    {
        if (shadowBlob is null || !IsAlive(shadowBlob)) return;
        if (shadowTargetCollider is null || !IsAlive(shadowTargetCollider))
            shadowTargetCollider = shadowBlob.GetComponentInChildren<Collider>(includeInactive: true);
        // UpdateFlyingShadow writes a world rotation, which changes the local one. Reading the
        // local rotation again in a later life would take that altered pose for the original.
        if (!_shadowBlobPoseCached)
        {
            _shadowBlobLocalRotation = shadowBlob.LocalRotation;
            _shadowBlobPoseCached = true;
        }
        shadowBlob.LocalRotation = _shadowBlobLocalRotation;
        shadowBlob.GameObject.SetActive(IsFlying);
        // Must follow the reset of the local rotation, since the world rotation is derived from it
        // and from the ship's present heading.
        _shadowBlobWorldRotation = shadowBlob.Rotation;
        UpdateFlyingShadow();
    }

    private void UpdateFlyingShadow()
    {
        // The active check also ends the updates after a crash, when the shadow has been switched
        // off at the water.
        if (!IsFlying || shadowBlob is null || !IsAlive(shadowBlob) || !shadowBlob.GameObject.ActiveSelf) return;
        var p = GetWeaponTargetPosition();
        shadowBlob.SetPositionAndRotation(new Vector3(p.X, data!.WaterSurfaceY, p.Z), _shadowBlobWorldRotation);
    }

    private void SetupStatusBar()
    {
        _statusBar = (StatusHud as Component)?.Transform;
        // The scale is read once, so a change made to the bar during one life does not become the
        // base of the next.
        if (_statusBar is not null && !_statusHudBaseScaleCached)
        {
            _statusHudBaseScale = _statusBar.LocalScale;
            _statusHudBaseScaleCached = true;
        }
        if (_statusBar is null) return;
        _statusBar.LocalScale = _statusHudBaseScale;
        // PrepareDestructionVisuals hides the bar, so a ship that is used again has to show it.
        _statusBar.GameObject.SetActive(true);
        StatusHudSetup();
        StatusHudSetHealth();
    }

    private static void StopEffect(ParticleSystem? fx, bool clear)
    {
        if (fx is null || !IsAlive(fx)) return;
        fx.Stop(true, clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting);
    }
}
