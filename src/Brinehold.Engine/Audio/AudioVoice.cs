namespace Brinehold.Engine;

/// <summary>
/// One playback channel of an <see cref="AudioMixer"/>: a clip with volume, pitch, loop, pause and
/// an optional low-pass, plus any number of one-shots that follow the voice's volume, pitch and
/// filter and free themselves at their end. Safe to drive from the main thread while the mixer
/// renders on the audio thread.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    /// <summary>Lowest low-pass cut-off in Hz.</summary>
    public const float MinCutoff = 200f;

    /// <summary>Highest low-pass cut-off in Hz.</summary>
    public const float MaxCutoff = 22000f;

    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private int _oneShots;
    private bool _disposed;

    internal VoicePlayback Playback;

    internal AudioVoice(AudioMixer mixer)
    {
        _mixer = mixer;
    }

    /// <summary>The mixer this voice plays through.</summary>
    public AudioMixer Mixer => _mixer;

    // Render-side views, read under the gate.
    internal bool ClipPlaying { get; private set; }
    internal bool Paused { get; private set; }
    internal AudioClip? PlayingClip => Playback.Clip;
    internal float VolumeValue { get; private set; } = 1f;
    internal float PitchValue { get; private set; } = 1f;
    internal bool LoopValue { get; private set; }
    internal float CutoffValue { get; private set; }
    internal bool IgnoreListenerPauseValue { get; private set; }

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the clip now sounding.</summary>
    public AudioClip? Clip
    {
        get { lock (_mixer.Gate) { return _clip; } }
        set
        {
            lock (_mixer.Gate)
            {
                if (ReferenceEquals(_clip, value))
                {
                    return;
                }

                StopClipLocked();
                _clip = value;
            }
        }
    }

    /// <summary>Volume 0..1 (other values are clamped; not-a-number counts as 1).</summary>
    public float Volume
    {
        get { lock (_mixer.Gate) { return VolumeValue; } }
        set { lock (_mixer.Gate) { VolumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; } }
    }

    /// <summary>Playback speed, resampled (2 = an octave up, half as long); clamped to 0..3.</summary>
    public float Pitch
    {
        get { lock (_mixer.Gate) { return PitchValue; } }
        set { lock (_mixer.Gate) { PitchValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; } }
    }

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop
    {
        get { lock (_mixer.Gate) { return LoopValue; } }
        set { lock (_mixer.Gate) { LoopValue = value; } }
    }

    /// <summary>
    /// Low-pass cut-off in Hz, clamped to <see cref="MinCutoff"/>..<see cref="MaxCutoff"/>;
    /// null (or any value of 0 or less) switches the filter off.
    /// </summary>
    public float? LowPassCutoff
    {
        get { lock (_mixer.Gate) { return CutoffValue > 0f ? CutoffValue : null; } }
        set
        {
            lock (_mixer.Gate)
            {
                CutoffValue = value is { } hz && hz > 0f && !float.IsNaN(hz) ? Math.Clamp(hz, MinCutoff, MaxCutoff) : 0f;
            }
        }
    }

    /// <summary>When set the voice keeps playing while the listener is paused.</summary>
    public bool IgnoreListenerPause
    {
        get { lock (_mixer.Gate) { return IgnoreListenerPauseValue; } }
        set { lock (_mixer.Gate) { IgnoreListenerPauseValue = value; } }
    }

    /// <summary>True while the clip or a one-shot sounds and the voice is not paused.</summary>
    public bool IsPlaying { get { lock (_mixer.Gate) { return (ClipPlaying || _oneShots > 0) && !Paused; } } }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused { get { lock (_mixer.Gate) { return Paused; } } }

    /// <summary>Position of the clip in seconds; 0 when stopped. Setting it seeks a sounding clip.</summary>
    public float Time
    {
        get
        {
            lock (_mixer.Gate)
            {
                return ClipPlaying && Playback.Clip is { } clip ? (float)(Playback.Position / clip.Frequency) : 0f;
            }
        }
        set
        {
            lock (_mixer.Gate)
            {
                if (ClipPlaying && Playback.Clip is { } clip && float.IsFinite(value))
                {
                    Playback.Position = Math.Clamp(value * (double)clip.Frequency, 0, Math.Max(0, clip.Samples - 1));
                }
            }
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (and ends a pause). No clip: nothing.</summary>
    public void Play()
    {
        lock (_mixer.Gate)
        {
            if (_disposed || _clip is null)
            {
                return;
            }

            StopClipLocked();
            Paused = false;
            ClipPlaying = true;
            Playback.Start(_clip, VolumeValue * _mixer.ListenerVolumeValue);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of anything else, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("[Audio] PlayOneShot called without a clip.");
            return;
        }

        lock (_mixer.Gate)
        {
            if (_disposed)
            {
                return;
            }

            _oneShots++;
            _mixer.AddOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        }
    }

    /// <summary>Stops the clip and every one-shot; they fade out over a few milliseconds.</summary>
    public void Stop()
    {
        lock (_mixer.Gate)
        {
            StopClipLocked();
            _mixer.ReleaseOneShots(this);
            _oneShots = 0;
            Paused = false;
        }
    }

    /// <summary>Holds the clip and the one-shots where they are; nothing when nothing plays.</summary>
    public void Pause()
    {
        lock (_mixer.Gate)
        {
            if (ClipPlaying || _oneShots > 0)
            {
                Paused = true;
            }
        }
    }

    /// <summary>Continues after <see cref="Pause"/> from where the sound stopped.</summary>
    public void UnPause()
    {
        lock (_mixer.Gate)
        {
            Paused = false;
        }
    }

    /// <summary>Stops the voice and removes it from its mixer; later calls do nothing.</summary>
    public void Dispose()
    {
        lock (_mixer.Gate)
        {
            if (_disposed)
            {
                return;
            }

            StopClipLocked();
            _mixer.ReleaseOneShots(this);
            _oneShots = 0;
            Paused = false;
            _disposed = true;
            _mixer.RemoveVoice(this);
        }
    }

    private void StopClipLocked()
    {
        if (ClipPlaying && Playback.Clip is { } clip)
        {
            _mixer.AddTail(Playback, PitchValue * clip.Frequency / (double)_mixer.SampleRate, VolumeValue, LoopValue, CutoffValue);
        }

        ClipPlaying = false;
        Playback.Clip = null;
        Playback.Position = 0;
        Playback.Envelope = 0f;
    }

    internal void OnClipEnded()
    {
        ClipPlaying = false;
        Playback.Clip = null;
        Playback.Position = 0;
        Playback.Envelope = 0f;
        if (_oneShots == 0)
        {
            Paused = false;
        }
    }

    internal void OnOneShotEnded()
    {
        if (_oneShots > 0)
        {
            _oneShots--;
        }
    }
}
