namespace Brinehold.UI.Comic;

/// <summary>Where a sliding beat comes from.</summary>
public enum ComicRevealDirection
{
    /// <summary>Even beats from the left, odd beats from the right.</summary>
    AlternateHorizontal = 0,
    FromLeft = 1,
    FromRight = 2,
    FromBottom = 3,
    None = 4,
}
