namespace Brinehold.Engine;

/// <summary>The ear of the game: master volume and the global pause of <see cref="AudioMixer.Shared"/>.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioMixer.Shared.ListenerVolume;
        set => AudioMixer.Shared.ListenerVolume = value;
    }

    /// <summary>While set, only sources that ignore the listener pause keep playing; the rest hold.</summary>
    public static bool Pause
    {
        get => AudioMixer.Shared.ListenerPaused;
        set => AudioMixer.Shared.ListenerPaused = value;
    }
}
