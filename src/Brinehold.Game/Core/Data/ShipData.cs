namespace Brinehold.Core;

/// <summary>
/// Read-only definition of a ship type. The actors that read it apply the "read as" clamps when
/// they use a value; the fields hold what was authored.
/// </summary>
public sealed class ShipData : DataAsset
{
    public string DisplayName = "Ship";
    public string ToastNoun = "کشتی";
    public string TutorialTipId = "";
    public string TutorialTipMessage = "";
    /// <summary>Key of the scene template to spawn; empty uses the spawner's default template.</summary>
    public string PrefabOverride = "";
    public bool IsBossUnit;
    public EnemyMovementMode MovementMode = EnemyMovementMode.Surface;
    public float Speed = 4f;
    public float DespawnAfterTravelDistance = 420f;
    public ShipPathMode PathMode = ShipPathMode.Straight;
    public float PathAmplitude = 2f;
    public float PathFrequency = 0.1f;
    public float PathFrequencyRandomMax;
    public float ZigZagRotationChangeDegreesPerSecond = 5f;
    public bool RandomizePathPhase = true;
    public ShipBehaviorVariant[]? BehaviorVariants;
    public ShipSpeedMode SpeedMode = ShipSpeedMode.Constant;
    public float AccelerationBonus = 1.5f;
    public float AccelerationSeconds = 12f;
    public float SpeedPulseAmount = 0.2f;
    public float SpeedPulseFrequency = 0.5f;
    public float WaterSurfaceY = 15f;
    public float FlightAltitudeAboveWater = 22f;
    public float FlightBobAmount = 0.6f;
    public float FlightBobFrequency = 0.35f;
    public float CrashDuration = 1.8f;
    public float CrashForwardDistance = 12f;
    public float CrashSideDrift = 4f;
    public float CrashPitchDegrees = 75f;
    public float CrashYawDegrees = 220f;
    public float CrashRollDegrees = 190f;
    public float PostCrashSinkDuration = 4f;
    public float PostCrashSinkDepth = 6f;
    public bool EnableVisualTilt = true;
    public float IdleTiltDegrees = 1.2f;
    public float IdleTiltFrequency = 0.7f;
    public float DamageTiltDegrees = 12f;
    public float DamageTiltReturnSeconds = 0.65f;
    public bool AvoidOtherShips = true;
    public float AvoidanceCheckInterval = 0.12f;
    public float AvoidanceForwardSpacing = 12f;
    public float AvoidanceSideSpacing = 4f;
    public float AvoidanceSideStepSpeed = 6f;
    public float AvoidanceMaxSideOffset = 18f;
    public int MaxHealth = 100;
    public float CiwsInterceptBonus;
    public int OilRewardOnSink = 25;
    public Vector3 VisualScale = new(3f, 1f, 8f);
    public Color HullColor = new(0.25f, 0.28f, 0.32f, 1f);

    /// <summary>
    /// The variant a newly spawned ship takes, from a uniform draw in 0..1 (both ends possible).
    /// None when there are no variants or their weights (negative ones as 0) do not add up to
    /// anything positive.
    /// </summary>
    public ShipBehaviorVariant? PickBehaviorVariant(float random01)
    {
        var variants = BehaviorVariants;
        if (variants is null || variants.Length == 0) return null;
        float total = 0f;
        foreach (var v in variants)
        {
            if (v is not null) total += v.EffectiveWeight;
        }
        if (!(total > 0f)) return null;

        float r = random01 * total;
        // Variants without weight are passed over: at a draw of exactly 0 the plain walk would
        // otherwise hand a zero-weight first variant out.
        ShipBehaviorVariant? lastPresent = null;
        foreach (var v in variants)
        {
            if (v is null || v.EffectiveWeight <= 0f) continue;
            lastPresent = v;
            r -= v.EffectiveWeight;
            if (r <= 0f) return v;
        }
        return lastPresent;
    }

    /// <summary><see cref="PickBehaviorVariant(float)"/> with a draw of the shared random generator.</summary>
    public ShipBehaviorVariant? PickBehaviorVariant() =>
        BehaviorVariants is { Length: > 0 } ? PickBehaviorVariant(EngineRandom.Value) : null;

    /// <summary>
    /// Path frequency of one ship: drawn between <see cref="PathFrequency"/> and
    /// <see cref="PathFrequencyRandomMax"/> only when the maximum lies above it; negatives as 0.
    /// </summary>
    public static float ResolvePathFrequency(float frequency, float randomMax, float random01)
    {
        float low = MathF.Max(0f, frequency);
        if (!(randomMax > frequency)) return low;
        float high = MathF.Max(low, randomMax);
        return low + (high - low) * Math.Clamp(random01, 0f, 1f);
    }
}
