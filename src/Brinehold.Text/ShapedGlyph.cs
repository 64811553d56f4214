namespace Brinehold.Text;

/// <summary>One glyph out of HarfBuzz. Distances are per unit font size (em); y grows downwards.</summary>
/// <param name="GlyphId">The font's glyph index.</param>
/// <param name="Cluster">UTF-16 index in the source string of the first character this glyph draws.</param>
/// <param name="Advance">Pen movement after the glyph.</param>
/// <param name="OffsetX">Horizontal shift of the glyph from the pen.</param>
/// <param name="OffsetY">Vertical shift of the glyph from the baseline (down is positive).</param>
public readonly record struct ShapedGlyph(ushort GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);
