namespace Brinehold.Engine;

/// <summary>
/// The software mixer: renders every voice into an interleaved stereo float buffer. The host's
/// audio thread calls <see cref="Render"/> while the main thread starts, stops and changes voices;
/// both sides take one short lock and rendering allocates nothing. Starts, stops and pauses ramp
/// over <see cref="RampSeconds"/> so that they never click.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The output rate unless another one is given.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>Length of the fade applied on start, stop, pause and volume changes.</summary>
    public const float RampSeconds = 0.005f;

    private readonly List<AudioVoice> _voices = [];
    private MixerTransient[] _transients = new MixerTransient[32];
    private int _transientCount;
    private float _listenerVolume = 1f;
    private bool _listenerPaused;

    /// <summary>Creates a mixer that renders at <paramref name="sampleRate"/> frames per second.</summary>
    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be at least 8000.");
        }

        SampleRate = sampleRate;
        RampStep = 1f / MathF.Max(1f, RampSeconds * sampleRate);
    }

    /// <summary>
    /// The process-wide mixer at <see cref="DefaultSampleRate"/>. Audio sources play through it.
    /// The desktop host streams its <see cref="Render"/> output (interleaved stereo float) to the
    /// device from its audio thread; without a device it calls <see cref="Advance"/> every frame.
    /// </summary>
    public static AudioMixer Shared { get; } = new();

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    internal Lock Gate { get; } = new();

    internal float RampStep { get; }

    /// <summary>Master volume applied to every voice, 0..1.</summary>
    public float ListenerVolume
    {
        get { lock (Gate) { return _listenerVolume; } }
        set { lock (Gate) { _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; } }
    }

    /// <summary>While set only voices that ignore the listener pause sound; the others hold.</summary>
    public bool ListenerPaused
    {
        get { lock (Gate) { return _listenerPaused; } }
        set { lock (Gate) { _listenerPaused = value; } }
    }

    /// <summary>Voices currently registered (for diagnostics and tests).</summary>
    public int VoiceCount { get { lock (Gate) { return _voices.Count; } } }

    /// <summary>One-shots and fade-out tails still sounding (for diagnostics and tests).</summary>
    public int TransientCount { get { lock (Gate) { return _transientCount; } } }

    /// <summary>Creates a silent voice that stays registered until it is disposed.</summary>
    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(this);
        lock (Gate)
        {
            _voices.Add(voice);
        }

        return voice;
    }

    internal void RemoveVoice(AudioVoice voice)
    {
        // Called under the gate.
        _voices.Remove(voice);
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames into <paramref name="stereo"/> (left, right, left …),
    /// overwriting what was there. The result is clamped to -1..1.
    /// </summary>
    public void Render(Span<float> stereo, int frames)
    {
        if (frames < 0 || stereo.Length < frames * 2)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The buffer holds fewer frames than asked for.");
        }

        Span<float> output = stereo[..(frames * 2)];
        output.Clear();
        lock (Gate)
        {
            RenderVoices(output, frames);
            RenderTransients(output, frames);
        }

        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> without output. A host without an audio
    /// device calls this each frame with the frame's duration, so that sounds still end on time
    /// and their sources become free again.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0)
        {
            return;
        }

        // Nothing is heard, so nothing is mixed: every clip is moved on as a whole.
        lock (Gate)
        {
            RenderVoices(Span<float>.Empty, frames);
            RenderTransients(Span<float>.Empty, frames);
        }
    }

    private void RenderVoices(Span<float> output, int frames)
    {
        float rate = SampleRate;
        for (int v = 0; v < _voices.Count; v++)
        {
            AudioVoice voice = _voices[v];
            if (!voice.ClipPlaying || voice.PlayingClip is not { } clip)
            {
                continue;
            }

            bool held = IsHeld(voice);
            double step = voice.PitchValue * clip.Frequency / rate;
            bool ended = voice.Playback.Mix(output, frames, step, voice.VolumeValue * _listenerVolume, held ? 0f : 1f,
                voice.LoopValue, voice.CutoffValue, SampleRate, RampStep);
            if (ended)
            {
                voice.OnClipEnded();
            }
        }
    }

    private void RenderTransients(Span<float> output, int frames)
    {
        float rate = SampleRate;
        for (int i = _transientCount - 1; i >= 0; i--)
        {
            ref MixerTransient t = ref _transients[i];
            AudioClip clip = t.Playback.Clip!;
            bool ended;
            if (t.Owner is { } owner)
            {
                double step = owner.PitchValue * clip.Frequency / rate;
                ended = t.Playback.Mix(output, frames, step, owner.VolumeValue * t.Volume * _listenerVolume,
                    IsHeld(owner) ? 0f : 1f, false, owner.CutoffValue, SampleRate, RampStep);
            }
            else
            {
                ended = t.Playback.Mix(output, frames, t.Step, t.Volume * _listenerVolume, 0f, t.Loop, t.Cutoff,
                    SampleRate, RampStep);
                ended |= t.Playback.Envelope <= 0f;
            }

            if (ended)
            {
                t.Owner?.OnOneShotEnded();
                RemoveTransientAt(i);
            }
        }
    }

    private bool IsHeld(AudioVoice voice) => voice.Paused || (_listenerPaused && !voice.IgnoreListenerPauseValue);

    // The members below are called under the gate, from the main thread.

    internal void AddOneShot(AudioVoice owner, AudioClip clip, float volumeScale)
    {
        ref MixerTransient t = ref AddTransient();
        t.Owner = owner;
        t.Volume = volumeScale;
        t.Playback = default;
        t.Playback.Start(clip, owner.VolumeValue * volumeScale * _listenerVolume);
    }

    internal void AddTail(in VoicePlayback playback, double step, float volume, bool loop, float cutoff)
    {
        if (playback.Clip is null || playback.Envelope <= 0f)
        {
            return;
        }

        ref MixerTransient t = ref AddTransient();
        t.Owner = null;
        t.Playback = playback;
        t.Step = step;
        t.Volume = volume;
        t.Loop = loop;
        t.Cutoff = cutoff;
    }

    /// <summary>Turns every one-shot of <paramref name="owner"/> into a fading tail.</summary>
    internal void ReleaseOneShots(AudioVoice owner)
    {
        for (int i = _transientCount - 1; i >= 0; i--)
        {
            ref MixerTransient t = ref _transients[i];
            if (!ReferenceEquals(t.Owner, owner))
            {
                continue;
            }

            if (t.Playback.Envelope <= 0f)
            {
                RemoveTransientAt(i);
                continue;
            }

            t.Step = owner.PitchValue * t.Playback.Clip!.Frequency / (double)SampleRate;
            t.Volume = owner.VolumeValue * t.Volume;
            t.Cutoff = owner.CutoffValue;
            t.Loop = false;
            t.Owner = null;
        }
    }

    internal float ListenerVolumeValue => _listenerVolume;

    private ref MixerTransient AddTransient()
    {
        if (_transientCount == _transients.Length)
        {
            Array.Resize(ref _transients, _transients.Length * 2);
        }

        return ref _transients[_transientCount++];
    }

    private void RemoveTransientAt(int index)
    {
        int last = --_transientCount;
        _transients[index] = _transients[last];
        _transients[last] = default;
    }
}
