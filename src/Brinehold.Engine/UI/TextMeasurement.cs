using System.Globalization;

namespace Brinehold.Engine.UI;

/// <summary>The text measurer the UI uses, and text-element counting.</summary>
public static class TextMeasurement
{
    private static ITextMeasurer s_measurer = new FixedAdvanceTextMeasurer();

    /// <summary>Set by the host to its shaping measurer; null restores the fixed-advance fallback.</summary>
    public static ITextMeasurer Measurer
    {
        get => s_measurer;
        set => s_measurer = value ?? new FixedAdvanceTextMeasurer();
    }

    /// <summary>The number of text elements (user-perceived characters) in <paramref name="text"/>.</summary>
    public static int CountTextElements(string? text) => string.IsNullOrEmpty(text) ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>The first <paramref name="count"/> text elements of <paramref name="text"/>.</summary>
    public static string TextElementPrefix(string text, int count)
    {
        if (count <= 0 || string.IsNullOrEmpty(text)) return "";
        var e = StringInfo.GetTextElementEnumerator(text);
        int n = 0, end = 0;
        while (n < count && e.MoveNext())
        {
            n++;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return text[..end];
    }

    /// <summary>Caret stops of a line whose elements are equally wide: left to right, or right to left.</summary>
    public static float[] EvenCaretStops(TextLayoutInfo measured, bool rightToLeft)
    {
        int count = Math.Max(0, measured.TextElementCount);
        var stops = new float[count + 1];
        float width = measured.Size.X;
        for (int i = 0; i <= count; i++)
        {
            float x = count == 0 ? 0f : width * i / count;
            stops[i] = rightToLeft ? width - x : x;
        }
        return stops;
    }
}
