/*
 * Checks ShapedTextMeasurer mostly by direct requests, and once through the static
 * TextMeasurement.Measurer that UiText's auto-size relies on. xUnit builds a new instance of the
 * class for each test, so each test has its own font set and measurer. Since the static outlives
 * the instance, Dispose puts a fixed-advance measurer there after every test.
 */
using System.Numerics;
using Brinehold.Desktop.Ui;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

/// <summary>The host's shaping measurer, as the UI's layout and auto-size see it (needs a system font, no window).</summary>
public sealed class ShapedTextMeasurerTests : IDisposable
{
    private const string Persian = "سلاح اماده نیست! ۱۲۳";
    private readonly TextFontSet _fonts = new();
    private readonly ShapedTextMeasurer _measurer;

    public ShapedTextMeasurerTests()
    {
        _measurer = new ShapedTextMeasurer(_fonts);
    }

    public void Dispose()
    {
        // Replaced before the fonts go, so the static does not keep pointing at a measurer whose
        // font set is disposed.
        TextMeasurement.Measurer = new FixedAdvanceTextMeasurer();
        _fonts.Dispose();
    }

    /// <summary>
    /// The defaults describe a right-to-left label at size 40. Width 0 stands for no known width,
    /// so the text stays on one line even though wrap is true.
    /// </summary>
    private TextLayoutInfo Measure(string text, float size = 40f, float width = 0f, bool wrap = true, float spacing = 1f, bool rtl = true) =>
        _measurer.Measure(new TextMeasureRequest(text, null, size, width, wrap, spacing, rtl));

    [Fact]
    public void SizesScaleWithTheFontAndShapedJoiningIsNarrowerThanLooseLetters()
    {
        var small = Measure(Persian, 20f);
        var large = Measure(Persian, 40f);
        Assert.Equal(1, large.LineCount);
        Assert.Equal(TextMeasurement.CountTextElements(Persian), large.TextElementCount);
        // Going from size 20 to 40 should double both dimensions; the 0.05 either way tolerates
        // metrics that do not scale exactly.
        Assert.InRange(large.Size.X / small.Size.X, 1.95f, 2.05f);
        Assert.InRange(large.Size.Y / small.Size.Y, 1.95f, 2.05f);
        // Joined letters take their connecting forms; separated by spaces they take the wider isolated ones.
        var joined = Measure("بببببب");
        var loose = Measure("ب ب ب ب ب ب");
        // As many spaces as the loose string has gaps, so subtracting their width leaves letters
        // compared with letters.
        var spaces = Measure("     ");
        Assert.True(joined.Size.X < loose.Size.X - spaces.Size.X, $"joined {joined.Size.X}, loose {loose.Size.X}");
    }

    [Theory]
    [InlineData(0f, true, false)]      // not laid out yet: one line
    [InlineData(150f, false, false)]   // wrapping off: one line however narrow
    [InlineData(150f, true, true)]     // four words wrap into several lines, each within the width
    [InlineData(10000f, true, false)]
    public void WrapsAtTheWidthOnlyWhenAsked(float width, bool wrap, bool severalLines)
    {
        var m = Measure(Persian, 40f, width, wrap);
        Assert.Equal(severalLines, m.LineCount > 1);
        if (severalLines) Assert.True(m.Size.X <= width + 0.5f, $"width {m.Size.X} over {width}");
    }

    [Fact]
    public void LineSpacingSpreadsLinesAndBadValuesFallBackToOne()
    {
        var single = Measure("یک\nدو\nسه", spacing: 1f);
        var doubled = Measure("یک\nدو\nسه", spacing: 2f);
        Assert.Equal(3, single.LineCount);
        // The bound is 1.5 and not 2, so the first line need not grow with the spacing: three
        // lines going from 3 to 5 line heights give 1.67 and pass.
        Assert.True(doubled.Size.Y > single.Size.Y * 1.5f, $"{doubled.Size.Y} vs {single.Size.Y}");
        Assert.Equal(single, Measure("یک\nدو\nسه", spacing: float.NaN));
        // Size zero takes no room, yet the text still counts as one line of three elements.
        Assert.Equal(new TextLayoutInfo(Vector2.Zero, 1, 3), Measure("abc", size: 0f));
    }

    [Fact]
    public void AutoSizeThroughTheMeasurerPicksALabelSizeThatFitsItsRectangle()
    {
        using var engine = TestEngine.Create();
        TextMeasurement.Measurer = _measurer;
        var canvas = UiFactory.CreateScreenCanvas("C");
        var rt = UiFactory.CreateRect("T", canvas.Transform);
        rt.SizeDelta = new Vector2(300f, 60f);
        var text = rt.GameObject.AddComponent<UiText>();
        text.Text = Persian;
        text.RightToLeft = true;
        text.AutoSize = true;
        text.AutoSizeMin = 8;
        text.AutoSizeMax = 200;
        int size = text.ResolvedFontSize;
        // Strictly inside the limits of 8 and 200, so the size was found by fitting and is not
        // just a limit handed back.
        Assert.InRange(size, 9, 199);
        var fits = Measure(Persian, size, 300f);
        // One size larger must break the width or the height, which shows the chosen size is the
        // largest that fits and not merely a small one.
        var over = Measure(Persian, size + 1, 300f);
        Assert.True(fits.Size.X <= 300.01f && fits.Size.Y <= 60.01f, $"size {size} gives {fits.Size}");
        Assert.False(over.Size.X <= 300.01f && over.Size.Y <= 60.01f, $"size {size + 1} also fits: {over.Size}");
    }

    [Fact]
    public void CaretStopsRunRightToLeftThroughPersianAndLeftToRightThroughANumberInsideIt()
    {
        // "کد ۱۲۳": two letters, a space, then a number that stays left to right at the line's left end.
        const string text = "کد ۱۲۳";
        var request = new TextMeasureRequest(text, null, 40f, 0f, false, 1f, true);
        var stops = _measurer.MeasureCaretStops(request);
        float width = _measurer.Measure(request).Size.X;
        // Six characters have seven stops: stop i lies before character i, and the last one after
        // the final digit.
        Assert.Equal(7, stops.Length);
        Assert.InRange(stops[0], width - 0.5f, width + 0.5f);
        Assert.True(stops[1] < stops[0] && stops[2] < stops[1] && stops[3] < stops[2], "the letters run right to left");
        Assert.True(stops[4] > stops[3] && stops[5] > stops[4], "the digits run left to right");
        // Stop 3, before the first digit, is at the line's left edge, because the number occupies
        // the left end and is read rightwards from there.
        Assert.InRange(stops[3], -0.5f, 0.5f);
        Assert.True(stops[6] > stops[5]);
        Assert.Equal([0f], _measurer.MeasureCaretStops(new TextMeasureRequest("", null, 40f, 0f, false, 1f, true)));
    }
}
