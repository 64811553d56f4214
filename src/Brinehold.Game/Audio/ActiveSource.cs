namespace Brinehold.Audio;

/// <summary>A sound the service has started and still tracks: a one-shot or one layer of a loop.</summary>
public sealed class ActiveSource(string key, IGameAudioSource source, GameAudioCue cue)
{
    /// <summary>The normalised key it was started under.</summary>
    public string Key { get; } = key;

    public IGameAudioSource Source { get; } = source;

    public GameAudioCue Cue { get; } = cue;

    /// <summary>The transform the source follows; none for one-shots and owner-less loops.</summary>
    public Transform? Target { get; init; }

    /// <summary>The object the loop belongs to; its destruction ends the loop.</summary>
    public object? Owner { get; init; }

    public float VolumeScale { get; set; } = 1f;

    /// <summary>Unscaled time at the start.</summary>
    public float StartedAt { get; init; }

    public bool PausedByNonMusicPause { get; set; }
}
