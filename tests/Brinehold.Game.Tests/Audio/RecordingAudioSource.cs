using System.Numerics;
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Audio;

/// <summary>A sound source that only remembers what it was told, and writes each start and stop to its backend's log.</summary>
internal sealed class RecordingAudioSource(RecordingAudioBackend backend, string name) : IGameAudioSource
{
    private bool _playing;
    private bool _paused;

    public bool Exists { get; private set; } = true;
    public string Name { get; } = name;
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public float SpatialBlend { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public float? LowPassCutoff { get; set; }
    public Vector3 Position { get; set; }
    public bool IsPlaying => Exists && _playing && !_paused;
    public bool IsPaused => Exists && _paused;
    public int Plays { get; private set; }

    public void Play()
    {
        _playing = true;
        _paused = false;
        Plays++;
        backend.Record($"play {Name} {Clip?.Name}");
    }

    public void Stop()
    {
        if (_playing) backend.Record($"stop {Name} {Clip?.Name}");
        _playing = false;
        _paused = false;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>The clip reached its end.</summary>
    public void Finish() => _playing = false;

    /// <summary>Destroyed by something other than the service.</summary>
    public void Destroy() => Exists = false;
}
