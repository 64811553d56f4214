/*
 * Turns a string into positioned glyph data that still points back at the source characters. Shape
 * cuts the text into paragraphs, ShapeParagraph splits each by bidi level, and ShapeRun passes the
 * runs through one HarfBuzz buffer that the paragraph reuses. Glyph clusters are indexes into the
 * whole string, while levels and advances are indexed from the paragraph's start, so code here
 * converts between the two.
 */
using System.Globalization;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Brinehold.Text;

/// <summary>Bidi plus HarfBuzz shaping of whole strings.</summary>
public static class TextShaper
{
    /// <summary>
    /// Splits <paramref name="text"/> at line breaks ("\n", "\r\n", "\r", U+2029), resolves each
    /// paragraph's bidi levels with <paramref name="bidi"/> and shapes every same-level run with
    /// its direction. Runs are shaped with the whole string as context, so letters join across a
    /// run edge the way they would in one piece.
    /// </summary>
    public static ShapedText Shape(string? text, TextFont font, BidiAlgorithm? bidi = null, bool rightToLeft = true)
    {
        ArgumentNullException.ThrowIfNull(font);
        text ??= "";
        bidi ??= BidiAlgorithm.Default;

        var paragraphs = new List<ShapedParagraph>();
        var start = 0;
        // Runs one step past the end so that the end closes the last paragraph: an empty string
        // gives one empty paragraph, and "a\n" gives "a" plus an empty one.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !IsParagraphBreak(text[i])) continue;
            paragraphs.Add(ShapeParagraph(text, start, i - start, font, bidi, rightToLeft));
            // Steps onto the '\n' so the pair counts as one break; otherwise "\r\n" would add an
            // empty paragraph.
            if (i < text.Length - 1 && text[i] == '\r' && text[i + 1] == '\n') i++;
            start = i + 1;
        }

        // Maps each UTF-16 unit to its text element: 'e', a combining accent and 'x' have element
        // starts 0 and 2, giving 0, 0, 1.
        var elementOfChar = new int[text.Length];
        var elementStarts = StringInfo.ParseCombiningCharacters(text);
        for (var e = 0; e < elementStarts.Length; e++)
        {
            var end = e + 1 < elementStarts.Length ? elementStarts[e + 1] : text.Length;
            for (var c = elementStarts[e]; c < end; c++) elementOfChar[c] = e;
        }

        return new ShapedText(text, font, rightToLeft, [.. paragraphs], elementOfChar, elementStarts.Length);
    }

    internal static bool IsParagraphBreak(char c) => c is '\n' or '\r' or '\u2029';

    private static ShapedParagraph ShapeParagraph(string text, int start, int length, TextFont font, BidiAlgorithm bidi, bool rightToLeft)
    {
        var advances = new float[length];
        if (length == 0) return new ShapedParagraph(start, 0, [], [], advances);

        var levels = ResolveLevels(text.Substring(start, length), bidi, rightToLeft);
        var logicalRuns = BidiAlgorithm.LogicalRuns(levels);
        var runs = new ShapedRun[logicalRuns.Count];
        using var buffer = new HbBuffer();
        for (var r = 0; r < logicalRuns.Count; r++)
        {
            var run = logicalRuns[r];
            var glyphs = ShapeRun(buffer, text, start + run.Start, run.Length, run.IsRightToLeft, font);
            // Sums because several glyphs can share a cluster. A ligature's whole advance lands on
            // its cluster's first character, leaving 0 for the others it covers.
            foreach (var g in glyphs) advances[g.Cluster - start] += g.Advance;
            runs[r] = new ShapedRun(start + run.Start, run.Length, run.Level, glyphs);
        }
        return new ShapedParagraph(start, length, levels, runs, advances);
    }

    private static byte[] ResolveLevels(string paragraph, BidiAlgorithm bidi, bool rightToLeft)
    {
        // The fallback runs outside the try: retrying it with itself would be pointless, so its
        // exceptions reach the caller.
        if (ReferenceEquals(bidi, BidiAlgorithm.Fallback)) return bidi.ResolveLevels(paragraph, rightToLeft);
        try
        {
            return bidi.ResolveLevels(paragraph, rightToLeft);
        }
        catch (Exception e)
        {
            // One odd string must not blank a label: fall back for it and say so once.
            TextLog.WarningOnce($"[Text] {bidi.Name} bidi failed ({e.GetType().Name}: {e.Message}); using the built-in bidi.");
            return BidiAlgorithm.Fallback.ResolveLevels(paragraph, rightToLeft);
        }
    }

    private static ShapedGlyph[] ShapeRun(HbBuffer buffer, string text, int start, int length, bool rtl, TextFont font)
    {
        // The buffer still holds the previous run's glyphs.
        buffer.ClearContents();
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        // Fills in only what is unset, such as the script, so the direction chosen from the bidi
        // level stands.
        buffer.GuessSegmentProperties();
        font.HarfBuzzFont.Shape(buffer);

        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var glyphs = new ShapedGlyph[infos.Length];
        const float scale = 1f / TextFont.ShapingScale;
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            // After shaping, Codepoint holds a glyph id, not a character. HarfBuzz's y axis points
            // up and the layout's down, hence the negated offset.
            glyphs[i] = new ShapedGlyph(
                (ushort)infos[i].Codepoint,
                (int)infos[i].Cluster,
                p.XAdvance * scale,
                p.XOffset * scale,
                -p.YOffset * scale);
        }
        return glyphs;
    }
}
