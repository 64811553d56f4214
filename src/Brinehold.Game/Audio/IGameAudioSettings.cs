namespace Brinehold.Audio;

/// <summary>
/// The player's volume settings as the sound service reads them: the game manager provides them
/// (see <see cref="GameAudio.SettingsSource"/>).
/// </summary>
public interface IGameAudioSettings
{
    /// <summary>Music volume 0..1.</summary>
    float MusicVolume { get; }

    /// <summary>Effects volume 0..1 (sound and ambience).</summary>
    float SoundVolume { get; }

    /// <summary>Raised after any of the player's settings changed.</summary>
    event Action? SettingsChanged;
}
