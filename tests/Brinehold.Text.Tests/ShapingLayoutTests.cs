/*
 * Checks the way from a string to placed glyphs: shaping, reading order, line breaking, alignment,
 * spacing, automatic size and measuring. Most tests run one layout on a shared engine, and two
 * repeat it for both bidi kinds. Glyphs are traced back to their characters through Cluster, an
 * index into the text. Expected positions are relative to other glyphs, the box or a second
 * layout, because exact advances depend on the font that was resolved.
 */
namespace Brinehold.Text.Tests;

public class ShapingLayoutTests
{
    /// <summary>
    /// No box and no wrapping, so only line breaks in the text can start a new line. Tests add a
    /// box side where alignment needs one.
    /// </summary>
    private static readonly TextLayoutOptions OneLine = new() { FontSize = 32, Wrap = false };

    [Theory]
    [MemberData(nameof(TestText.BidiKinds), MemberType = typeof(TestText))]
    public void PersianDigits_ReadLeftToRight_AtTheLeftEndOfTheLine(string bidi)
    {
        var layout = TestText.EngineFor(bidi).Layout(TestText.NotReady, OneLine);
        var text = layout.Text;

        var digits = layout.Glyphs.Where(g => text[g.Cluster] is >= '\u06F0' and <= '\u06F9').ToList();
        var letters = layout.Glyphs.Where(g => TestText.IsArabicLetter(text[g.Cluster])).ToList();

        // The three digits are characters 17 to 19 of the text. Sorted by X they must keep that
        // order; digits laid out right to left would give 19, 18, 17.
        Assert.Equal(new[] { 17, 18, 19 }, digits.OrderBy(g => g.X).Select(g => g.Cluster));
        Assert.True(digits.Max(g => g.X + g.Advance) <= letters.Min(g => g.X) + 0.01f,
            "the number must sit left of every letter");
        // The sentence itself reads right to left: its first letter is rightmost.
        Assert.Equal(0, letters.MaxBy(g => g.X).Cluster);
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void JoiningLetters_AreShapedInContext()
    {
        var engine = TestText.Engine;
        var word = engine.Shape("سلاح");
        var glyphs = word.Paragraphs[0].Runs.SelectMany(r => r.Glyphs).ToList();
        // The letter shaped alone gives its isolated form, which the joined form at the start of
        // the word must differ from.
        var isolatedSeen = engine.Shape("س").Paragraphs[0].Runs[0].Glyphs[0].GlyphId;

        Assert.NotEqual(isolatedSeen, glyphs.Single(g => g.Cluster == 0).GlyphId);
        // Lam followed by alef forms one ligature glyph.
        Assert.True(glyphs.Count < word.Text.Length);
        // The ligature carries the cluster of the lam, 1, so no glyph is left for the alef at
        // index 2.
        Assert.DoesNotContain(glyphs, g => g.Cluster == 2);
    }

    [Theory]
    [MemberData(nameof(TestText.BidiKinds), MemberType = typeof(TestText))]
    public void LatinWord_StaysLeftToRight_InPersianText(string bidi)
    {
        var layout = TestText.EngineFor(bidi).Layout("HP ۵۰ سلامت", OneLine);
        // ToDictionary throws on a repeated key, so this also requires that no two glyphs share a
        // cluster. H is 0, P is 1, the digits are 3 and 4, and the Persian word starts at 6.
        var byCluster = layout.Glyphs.ToDictionary(g => g.Cluster);

        // "HP ۵۰" is one left-to-right stretch (digits after a Latin word join it), read first,
        // so it sits at the right; the Persian word follows to its left.
        Assert.True(byCluster[0].X < byCluster[1].X, "H before P");
        Assert.True(byCluster[1].X < byCluster[3].X, "HP before the number");
        Assert.True(byCluster[3].X < byCluster[4].X, "digits left to right");
        Assert.True(layout.Glyphs.Where(g => g.Cluster >= 6).All(g => g.X < byCluster[0].X), "the word sits left of HP");
        Assert.False(byCluster[0].IsRightToLeft);
    }

    [Fact]
    public void Brackets_AreMirrored_InRightToLeftText()
    {
        var rtl = TestText.Engine.Layout("(ب)", OneLine).Glyphs;
        var ltr = TestText.Engine.Layout("()", OneLine with { RightToLeft = false }).Glyphs;

        // The opening bracket is drawn rightmost with the closing bracket's shape.
        var open = rtl.Single(g => g.Cluster == 0);
        Assert.Equal(rtl.Max(g => g.X), open.X);
        // In the left-to-right text, cluster 1 is a plain closing bracket, which gives the glyph
        // to compare with whatever the font.
        Assert.Equal(ltr.Single(g => g.Cluster == 1).GlyphId, open.GlyphId);
    }

    [Fact]
    public void LongSentence_WrapsIntoSeveralLines_WithinTheWidth()
    {
        const float width = 260f;
        var layout = TestText.Engine.Layout(TestText.LongSentence, new TextLayoutOptions { FontSize = 24, BoxWidth = width });
        var text = layout.Text;

        Assert.True(layout.Lines.Count >= 3);
        Assert.True(layout.Fits);
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            // The lower bound rejects empty lines and the upper one lines that spill out of the
            // box.
            Assert.InRange(line.Width, 1f, width);
            // Right alignment of right-to-left text: every line starts at the box's right edge.
            Assert.Equal(width, line.X + line.Width, 2);
            Assert.All(layout.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount), g => Assert.InRange(g.X, line.X - 0.5f, width + 0.5f));
            // Y grows downward, so a later line has a larger baseline.
            if (i > 0) Assert.True(line.Baseline > layout.Lines[i - 1].Baseline);
        }
        // Lines follow the reading order top to bottom, and together hold every word once.
        var words = layout.Lines.Select(l => text.Substring(l.Start, l.Length)).SelectMany(s => s.Split(' ')).ToArray();
        // The space at a break belongs to neither line's range; if it did, Split would yield an
        // empty entry and the sequences would differ.
        Assert.Equal(text.Split(' '), words);
        Assert.Equal(0, layout.Lines[0].Start);
    }

    [Fact]
    public void WordWiderThanTheBox_GetsItsOwnLine_AndReportsOverflow()
    {
        var layout = TestText.Engine.Layout("بندرگاه آب", new TextLayoutOptions { FontSize = 40, BoxWidth = 30 });

        // The break falls between the words only: the first is too wide at size 40 but stays in
        // one piece, and the overflow is reported through Fits.
        Assert.Equal(2, layout.Lines.Count);
        Assert.False(layout.Fits);
    }

    [Theory]
    [InlineData("الف\nب", 2)]
    [InlineData("الف\r\nب\r\n", 3)]
    [InlineData("\n\n", 3)]
    public void LineBreaks_StartNewLines(string text, int lines)
    {
        // A carriage return with its line feed is one break, and a break at the end opens an empty
        // line. The second case thus gives three lines; counting both characters would give five.
        Assert.Equal(lines, TestText.Engine.Layout(text, OneLine).Lines.Count);
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, 0f)]
    [InlineData(HorizontalTextAlignment.Center, 0.5f)]
    [InlineData(HorizontalTextAlignment.Right, 1f)]
    public void HorizontalAlignment_PlacesTheLineInTheBox(HorizontalTextAlignment alignment, float share)
    {
        var layout = TestText.Engine.Layout("آماده", OneLine with { BoxWidth = 500, HorizontalAlignment = alignment });
        var line = layout.Lines[0];

        Assert.Equal((500 - line.Width) * share, line.X, 2);
        Assert.Equal(line.X, layout.Glyphs.Min(g => g.X), 1);
    }

    [Theory]
    [InlineData(VerticalTextAlignment.Top, 0f)]
    [InlineData(VerticalTextAlignment.Middle, 0.5f)]
    [InlineData(VerticalTextAlignment.Bottom, 1f)]
    public void VerticalAlignment_PlacesTheBlockInTheBox(VerticalTextAlignment alignment, float share)
    {
        var layout = TestText.Engine.Layout("یک\nدو", OneLine with { BoxHeight = 300, VerticalAlignment = alignment });

        // The same rule applies to the height of the whole block: content 80 high in 300 would
        // start at 0, 110 or 220.
        Assert.Equal((300 - layout.ContentHeight) * share, layout.ContentTop, 2);
        // Guards against measuring just one line: two lines at size 32 must take more than 57.6.
        Assert.True(layout.ContentHeight > 2 * 32 * 0.9f);
    }

    [Fact]
    public void LineSpacing_ScalesTheDistanceBetweenBaselines()
    {
        float Gap(float spacing)
        {
            var l = TestText.Engine.Layout("یک\nدو", OneLine with { LineSpacing = spacing });
            return l.Lines[1].Baseline - l.Lines[0].Baseline;
        }

        // Doubling the spacing must double the whole distance, so no fixed part may be added to
        // it. Subtracting two baselines cancels where the block starts.
        Assert.Equal(2 * Gap(1f), Gap(2f), 2);
    }

    [Fact]
    public void AutoSize_PicksASmallerSize_ForANarrowBox()
    {
        var wide = new TextLayoutOptions { AutoSize = true, MinFontSize = 8, MaxFontSize = 60, BoxWidth = 900, BoxHeight = 80 };
        var narrow = wide with { BoxWidth = 200 };

        var wideLayout = TestText.Engine.Layout(TestText.NotReady, wide);
        var narrowLayout = TestText.Engine.Layout(TestText.NotReady, narrow);

        // The wide box has room to spare, so the maximum size is what limits the result.
        Assert.Equal(60f, wideLayout.FontSize);
        Assert.InRange(narrowLayout.FontSize, 8f, 59f);
        Assert.True(narrowLayout.Fits);
        // It is the largest fitting size, not just any.
        var bigger = TestText.Engine.Layout(TestText.NotReady, narrow with { AutoSize = false, FontSize = narrowLayout.FontSize + 0.5f });
        // Half a unit more must already overflow, so the size search may not stop further than
        // that below the true limit.
        Assert.False(bigger.Fits);
    }

    [Fact]
    public void AutoSize_UsesTheMinimum_WhenNothingFits()
    {
        var options = new TextLayoutOptions { AutoSize = true, MinFontSize = 14, MaxFontSize = 40, BoxWidth = 20, BoxHeight = 10 };

        // The minimum wins over fitting: the text still overflows this box, but the size does not
        // drop below 14.
        Assert.Equal(14f, TestText.Engine.FindAutoSize(TestText.LongSentence, options));
    }

    [Fact]
    public void Measure_GivesThePreferredSize()
    {
        var oneLine = TestText.Engine.Measure(TestText.LongSentence, 20);
        var wrapped = TestText.Engine.Measure(TestText.LongSentence, 20, maxWidth: 300);

        Assert.True(oneLine.Width > 300);
        Assert.InRange(wrapped.Width, 1, 300);
        // Two lines would give just double the height, so exceeding it takes at least three.
        Assert.True(wrapped.Height > 2 * oneLine.Height);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData(" \n ")]
    public void EmptyAndBlankTexts_LayOutWithoutGlyphInk(string? text)
    {
        var layout = TestText.Engine.Layout(text, new TextLayoutOptions { BoxWidth = 100, BoxHeight = 200 });

        // Spaces alone add no width to a line, and null is laid out like blank text instead of
        // being rejected.
        Assert.All(layout.Lines, l => Assert.Equal(0f, l.Width));
        Assert.Equal(0f, layout.ContentWidth);
        Assert.True(layout.Fits);
        Assert.Equal(0f, TestText.Engine.Measure(text, 20).Width);
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void InvalidOptions_AreReplaced_NotThrown(TextLayoutOptions options)
    {
        var layout = TestText.Engine.Layout(TestText.NotReady, options);

        Assert.True(float.IsFinite(layout.FontSize) && layout.FontSize > 0);
        // Without glyphs the check below would pass without testing anything.
        Assert.NotEmpty(layout.Glyphs);
        Assert.All(layout.Glyphs, g => Assert.True(float.IsFinite(g.X) && float.IsFinite(g.Y)));
    }

    /// <summary>
    /// Covers values that simple range checks can miss: NaN makes every ordered comparison false,
    /// the minimum size may exceed the maximum, and a cast can produce an undefined alignment.
    /// </summary>
    public static TheoryData<TextLayoutOptions> BadOptions => new()
    {
        new TextLayoutOptions { FontSize = float.NaN },
        new TextLayoutOptions { FontSize = -3 },
        new TextLayoutOptions { BoxWidth = float.NaN, BoxHeight = -1 },
        new TextLayoutOptions { LineSpacing = 0 },
        new TextLayoutOptions { AutoSize = true, MinFontSize = 50, MaxFontSize = 10, BoxWidth = 100, BoxHeight = 50 },
        new TextLayoutOptions { HorizontalAlignment = (HorizontalTextAlignment)9 },
    };
}
