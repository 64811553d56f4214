namespace Brinehold.Audio;

// The static operations every caller uses. Without a running service they do nothing.
public sealed partial class GameAudio
{
    private static GameAudio? Live => IsAlive(Instance) ? Instance : null;

    /// <summary>Plays the key's one-shot at the service; a looping cue starts its loop instead.</summary>
    public static IGameAudioSource? Play(GameAudioKey key) => Play(key.ToString(), null, default, false);

    /// <summary>Plays the key's one-shot at <paramref name="position"/>.</summary>
    public static IGameAudioSource? Play(GameAudioKey key, Vector3 position) => Play(key.ToString(), null, position, true);

    /// <summary>Plays the key's one-shot for <paramref name="owner"/>, at <paramref name="position"/> when <paramref name="usePosition"/>.</summary>
    public static IGameAudioSource? Play(GameAudioKey key, object? owner, Vector3 position, bool usePosition) =>
        Play(key.ToString(), owner, position, usePosition);

    /// <summary>Plays the one-shot registered under <paramref name="key"/>.</summary>
    public static IGameAudioSource? Play(string? key) => Play(key, null, default, false);

    /// <summary>Plays the one-shot registered under <paramref name="key"/> for an owner, optionally at a position.</summary>
    public static IGameAudioSource? Play(string? key, object? owner, Vector3 position, bool usePosition) =>
        Live?.PlayOneShot(key, owner, position, usePosition);

    /// <summary>Starts (or keeps) the key's loop owned by <paramref name="owner"/>.</summary>
    public static IGameAudioSource? PlayLoop(GameAudioKey key, object? owner) => PlayLoop(key.ToString(), owner, 1f);

    public static IGameAudioSource? PlayLoop(string? key, object? owner) => PlayLoop(key, owner, 1f);

    public static IGameAudioSource? PlayLoop(GameAudioKey key, object? owner, float volumeScale) =>
        PlayLoop(key.ToString(), owner, volumeScale);

    /// <summary>
    /// Starts the loop of <paramref name="key"/> for <paramref name="owner"/> on layer 0; a loop
    /// already running under the same key, owner and layer only takes the new volume scale.
    /// </summary>
    public static IGameAudioSource? PlayLoop(string? key, object? owner, float volumeScale) =>
        Live?.PlayLoopLayer(key, owner, 0, volumeScale, 0f, 0f);

    public static void PlayLayeredLoop(GameAudioKey key, object? owner, int layerCount, float volumeScale, float pitchStep,
        float lowPassCutoff) => PlayLayeredLoop(key.ToString(), owner, layerCount, volumeScale, pitchStep, lowPassCutoff);

    /// <summary>
    /// Starts <paramref name="layerCount"/> loop layers (at least one) pitched
    /// <paramref name="pitchStep"/> apart around the cue's pitch, with a low-pass (0 = none).
    /// </summary>
    public static void PlayLayeredLoop(string? key, object? owner, int layerCount, float volumeScale, float pitchStep,
        float lowPassCutoff)
    {
        if (Live is not { } audio)
        {
            return;
        }

        int n = layerCount >= 2 ? layerCount : 1;
        for (int i = 0; i < n; i++)
        {
            audio.PlayLoopLayer(key, owner, i, volumeScale, (i - (n - 1) / 2f) * pitchStep, lowPassCutoff);
        }
    }

    /// <summary>Stops every one-shot and loop of the key, whatever their owner.</summary>
    public static void Stop(GameAudioKey key) => Stop(key.ToString());

    public static void Stop(string? key) => Live?.StopKey(key, ownerOnly: false, null);

    /// <summary>Stops the key's one-shots and the loops (every layer) of <paramref name="owner"/>.</summary>
    public static void Stop(GameAudioKey key, object? owner) => Stop(key.ToString(), owner);

    public static void Stop(string? key, object? owner) => Live?.StopKey(key, ownerOnly: true, owner);

    /// <summary>Stops every loop (the music goes on).</summary>
    public static void StopAllLoops()
    {
        if (Live is not { } audio)
        {
            return;
        }

        foreach (LoopId id in audio._loops.Keys.ToArray())
        {
            audio.StopLoopEntry(id);
        }
    }

    /// <summary>Pauses (or resumes) every sound but the music.</summary>
    public static void SetNonMusicPaused(bool paused) => Live?.SetNonMusicPausedInternal(paused);

    /// <summary>Plays every sound at <paramref name="speed"/> (0.1..1) of its pitch; 1 restores.</summary>
    public static void SetCinematicPlaybackSpeed(float speed) => Live?.SetCinematicSpeedInternal(speed);

    /// <summary>Silences all sound while any owner asks for it; nothing new starts meanwhile.</summary>
    public static void SetExternallySuppressed(object? owner, bool suppressed) =>
        Live?.SetExternallySuppressedInternal(owner, suppressed);

    /// <summary>Marks the first menu loading as done (once per launch) and re-applies the scene's audio.</summary>
    public static void MarkInitialMenuLoadingComplete()
    {
        s_initialMenuLoadingComplete = true;
        Live?.ApplySceneAudio(SceneManager.ActiveScene.Name);
    }

    /// <summary>The player's volume for a bus: music for Music, sound for Sound and Ambient; 1 without settings.</summary>
    public static float GetUserBusVolume(GameAudioBus bus)
    {
        if (SettingsSource?.Invoke() is not { } settings)
        {
            return 1f;
        }

        return bus == GameAudioBus.Music ? settings.MusicVolume : settings.SoundVolume;
    }

    /// <summary>True when an error sound played this frame or at most <paramref name="graceSeconds"/> ago (unscaled).</summary>
    public static bool WasErrorPlayedRecently(float graceSeconds) =>
        Live is { } audio && Recently(audio._lastErrorFrame, audio._lastErrorUnscaledTime, graceSeconds);

    /// <summary>True when a start or error sound played this frame or at most <paramref name="graceSeconds"/> ago.</summary>
    public static bool ShouldSuppressButtonClickRecently(float graceSeconds) =>
        Live is { } audio && Recently(audio._lastButtonClickSuppressFrame, audio._lastButtonClickSuppressUnscaledTime, graceSeconds);

    private static bool Recently(int frame, float unscaledTime, float graceSeconds) =>
        frame == Time.FrameCount || Time.UnscaledTime - unscaledTime <= MathF.Max(0f, graceSeconds);

    /// <summary>
    /// Folds a key to its lookup form: white space, '-' and '_' removed, lower-cased; so a name, its
    /// snake case and a spaced or hyphenated spelling are one key. Blank gives "".
    /// </summary>
    public static string NormalizeKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            return string.Empty;
        }

        // Every play and stop of a cue asks this; the cue names are few, so each is worked out once.
        if (s_normalizedKeys.TryGetValue(key, out var known))
        {
            return known;
        }

        var sb = new System.Text.StringBuilder(key.Length);
        foreach (char c in key)
        {
            if (!char.IsWhiteSpace(c) && c != '-' && c != '_')
            {
                sb.Append(char.ToLowerInvariant(c));
            }
        }

        var normalized = sb.ToString();
        if (s_normalizedKeys.Count < MaxRememberedKeys)
        {
            s_normalizedKeys[key] = normalized;
        }

        return normalized;
    }

    private const int MaxRememberedKeys = 512;

    // A pure function of the text, so the cache needs no reset between launches.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_normalizedKeys = new(StringComparer.Ordinal);
}
