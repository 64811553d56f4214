namespace Brinehold.Audio;

/// <summary>The game's sound content: the default cue of every key with its generated clip.</summary>
public static class SynthesizedAudioLibrary
{
    /// <summary>
    /// A library with one cue per key (the keys' defaults) holding the clip from
    /// <see cref="GameAudioClipBank"/>. Generates every clip that is not made yet.
    /// </summary>
    public static GameAudioLibrary Create()
    {
        GameAudioClipBank.GenerateAll();
        var library = new GameAudioLibrary();
        library.EnsureDefaultCues();
        foreach (GameAudioCue cue in library.cues)
        {
            cue.clips = [GameAudioClipBank.Get(cue.key)];
        }

        return library;
    }
}
