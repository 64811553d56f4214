namespace Brinehold.Engine.UI;

/// <summary>
/// The port through which UI text is measured for layout, wrapping and auto-size. The host sets
/// the shaping measurer of the text pipeline in <see cref="TextMeasurement.Measurer"/>; headless
/// runs use <see cref="FixedAdvanceTextMeasurer"/>. Measuring must not depend on colour, and the
/// same request must always give the same answer.
/// </summary>
public interface ITextMeasurer
{
    TextLayoutInfo Measure(in TextMeasureRequest request);

    /// <summary>
    /// Where a caret stands in the one-line <paramref name="request"/>: entry i is the x (canvas units,
    /// from the left edge of the drawn line) of the caret before text element i in logical order, and
    /// the last entry the caret after the last element. This default spreads the measured width evenly,
    /// from the right for a right-to-left paragraph.
    /// </summary>
    float[] MeasureCaretStops(in TextMeasureRequest request) => TextMeasurement.EvenCaretStops(Measure(request), request.RightToLeft);
}
