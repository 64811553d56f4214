using System.Numerics;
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
}
