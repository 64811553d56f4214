namespace Brinehold.Audio;

/// <summary>Makes the sound sources of the sound service (tests put a recording one in).</summary>
public interface IGameAudioBackend
{
    /// <summary>A new, silent source named <paramref name="name"/> that belongs to <paramref name="service"/>.</summary>
    IGameAudioSource CreateSource(GameAudio service, string name);
}
