namespace Brinehold.Engine;

/// <summary>
/// A component that plays clips through <see cref="AudioMixer.Shared"/>: a main clip with volume,
/// pitch, loop, pause and an optional low-pass, plus one-shots on top. All sound is 2D: the mixer
/// does not pan by position, so <see cref="SpatialBlend"/> is kept for callers but not applied.
/// Disabling the component (or its object) stops its sound; destroying it frees its voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private float _lowPassCutoff;
    [SerializeField] private bool _ignoreListenerPause;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private bool _playOnAwake = true;

    private AudioVoice? _voice;

    internal AudioVoice? Voice => _voice;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the clip now sounding.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice is not null) _voice.Clip = value;
        }
    }

    /// <summary>Volume 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    /// <summary>Playback speed by resampling, 0..3 (clamped); 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (_voice is not null) _voice.Pitch = _pitch;
        }
    }

    /// <summary>Whether the main clip starts over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>
    /// Low-pass cut-off in Hz, clamped to 200..22000. Null (or setting 0 or less) means no filter;
    /// 22000 is an audible no-op but still a filter.
    /// </summary>
    public float? LowPassCutoff
    {
        get => _lowPassCutoff > 0f ? _lowPassCutoff : null;
        set
        {
            _lowPassCutoff = value is { } hz && hz > 0f && !float.IsNaN(hz)
                ? Math.Clamp(hz, AudioVoice.MinCutoff, AudioVoice.MaxCutoff)
                : 0f;
            if (_voice is not null) _voice.LowPassCutoff = LowPassCutoff;
        }
    }

    /// <summary>When set the source keeps playing while <see cref="AudioListener.Pause"/> is on.</summary>
    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            _ignoreListenerPause = value;
            if (_voice is not null) _voice.IgnoreListenerPause = value;
        }
    }

    /// <summary>0 = 2D, 1 = 3D (clamped). Stored only: every sound is mixed 2D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>When set the clip starts each time the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True while the clip or a one-shot sounds and the source is not paused.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused => _voice?.IsPaused ?? false;

    /// <summary>Position of the main clip in seconds (0 when stopped); setting it seeks.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set
        {
            if (_voice is not null) _voice.Time = value;
        }
    }

    /// <summary>Starts the clip from its beginning. Refused (with a warning) while disabled.</summary>
    public void Play()
    {
        if (EnsureVoice(nameof(Play)) is { } voice) voice.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once on top of the main clip, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (EnsureVoice(nameof(PlayOneShot)) is { } voice) voice.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Stops the clip and every one-shot (with a short fade).</summary>
    public void Stop() => _voice?.Stop();

    /// <summary>Holds the sound where it is.</summary>
    public void Pause() => _voice?.Pause();

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => _voice?.UnPause();

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    private AudioVoice? EnsureVoice(string operation)
    {
        if (!IsAlive(this) || !IsActiveAndEnabled)
        {
            Log.Warning($"[Audio] {operation} on '{Name}' ignored: the source is disabled or destroyed.");
            return null;
        }

        if (_voice is null)
        {
            _voice = AudioMixer.Shared.CreateVoice();
            _voice.Clip = _clip;
            _voice.Volume = _volume;
            _voice.Pitch = _pitch;
            _voice.Loop = _loop;
            _voice.LowPassCutoff = LowPassCutoff;
            _voice.IgnoreListenerPause = _ignoreListenerPause;
        }

        return _voice;
    }
}
