namespace Brinehold.Audio;

/// <summary>The mix bus of a cue; decides which user volume applies and what the music source plays.</summary>
public enum GameAudioBus
{
    Sound = 0,
    Music = 1,
    Ambient = 2,
}
