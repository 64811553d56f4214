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
}
