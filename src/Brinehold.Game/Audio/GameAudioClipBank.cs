namespace Brinehold.Audio;

/// <summary>
/// The generated sound of every <see cref="GameAudioKey"/>, made on first use and kept for the rest
/// of the run. Safe to call from any thread; different keys generate in parallel.
/// </summary>
public static class GameAudioClipBank
{
    private static readonly Lazy<AudioClip>[] s_clips = Enum.GetValues<GameAudioKey>()
        .Select(key => new Lazy<AudioClip>(() => GameAudioSynthesizer.Create(key), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    /// <summary>The clip of <paramref name="key"/>; generated the first time it is asked for.</summary>
    public static AudioClip Get(GameAudioKey key)
    {
        int index = (int)key;
        if ((uint)index >= (uint)s_clips.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a sound key.");
        }

        return s_clips[index].Value;
    }

    /// <summary>Generates every clip now, spread over the cores, so that no later first use stalls a frame.</summary>
    public static void GenerateAll()
    {
        Parallel.ForEach(Enum.GetValues<GameAudioKey>(), key => Get(key));
    }
}
