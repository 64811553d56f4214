namespace Brinehold.Text;

/// <summary>
/// A string laid out in a box at one font size: lines in top-to-bottom order and every glyph
/// placed. Revealing part of it (a typing effect) filters these glyphs and never shapes again.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Reveal count that shows everything.</summary>
    public const int RevealAll = int.MaxValue;

    private readonly PositionedGlyph[] _glyphs;

    internal TextLayout(
        ShapedText shaped,
        TextLayoutOptions options,
        float fontSize,
        float boxWidth,
        float boxHeight,
        TextLine[] lines,
        PositionedGlyph[] glyphs,
        float contentWidth,
        float contentTop,
        float contentHeight,
        bool fits)
    {
        Shaped = shaped;
        Options = options;
        FontSize = fontSize;
        BoxWidth = boxWidth;
        BoxHeight = boxHeight;
        Lines = lines;
        _glyphs = glyphs;
        ContentWidth = contentWidth;
        ContentTop = contentTop;
        ContentHeight = contentHeight;
        Fits = fits;
    }

    /// <summary>The shaped string this layout places.</summary>
    public ShapedText Shaped { get; }

    /// <summary>The source string.</summary>
    public string Text => Shaped.Text;

    /// <summary>The font.</summary>
    public TextFont Font => Shaped.Font;

    /// <summary>The options after invalid values were replaced.</summary>
    public TextLayoutOptions Options { get; }

    /// <summary>The font size used (the chosen one when auto-sizing).</summary>
    public float FontSize { get; }

    /// <summary>Box width; the content width when the options left it unbounded.</summary>
    public float BoxWidth { get; }

    /// <summary>Box height; the content height when the options left it unbounded.</summary>
    public float BoxHeight { get; }

    /// <summary>Lines from top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>All glyphs, line by line, each line left to right.</summary>
    public IReadOnlyList<PositionedGlyph> Glyphs => _glyphs;

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; }

    /// <summary>Top of the first line (may be negative when the text overflows a middle- or bottom-aligned box).</summary>
    public float ContentTop { get; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float ContentHeight { get; }

    /// <summary>Whether every line fits the box width and the lines fit its height.</summary>
    public bool Fits { get; }

    /// <summary>Number of text elements in the source string.</summary>
    public int TextElementCount => Shaped.TextElementCount;

    /// <summary>A reveal count brought into 0..<see cref="TextElementCount"/>.</summary>
    public int ClampReveal(int maxVisibleTextElements) => Math.Clamp(maxVisibleTextElements, 0, TextElementCount);

    /// <summary>
    /// The glyphs that belong to the first <paramref name="maxVisibleTextElements"/> text elements
    /// of the logical string, at their full-layout positions. A ligature shows with its first
    /// element.
    /// </summary>
    public IEnumerable<PositionedGlyph> VisibleGlyphs(int maxVisibleTextElements = RevealAll)
    {
        var limit = ClampReveal(maxVisibleTextElements);
        foreach (var g in _glyphs)
            if (g.TextElement < limit) yield return g;
    }

    internal ReadOnlySpan<PositionedGlyph> GlyphSpan => _glyphs;
}
