namespace Brinehold.Engine.UI;

/// <summary>How a screen of another aspect than the reference is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend the width and height scales in log space by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The smaller scale: the reference fits inside the screen.</summary>
    Expand = 1,
    /// <summary>The larger scale: the reference covers the screen.</summary>
    Shrink = 2,
}
