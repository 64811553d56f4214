/*
 * Stores integer insets per side and sums opposite sides afresh on each read.
 */
namespace Brinehold.Engine.UI;

/// <summary>Insets on four sides.</summary>
[Serializable]
public sealed class RectOffset
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectOffset() { }

    /// <summary>
    /// Argument order differs from RectTransform.Stretch, which takes left, bottom, right, top.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
