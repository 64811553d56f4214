namespace Brinehold.Audio;

/// <summary>One sound source as the sound service drives it (an engine audio source in the game).</summary>
public interface IGameAudioSource
{
    /// <summary>False once the source was destroyed elsewhere.</summary>
    bool Exists { get; }

    string Name { get; }

    AudioClip? Clip { get; set; }

    float Volume { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    float SpatialBlend { get; set; }

    bool IgnoreListenerPause { get; set; }

    /// <summary>Low-pass cut-off in Hz; null when no filter is on.</summary>
    float? LowPassCutoff { get; set; }

    Vector3 Position { get; set; }

    bool IsPlaying { get; }

    bool IsPaused { get; }

    void Play();

    void Stop();

    void Pause();

    void UnPause();
}
