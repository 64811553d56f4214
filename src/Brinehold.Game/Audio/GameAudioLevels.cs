namespace Brinehold.Audio;

/// <summary>The groups of sounds that a player hears side by side and that must sit at one level.</summary>
public enum SoundClass
{
    /// <summary>Not levelled with any group.</summary>
    None,
    Interface,
    Music,
    Ambience,
    Explosion,
    Weapon,
    Alert,
    Stinger,
}

/// <summary>
/// Which group each sound belongs to, and the loudness the group is levelled to. Every generated
/// sound of a group is scaled so that, at its cue's default volume, it is as loud as the group's
/// target (gated, frequency-weighted loudness, see <see cref="AudioLevelMeter"/>); a sound whose
/// peaks would pass the ceiling on the way is limited rather than clipped.
/// </summary>
public static class GameAudioLevels
{
    /// <summary>The highest sample a levelled sound may reach (-0.5 dBFS).</summary>
    public const float PeakCeiling = 0.944f;
    /// <summary>How far apart the loudest and the quietest sound of one group may be, in dB.</summary>
    public const double GroupSpreadDb = 3.0;

    private const float LimiterAttackSeconds = 0.002f;
    private const float LimiterReleaseSeconds = 0.08f;

    /// <summary>The loudness, in dB, that the sounds of a group reach at their default volume; null for <see cref="SoundClass.None"/>.</summary>
    public static double? TargetOf(SoundClass group) => group switch
    {
        SoundClass.Interface => -13.0,
        SoundClass.Music => -15.5,
        SoundClass.Ambience => -20.0,
        SoundClass.Explosion => -15.5,
        SoundClass.Weapon => -16.0,
        SoundClass.Alert => -13.0,
        SoundClass.Stinger => -10.0,
        _ => null,
    };

    /// <summary>The loudness of a sound as played: its clip's loudness at its cue's default volume.</summary>
    public static double PlayedLoudness(GameAudioKey key, AudioClip clip) =>
        AudioLevelMeter.Measure(clip).LoudnessDb + VolumeDb(key);

    private static double VolumeDb(GameAudioKey key) => 20.0 * Math.Log10(Math.Max(1e-4f, GameAudioLibrary.DefaultsOf(key).Volume));

    /// <summary>Brings a generated sound to its group's level; a sound of no group is left as it is.</summary>
    internal static void Balance(GameAudioKey key, SynthBuffer b)
    {
        if (TargetOf(ClassOf(key)) is not { } target) return;
        double clipTarget = target - VolumeDb(key);
        // Limiting takes a little loudness off, so the level is set again until it holds.
        for (int pass = 0; pass < 4; pass++)
        {
            double loudness = Measure(b).LoudnessDb;
            if (loudness <= AudioLevelMeter.Silence) return;
            b.Scale((float)Math.Pow(10.0, (clipTarget - loudness) / 20.0));
            if (Peak(b) <= PeakCeiling) return;
            Limit(b, PeakCeiling);
        }
    }

    private static AudioLevels Measure(SynthBuffer b)
    {
        if (b.Right is not { } right) return AudioLevelMeter.Measure(b.Left, 1, SynthBuffer.Rate);
        var interleaved = new float[b.Length * 2];
        for (int i = 0; i < b.Length; i++)
        {
            interleaved[2 * i] = b.Left[i];
            interleaved[2 * i + 1] = right[i];
        }
        return AudioLevelMeter.Measure(interleaved, 2, SynthBuffer.Rate);
    }

    private static float Peak(SynthBuffer b)
    {
        float max = 0f;
        for (int i = 0; i < b.Length; i++) max = MathF.Max(max, SamplePeak(b, i));
        return max;
    }

    private static float SamplePeak(SynthBuffer b, int i) => MathF.Max(MathF.Abs(b.Left[i]), b.Right is { } r ? MathF.Abs(r[i]) : 0f);

    /// <summary>
    /// A look-ahead peak limiter, both channels together: the gain ramps down over 2 ms before a
    /// peak and recovers over 80 ms after it. A loop is limited around its seam as well, so the seam stays whole.
    /// </summary>
    private static void Limit(SynthBuffer b, float ceiling)
    {
        int n = b.Length;
        var gain = new float[n];
        for (int i = 0; i < n; i++)
        {
            float peak = SamplePeak(b, i);
            gain[i] = peak > ceiling ? ceiling / peak : 1f;
        }

        float attackStep = 1f / Math.Max(1, SynthBuffer.Frames(LimiterAttackSeconds));
        float releaseStep = 1f / Math.Max(1, SynthBuffer.Frames(LimiterReleaseSeconds));
        int laps = b.Wrap ? 2 : 1;
        float held = 1f;
        for (int k = laps * n - 1; k >= 0; k--)
        {
            int i = k % n;
            held = MathF.Min(gain[i], held + attackStep);
            gain[i] = held;
        }

        held = 1f;
        for (int k = 0; k < laps * n; k++)
        {
            int i = k % n;
            held = MathF.Min(gain[i], held + releaseStep);
            gain[i] = held;
        }

        for (int i = 0; i < n; i++)
        {
            b.Left[i] *= gain[i];
            if (b.Right is { } r) r[i] *= gain[i];
        }
    }

    public static SoundClass ClassOf(GameAudioKey key) => key switch
    {
        GameAudioKey.UIButtonClick or GameAudioKey.StartButton or GameAudioKey.Upgrade or GameAudioKey.PurchaseCoin
            or GameAudioKey.PurchaseOil or GameAudioKey.UnlockWeapon or GameAudioKey.OpenChest or GameAudioKey.Error
            or GameAudioKey.TutorialAppearing => SoundClass.Interface,
        GameAudioKey.MenuMusic or GameAudioKey.GameplayMusic => SoundClass.Music,
        GameAudioKey.AmbientWind or GameAudioKey.AmbientSeagull or GameAudioKey.AmbientOcean or GameAudioKey.AmbientRain => SoundClass.Ambience,
        GameAudioKey.DroneExplosion or GameAudioKey.MissileExplosion or GameAudioKey.ShipDestroyedByGunExplosion
            or GameAudioKey.WeaponInterceptExplosion => SoundClass.Explosion,
        GameAudioKey.MachineGunFire or GameAudioKey.MissileComing or GameAudioKey.DroneMoving or GameAudioKey.CinematicDroneWind
            or GameAudioKey.WaterSplash => SoundClass.Weapon,
        GameAudioKey.WeaponIntercepted or GameAudioKey.Kill or GameAudioKey.KillStreakBadge or GameAudioKey.HostileShipPassed
            or GameAudioKey.RadioGlitch or GameAudioKey.HeartbeatLowHealth => SoundClass.Alert,
        GameAudioKey.Win or GameAudioKey.Lose or GameAudioKey.FirstLoading or GameAudioKey.WhiteTransition => SoundClass.Stinger,
        _ => SoundClass.None,
    };
}
