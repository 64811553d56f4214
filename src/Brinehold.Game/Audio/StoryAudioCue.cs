namespace Brinehold.Audio;

/// <summary>The intro comic's own sounds: its music bed, the reveal cues its pages name and the page turn.</summary>
public enum StoryAudioCue
{
    StoryMusic = 0,
    RevealPop = 1,
    RevealBlip = 2,
    RevealThud = 3,
    RevealSwish = 4,
    PageTurn = 5,
}
