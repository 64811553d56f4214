namespace Brinehold.Engine;

/// <summary>
/// A sound held in memory as interleaved float PCM (-1..1), mono or stereo. Clips are made in
/// code; the data is copied on creation and never changes afterwards, so the mixer thread can read
/// it without locking.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>The clip's name (used in logs and by look-ups that match clips).</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// Creates a clip from interleaved samples (copied). Throws for a channel count other than
    /// 1 or 2, a non-positive frequency, or a sample count that is not a whole number of frames.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The frequency must be positive.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }

        return new AudioClip(name ?? string.Empty, interleaved.ToArray(), channels, frequency);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
