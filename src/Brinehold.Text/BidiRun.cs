namespace Brinehold.Text;

/// <summary>A stretch of one embedding level: odd levels read right to left.</summary>
/// <param name="Start">First UTF-16 index, relative to the analysed paragraph.</param>
/// <param name="Length">Number of UTF-16 units.</param>
/// <param name="Level">The bidi embedding level.</param>
public readonly record struct BidiRun(int Start, int Length, byte Level)
{
    /// <summary>True for right-to-left runs.</summary>
    public bool IsRightToLeft => (Level & 1) != 0;
}
