namespace Brinehold.Audio;

/// <summary>The read-only table of cues, one per <see cref="GameAudioKey"/> once normalised.</summary>
public sealed class GameAudioLibrary
{
    public GameAudioCue[] cues = [];

    public GameAudioCue[] Cues => cues;

    /// <summary>
    /// Keeps the first cue of each key with its values clamped, drops nulls, duplicates and keys
    /// outside the enumeration, and fills every missing key with a cue of that key's defaults, so
    /// the table holds exactly one cue per key in enumeration order.
    /// </summary>
    public void EnsureDefaultCues()
    {
        var byKey = new Dictionary<GameAudioKey, GameAudioCue>();
        foreach (GameAudioCue? cue in cues ?? [])
        {
            if (cue is null || !Enum.IsDefined(cue.key) || byKey.ContainsKey(cue.key))
            {
                continue;
            }

            if (!(cue.pitch > 0f))
            {
                cue.pitch = 1f;
            }

            cue.volume = Math.Clamp(cue.volume, 0f, 2f);
            cue.pitch = Math.Clamp(cue.pitch, 0.1f, 3f);
            cue.randomPitch = Math.Clamp(cue.randomPitch, 0f, 1f);
            cue.spatialBlend = Math.Clamp(cue.spatialBlend, 0f, 1f);
            cue.aliases ??= [];
            cue.clips ??= [];
            cue.customKey ??= string.Empty;
            byKey.Add(cue.key, cue);
        }

        GameAudioKey[] keys = Enum.GetValues<GameAudioKey>();
        var result = new GameAudioCue[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (!byKey.TryGetValue(keys[i], out GameAudioCue? cue))
            {
                cue = new GameAudioCue();
                ApplyDefaultShape(cue, keys[i], reset: true);
            }

            result[i] = cue;
        }

        cues = result;
    }

    /// <summary>
    /// Gives <paramref name="cue"/> the key and, with <paramref name="reset"/>, the key's default
    /// bus, loop flag, volume and random pitch, pitch 1, fully 2D and ignoring the listener pause.
    /// </summary>
    public static void ApplyDefaultShape(GameAudioCue cue, GameAudioKey key, bool reset)
    {
        ArgumentNullException.ThrowIfNull(cue);
        cue.key = key;
        if (!reset)
        {
            return;
        }

        (GameAudioBus bus, bool loop, float volume, float randomPitch) = DefaultsOf(key);
        cue.bus = bus;
        cue.loop = loop;
        cue.volume = volume;
        cue.randomPitch = randomPitch;
        cue.pitch = 1f;
        cue.spatialBlend = 0f;
        cue.ignoreListenerPause = true;
    }

    /// <summary>The bus, loop flag, volume and random pitch a key gets when no cue was authored for it.</summary>
    public static (GameAudioBus Bus, bool Loop, float Volume, float RandomPitch) DefaultsOf(GameAudioKey key) => key switch
    {
        GameAudioKey.MenuMusic or GameAudioKey.GameplayMusic => (GameAudioBus.Music, true, 1f, 0f),
        GameAudioKey.DroneMoving or GameAudioKey.MissileComing => (GameAudioBus.Sound, true, 1f, 0f),
        GameAudioKey.MachineGunFire => (GameAudioBus.Sound, false, 0.65f, 0.03f),
        GameAudioKey.HeartbeatLowHealth => (GameAudioBus.Sound, true, 0.8f, 0f),
        GameAudioKey.AmbientWind => (GameAudioBus.Ambient, true, 0.45f, 0f),
        GameAudioKey.AmbientSeagull => (GameAudioBus.Ambient, true, 0.35f, 0f),
        GameAudioKey.AmbientOcean => (GameAudioBus.Ambient, true, 0.55f, 0f),
        GameAudioKey.RadioGlitch => (GameAudioBus.Sound, false, 0.75f, 0.08f),
        GameAudioKey.WaterSplash => (GameAudioBus.Sound, false, 0.85f, 0.08f),
        GameAudioKey.WhiteTransition => (GameAudioBus.Sound, false, 1.15f, 0.03f),
        GameAudioKey.ShipDestroyedByGunExplosion => (GameAudioBus.Sound, false, 1.2f, 0.03f),
        GameAudioKey.WeaponInterceptExplosion => (GameAudioBus.Sound, false, 0.95f, 0.03f),
        GameAudioKey.CinematicDroneWind => (GameAudioBus.Ambient, true, 1.35f, 0f),
        GameAudioKey.StartButton => (GameAudioBus.Sound, false, 1.15f, 0.03f),
        GameAudioKey.AmbientRain => (GameAudioBus.Ambient, true, 0.65f, 0f),
        GameAudioKey.TutorialAppearing => (GameAudioBus.Sound, false, 0.75f, 0.03f),
        _ => (GameAudioBus.Sound, false, 1f, 0.03f),
    };
}
