namespace Brinehold.UI.Comic;

/// <summary>The small code-driven loop a visible beat keeps playing.</summary>
public enum ComicLoopAnimation
{
    None = 0,
    Wobble = 1,
    Float = 2,
    Pulse = 3,
    HoverAndWobble = 4,
    EffectJitter = 5,
}
