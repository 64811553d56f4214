namespace Brinehold.Text;

/// <summary>One laid-out line. Positions are pixels from the box's top-left.</summary>
/// <param name="Start">First UTF-16 index of the line in the source.</param>
/// <param name="Length">UTF-16 units drawn on the line (trailing spaces at a break are left out).</param>
/// <param name="X">Left edge of the line's content.</param>
/// <param name="Baseline">Baseline y.</param>
/// <param name="Width">Width of the content.</param>
/// <param name="FirstGlyph">Index of its first glyph in <see cref="TextLayout.Glyphs"/>.</param>
/// <param name="GlyphCount">Number of its glyphs.</param>
public readonly record struct TextLine(int Start, int Length, float X, float Baseline, float Width, int FirstGlyph, int GlyphCount);
