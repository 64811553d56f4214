namespace Brinehold.Core;

/// <summary>
/// Short vibrations for battle events: light for gun fire, medium for interceptions and hits on
/// the base, heavy for explosions. Each style is rate-limited, and a heavy pulse silences lighter
/// ones for a moment so bursts of fire do not blur an explosion. Times are unscaled, so a paused
/// battle does not change the limits.
/// </summary>
public static class HapticFeedback
{
    public enum ImpactStyle
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public const float LightCooldownSeconds = 0.045f;
    public const float MediumCooldownSeconds = 0.08f;
    public const float HeavyCooldownSeconds = 0.15f;
    public const float HeavySuppressesLighterSeconds = 0.12f;

    private static readonly float[] NextAllowedTimes = new float[3];
    private static float _suppressLighterUntil;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        Array.Clear(NextAllowedTimes);
        _suppressLighterUntil = 0f;
    }

    /// <summary>A light pulse: each gun shot, and moving the special-power selection.</summary>
    public static void MachineGun() => Play(ImpactStyle.Light);

    /// <summary>A medium pulse: interceptions, hypersonic and freeze impacts, damage to the base.</summary>
    public static void Interception() => Play(ImpactStyle.Medium);

    /// <summary>A heavy pulse: detonations and a ship's destruction.</summary>
    public static void Explosion() => Play(ImpactStyle.Heavy);

    // Pulses come many times per frame: the checks below cost only comparisons before any device call.
    private static void Play(ImpactStyle style)
    {
        if (!Application.IsMobilePlatform || !HapticsEnabled()) return;
        int s = (int)style;
        float t = Time.UnscaledTime;
        if (t < NextAllowedTimes[s]) return;
        if (style == ImpactStyle.Heavy)
        {
            NextAllowedTimes[s] = t + HeavyCooldownSeconds;
            _suppressLighterUntil = t + HeavySuppressesLighterSeconds;
        }
        else
        {
            if (t < _suppressLighterUntil) return;
            NextAllowedTimes[s] = t + (style == ImpactStyle.Light ? LightCooldownSeconds : MediumCooldownSeconds);
        }
        try
        {
            Vibrate(style);
        }
        catch (Exception e)
        {
            Log.Warning("Haptic feedback failed: " + e.Message);
        }
    }

    private static bool HapticsEnabled()
    {
        var manager = GameManager.Instance;
        return !EngineObject.IsAlive(manager) || manager!.HapticsEnabled;
    }

    private static void Vibrate(ImpactStyle style)
    {
        var device = PlatformServices.Haptics;
        if (device is null || !device.HasVibrator) return;
        var (milliseconds, amplitude) = style switch
        {
            ImpactStyle.Light => (18L, 60),
            ImpactStyle.Medium => (35L, 125),
            _ => (85L, 255),
        };
        // One-shot effects with an amplitude exist from Android 8.0 (SDK 26); older devices only take a duration.
        if (device.SdkVersion > 25) device.VibrateOneShot(milliseconds, amplitude);
        else device.Vibrate(milliseconds);
    }
}
