/*
 * Wraps an engine audio source behind a liveness check, so the sound service can keep handles in
 * its pool and tracking lists after the engine object is gone. State is read from the engine at
 * each access and nothing is cached here. Once the source is dead, playback getters give a neutral
 * value, and setters and transport calls do nothing.
 */
namespace Brinehold.Audio;

/// <summary>An engine <see cref="AudioSource"/> seen as a sound-service source; a destroyed one ignores every call.</summary>
public sealed class AudioSourceHandle(AudioSource source) : IGameAudioSource
{
    public AudioSource Source { get; } = source;

    /// <summary>
    /// Goes through the engine's check because the reference itself stays non-null after the object
    /// is destroyed.
    /// </summary>
    public bool Exists => EngineObject.IsAlive(Source);

    public string Name => Source.Name;

    public AudioClip? Clip
    {
        get => Exists ? Source.Clip : null;
        set { if (Exists) Source.Clip = value; }
    }

    public float Volume
    {
        get => Exists ? Source.Volume : 0f;
        set { if (Exists) Source.Volume = value; }
    }

    /// <summary>
    /// A dead source reads as 1, the unshifted pitch, not 0.
    /// </summary>
    public float Pitch
    {
        get => Exists ? Source.Pitch : 1f;
        set { if (Exists) Source.Pitch = value; }
    }

    public bool Loop
    {
        get => Exists && Source.Loop;
        set { if (Exists) Source.Loop = value; }
    }

    public float SpatialBlend
    {
        get => Exists ? Source.SpatialBlend : 0f;
        set { if (Exists) Source.SpatialBlend = value; }
    }

    public bool IgnoreListenerPause
    {
        get => Exists && Source.IgnoreListenerPause;
        set { if (Exists) Source.IgnoreListenerPause = value; }
    }

    /// <summary>
    /// Null stands for no filter, and a dead source reports the same.
    /// </summary>
    public float? LowPassCutoff
    {
        get => Exists ? Source.LowPassCutoff : null;
        set { if (Exists) Source.LowPassCutoff = value; }
    }

    public Vector3 Position
    {
        get => Exists ? Source.Transform.Position : Vector3.Zero;
        set { if (Exists) Source.Transform.Position = value; }
    }

    public bool IsPlaying => Exists && Source.IsPlaying;

    public bool IsPaused => Exists && Source.IsPaused;

    public void Play() { if (Exists) Source.Play(); }

    public void Stop() { if (Exists) Source.Stop(); }

    public void Pause() { if (Exists) Source.Pause(); }

    public void UnPause() { if (Exists) Source.UnPause(); }
}
