using System.Globalization;
using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A deterministic measurer for headless runs: every text element advances by
/// <see cref="AdvancePerEm"/> × the font size, a line is <see cref="LineHeightPerEm"/> × the font
/// size × the line spacing high, and wrapping breaks greedily at spaces (inside a word when a word
/// alone is too wide).
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public float AdvancePerEm { get; init; } = 0.5f;
    public float LineHeightPerEm { get; init; } = 1.2f;

    public TextLayoutInfo Measure(in TextMeasureRequest request)
    {
        var text = request.Text ?? "";
        float advance = AdvancePerEm * MathF.Max(0f, request.FontSize);
        float lineHeight = LineHeightPerEm * MathF.Max(0f, request.FontSize) * MathF.Max(0f, request.LineSpacing);
        int lines = 0;
        float widest = 0f;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var units = Elements(paragraph);
            if (!request.Wrap || request.MaxWidth <= 0f || advance <= 0f)
            {
                lines++;
                widest = MathF.Max(widest, units.Count * advance);
                continue;
            }
            int perLine = Math.Max(1, (int)MathF.Floor(request.MaxWidth / advance + 1e-4f));
            int i = 0;
            if (units.Count == 0) lines++;
            while (i < units.Count)
            {
                int remaining = units.Count - i;
                int take = Math.Min(perLine, remaining);
                if (take < remaining)
                {
                    // Break after the last space that fits; a word wider than the line is cut.
                    int lastSpace = -1;
                    for (int k = i + take; k > i; k--)
                        if (units[k] == " ") { lastSpace = k; break; }
                    if (lastSpace > i) take = lastSpace - i;
                }
                int shown = take;
                while (shown > 0 && units[i + shown - 1] == " ") shown--;
                widest = MathF.Max(widest, shown * advance);
                lines++;
                i += take;
                while (i < units.Count && units[i] == " ") i++;
            }
        }
        return new TextLayoutInfo(new Vector2(widest, lines * lineHeight), lines, TextMeasurement.CountTextElements(text));
    }

    private static List<string> Elements(string s)
    {
        var list = new List<string>(s.Length);
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}
