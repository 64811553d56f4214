using Brinehold.Engine.UI;
using Brinehold.Text;

namespace Brinehold.Desktop.Ui;

/// <summary>
/// Measures UI text with the text pipeline's shaping (bidi, HarfBuzz, the font's line metrics), so
/// layout, wrapping and auto-size see the sizes the labels are drawn at. Sizes are in the
/// request's units: shaping scales linearly with the font size, so canvas units in give canvas
/// units out.
/// </summary>
internal sealed class ShapedTextMeasurer : ITextMeasurer
{
    private readonly TextFontSet _fonts;

    public ShapedTextMeasurer(TextFontSet fonts)
    {
        _fonts = fonts;
    }

    public TextLayoutInfo Measure(in TextMeasureRequest request)
    {
        var text = request.Text ?? "";
        int elements = TextMeasurement.CountTextElements(text);
        if (!(request.FontSize > 0f) || !float.IsFinite(request.FontSize)) return new TextLayoutInfo(Vector2.Zero, text.Length == 0 ? 0 : 1, elements);
        // A width of zero or less means "not laid out yet": measure unwrapped, as the headless measurer does.
        bool wrap = request.Wrap && request.MaxWidth > 0f && float.IsFinite(request.MaxWidth);
        var layout = _fonts.EngineFor(request.Font).Layout(text, new TextLayoutOptions
        {
            FontSize = request.FontSize,
            BoxWidth = wrap ? request.MaxWidth : float.PositiveInfinity,
            Wrap = wrap,
            LineSpacing = request.LineSpacing > 0f && float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1f,
            RightToLeft = request.RightToLeft,
        });
        return new TextLayoutInfo(new Vector2(layout.ContentWidth, layout.ContentHeight), layout.Lines.Count, layout.TextElementCount);
    }

    /// <summary>
    /// Caret stops from the shaped glyphs: before an element the caret stands on its reading-start
    /// edge (the right edge of a right-to-left glyph, the left of a left-to-right one), after the last
    /// element on that element's far edge. An element drawn by no glyph of its own (the second letter
    /// of a ligature) shares the stop that follows it.
    /// </summary>
    public float[] MeasureCaretStops(in TextMeasureRequest request)
    {
        var text = request.Text ?? "";
        int count = TextMeasurement.CountTextElements(text);
        var stops = new float[count + 1];
        if (count == 0 || !(request.FontSize > 0f) || !float.IsFinite(request.FontSize)) return stops;
        var layout = _fonts.EngineFor(request.Font).Layout(text, new TextLayoutOptions
        {
            FontSize = request.FontSize,
            Wrap = false,
            HorizontalAlignment = HorizontalTextAlignment.Left,
            LineSpacing = request.LineSpacing > 0f && float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1f,
            RightToLeft = request.RightToLeft,
        });
        float left = layout.Lines.Count > 0 ? layout.Lines[0].X : 0f;
        var min = new float[count];
        var max = new float[count];
        var rtl = new bool[count];
        var seen = new bool[count];
        foreach (var glyph in layout.Glyphs)
        {
            int e = glyph.TextElement;
            if (e < 0 || e >= count || glyph.Line != 0) continue;
            float a = glyph.X - left, b = glyph.X - left + glyph.Advance;
            if (!seen[e]) { min[e] = a; max[e] = b; rtl[e] = glyph.IsRightToLeft; seen[e] = true; }
            else { min[e] = MathF.Min(min[e], a); max[e] = MathF.Max(max[e], b); }
        }
        int last = Array.FindLastIndex(seen, s => s);
        stops[count] = last < 0 ? 0f : rtl[last] ? min[last] : max[last];
        for (int i = count - 1; i >= 0; i--)
            stops[i] = seen[i] ? (rtl[i] ? max[i] : min[i]) : stops[i + 1];
        return stops;
    }
}
