using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brinehold.UI;

/// <summary>
/// Display text for numbers, percentages, countdowns and decimals in Persian digits, the version
/// label, and plain labels built in code. Everything is formatted with ASCII digits in the
/// invariant culture first and converted last, so pattern characters stay as written.
/// </summary>
public static class GameplayUiText
{
    private static string? _font;

    /// <summary>
    /// Replaces "0".."9" by the Persian digits "۰".."۹"; every other character (Arabic-Indic digits
    /// included) stays. An empty or missing text comes back unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(value))]
    public static string? ToPersianDigits(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        return string.Create(value.Length, value, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                span[i] = c is >= '0' and <= '9' ? (char)(c | 0x6C0) : c;
            }
        });
    }

    public static string ToPersianDigits(int value) => ToPersianDigits(value.ToString(CultureInfo.InvariantCulture));

    public static string ToPersianDigits(float value, string format) =>
        ToPersianDigits(value.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>The plain decimal text (no grouping, "-" for negatives) in Persian digits.</summary>
    public static string FormatNumber(int value) => ToPersianDigits(value);

    /// <summary>0..1 as a whole percentage, rounded half to even, with the ASCII "%".</summary>
    public static string FormatPercent(float value01)
    {
        float v = float.IsNaN(value01) ? 0f : Math.Clamp(value01, 0f, 1f);
        int percent = (int)Math.Round(v * 100f);
        return ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0}%", percent));
    }

    /// <summary>A whole number when the value is one (within float noise), else at most two decimals.</summary>
    public static string FormatFloat(float value)
    {
        float r = MathF.Round(value);
        float tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(value), MathF.Abs(r)), 8f * float.Epsilon);
        if (MathF.Abs(value - r) < tolerance)
        {
            string whole = MathF.Abs(r) < 2_000_000_000f
                ? ((int)r).ToString(CultureInfo.InvariantCulture)
                : r.ToString("0", CultureInfo.InvariantCulture);
            return ToPersianDigits(whole);
        }
        // A small negative value rounds to "-0" in the pattern; a zero has no sign on screen.
        string text = value.ToString("0.##", CultureInfo.InvariantCulture);
        return ToPersianDigits(text == "-0" ? "0" : text);
    }

    /// <summary>"hh:mm:ss" of the time left, seconds rounded up, hours not capped; "" when none is left.</summary>
    public static string FormatCountdown(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero) return "";
        long s = Math.Max(0L, (long)Math.Ceiling(remaining.TotalSeconds));
        return ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s % 3600 / 60, s % 60));
    }

    /// <summary>Writes "نسخه " and the application's version into the label.</summary>
    public static void SetVersionText(UiText? label)
    {
        if (!EngineObject.IsAlive(label)) return;
        if (label!.RightToLeft) label.PreserveNumbers = true;
        label.Text = "نسخه " + Application.Version;
    }

    /// <summary>The font of code-built labels: the configured default font, cached once known.</summary>
    public static string DefaultFont
    {
        get
        {
            if (string.IsNullOrEmpty(_font)) _font = UiFontSettings.DefaultFont;
            return _font;
        }
    }

    /// <summary>
    /// A label named "Label" stretched over <paramref name="parent"/>: default font, centred, white,
    /// auto-sized from 14 up to <paramref name="fontSize"/>, and not a ray-cast target.
    /// </summary>
    public static UiText CreateLabel(Transform? parent, string text, float fontSize)
    {
        var go = UiFactory.CreateUiObject("Label");
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.OffsetMin = System.Numerics.Vector2.Zero;
        rt.OffsetMax = System.Numerics.Vector2.Zero;
        var label = go.AddComponent<UiText>();
        int size = (int)Math.Round(fontSize);
        label.Font = DefaultFont;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.AutoSize = true;
        label.AutoSizeMin = 14;
        label.AutoSizeMax = size;
        label.Text = text ?? "";
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Adds the game's Persian label to <paramref name="rect"/>: the game's font at <paramref name="points"/>,
    /// shrinking down to <paramref name="minPoints"/> to fit when <paramref name="autoSize"/>, right to left
    /// with digit runs kept, and no raycast target.
    /// </summary>
    public static UiText AddPersianLabel(RectTransform rect, string text, int points, int minPoints, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool autoSize = true)
    {
        var label = rect.GameObject.AddComponent<UiText>();
        label.Font = DefaultFont;
        label.FontSize = points;
        label.AutoSize = autoSize;
        label.AutoSizeMin = minPoints;
        label.AutoSizeMax = points;
        label.Color = color;
        label.RaycastTarget = false;
        label.RightToLeft = true;
        label.PreserveNumbers = true;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => _font = null;
}
