namespace Brinehold.UI.Comic;

/// <summary>Which corner of its bubble a speech tail hangs from, pointing at the speaker.</summary>
public enum ComicBubbleTail
{
    None = 0,
    BottomLeft = 1,
    BottomRight = 2,
    TopLeft = 3,
    TopRight = 4,
}
