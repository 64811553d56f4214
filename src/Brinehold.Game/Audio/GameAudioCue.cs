namespace Brinehold.Audio;

/// <summary>How one key sounds: its clips, bus, volume, pitch and loop flag.</summary>
[Serializable]
public sealed class GameAudioCue
{
    public GameAudioKey key;
    public string customKey = string.Empty;
    public string[] aliases = [];
    public GameAudioBus bus = GameAudioBus.Sound;
    public AudioClip?[] clips = [];
    public float volume = 1f;
    public float pitch = 1f;
    public float randomPitch = 0.03f;
    public float spatialBlend;
    public bool loop;
    public bool ignoreListenerPause = true;

    /// <summary>The trimmed custom key when it is not blank, else the key's name.</summary>
    public string ResolvedKey => string.IsNullOrWhiteSpace(customKey) ? key.ToString() : customKey.Trim();
}
