namespace Brinehold.Text;

/// <summary>A glyph placed in the box. Coordinates are pixels from the box's top-left, y down.</summary>
/// <param name="GlyphId">The font's glyph index.</param>
/// <param name="X">Pen x of the glyph's origin.</param>
/// <param name="Y">Baseline y of the glyph's origin.</param>
/// <param name="Advance">Width the glyph takes on its line.</param>
/// <param name="Cluster">UTF-16 index in the source of the first character it draws.</param>
/// <param name="TextElement">Index of that character's text element (what a reveal counts).</param>
/// <param name="Line">Index of its line.</param>
/// <param name="IsRightToLeft">Whether it belongs to a right-to-left run.</param>
public readonly record struct PositionedGlyph(
    ushort GlyphId,
    float X,
    float Y,
    float Advance,
    int Cluster,
    int TextElement,
    int Line,
    bool IsRightToLeft);
