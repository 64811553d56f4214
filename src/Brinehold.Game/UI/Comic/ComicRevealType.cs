namespace Brinehold.UI.Comic;

/// <summary>How a beat enters the page.</summary>
public enum ComicRevealType
{
    Pop = 0,
    Slide = 1,
    Fade = 2,
    SpinPop = 3,
    Slam = 4,
    Instant = 5,
}
