namespace Brinehold.Text;

/// <summary>
/// A string split into paragraphs, bidi runs and shaped glyphs, independent of font size and
/// box: layouts at any size and reveals of any length reuse it.
/// </summary>
public sealed class ShapedText
{
    internal ShapedText(string text, TextFont font, bool rightToLeft, ShapedParagraph[] paragraphs, int[] elementOfChar, int elementCount)
    {
        Text = text;
        Font = font;
        RightToLeft = rightToLeft;
        Paragraphs = paragraphs;
        ElementOfChar = elementOfChar;
        TextElementCount = elementCount;
    }

    /// <summary>The source string.</summary>
    public string Text { get; }

    /// <summary>The font it was shaped with.</summary>
    public TextFont Font { get; }

    /// <summary>Base direction of every paragraph.</summary>
    public bool RightToLeft { get; }

    /// <summary>Paragraphs in text order.</summary>
    public IReadOnlyList<ShapedParagraph> Paragraphs { get; }

    /// <summary>Number of text elements (grapheme clusters, as <see cref="System.Globalization.StringInfo"/> counts them).</summary>
    public int TextElementCount { get; }

    /// <summary>Text element index of each UTF-16 unit.</summary>
    internal int[] ElementOfChar { get; }

    /// <summary>The text element that holds UTF-16 index <paramref name="charIndex"/>.</summary>
    public int TextElementAt(int charIndex) => ElementOfChar[charIndex];
}
