namespace Brinehold.Text;

/// <summary>A same-level stretch of a paragraph, shaped in one go.</summary>
public sealed class ShapedRun
{
    internal ShapedRun(int start, int length, byte level, ShapedGlyph[] glyphs)
    {
        Start = start;
        Length = length;
        Level = level;
        Glyphs = glyphs;
    }

    /// <summary>First UTF-16 index in the source string.</summary>
    public int Start { get; }

    /// <summary>Number of UTF-16 units.</summary>
    public int Length { get; }

    /// <summary>Bidi level; odd is right to left.</summary>
    public byte Level { get; }

    /// <summary>True for right-to-left runs.</summary>
    public bool IsRightToLeft => (Level & 1) != 0;

    /// <summary>Glyphs in visual order (left to right), as HarfBuzz returns them.</summary>
    public IReadOnlyList<ShapedGlyph> Glyphs { get; }
}
