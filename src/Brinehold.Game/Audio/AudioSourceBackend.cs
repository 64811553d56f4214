namespace Brinehold.Audio;

/// <summary>The game's backend: each source is a child object of the service with an engine <see cref="AudioSource"/>.</summary>
public sealed class AudioSourceBackend : IGameAudioBackend
{
    public static readonly AudioSourceBackend Instance = new();

    public IGameAudioSource CreateSource(GameAudio service, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(service.Transform, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return new AudioSourceHandle(source);
    }
}
