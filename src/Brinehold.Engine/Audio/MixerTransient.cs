namespace Brinehold.Engine;

/// <summary>
/// A sound the mixer plays outside a voice's own clip: a one-shot of a voice (freed at its end) or
/// the fade-out tail of a sound that was stopped or replaced (freed once silent).
/// </summary>
internal struct MixerTransient
{
    public VoicePlayback Playback;

    /// <summary>The voice a one-shot belongs to; null for a tail.</summary>
    public AudioVoice? Owner;

    /// <summary>A one-shot's volume scale, or a tail's own volume.</summary>
    public float Volume;

    /// <summary>A tail's fixed read step (one-shots follow their owner's pitch).</summary>
    public double Step;

    public float Cutoff;
    public bool Loop;
}
