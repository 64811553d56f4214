/*
 * Checks showing only the beginning of a text, as when it is typed out. The whole text is shaped
 * and laid out once, and a count of text elements then selects the glyphs to list or draw. The
 * tests compare each partial result with the full layout or bitmap, because shown glyphs must keep
 * their final shape and place.
 */
namespace Brinehold.Text.Tests;

public class RevealTests
{
    private static readonly TextLayoutOptions Box = new() { FontSize = 30, BoxWidth = 300, BoxHeight = 200 };

    [Fact]
    public void Reveal_ShowsTheGlyphsOfTheFirstElements_AtTheirFullLayoutPlaces()
    {
        var layout = TestText.Engine.Layout(TestText.NotReady, Box);
        var full = layout.Glyphs;

        for (var n = 0; n <= layout.TextElementCount; n++)
        {
            var shown = layout.VisibleGlyphs(n).ToList();
            var expected = full.Where(g => g.Cluster < n).ToList(); // one UTF-16 unit per element here

            Assert.Equal(expected, shown);
        }
        Assert.Empty(layout.VisibleGlyphs(0));
        // The full list appears just once in the two results together, so a negative count adds
        // nothing to what the huge count shows.
        Assert.Equal(full, layout.VisibleGlyphs(-5).Concat(layout.VisibleGlyphs(int.MaxValue)));
    }

    [Fact]
    public void Reveal_KeepsTheJoinedForms_OfAHalfShownWord()
    {
        // Shaping only the first two letters would give "سل" a final lam; the reveal keeps the
        // medial lam of the whole word, so letters never change shape while typing.
        var layout = TestText.Engine.Layout("سلاح", Box);
        var prefix = TestText.Engine.Layout("سل", Box);

        // Cluster is the index of a character in the text, so 1 means the lam. Single also
        // requires that exactly one glyph carries it.
        var lamInWord = layout.VisibleGlyphs(2).Single(g => g.Cluster == 1);
        var lamInPrefix = prefix.Glyphs.Single(g => g.Cluster == 1);

        Assert.Equal(layout.Glyphs.Single(g => g.Cluster == 1), lamInWord);
        Assert.NotEqual(lamInPrefix.GlyphId, lamInWord.GlyphId);
    }

    [Fact]
    public void Reveal_CountsTextElements_NotUtf16Units()
    {
        // Beh with a kasra is one text element of two characters.
        var layout = TestText.Engine.Layout("بِب", Box);

        // The characters are beh (0), kasra (1) and beh (2). Revealing one element must therefore
        // cover clusters 0 and 1, or the mark would appear later than its letter.
        Assert.Equal(2, layout.TextElementCount);
        var first = layout.VisibleGlyphs(1).ToList();
        Assert.Contains(first, g => g.Cluster == 0);
        Assert.All(first, g => Assert.True(g.Cluster <= 1));
        Assert.Equal(layout.Glyphs.Count(g => g.Cluster <= 1), first.Count);
    }

    [Fact]
    public void RevealedBitmap_KeepsItsSize_AndNeverHasInkTheFullOneLacks()
    {
        var layout = TestText.Engine.Layout(TestText.NotReady, Box);
        var full = TextRasterizer.Rasterize(layout, TextColor.White);
        var half = TextRasterizer.Rasterize(layout, TextColor.White, layout.TextElementCount / 2);
        var none = TextRasterizer.Rasterize(layout, TextColor.White, 0);

        // A partial bitmap takes its size and offsets from the full layout, so the picture does
        // not shift as more text appears.
        Assert.Equal((full.Width, full.Height, full.OffsetX, full.OffsetY), (half.Width, half.Height, half.OffsetX, half.OffsetY));
        var halfInk = 0;
        for (var i = 3; i < full.Pixels.Length; i += 4)
        {
            // One step of alpha is allowed for rounding; anything more means ink where the full
            // text has less.
            Assert.True(half.Pixels[i] <= full.Pixels[i] + 1, "a revealed glyph moved or changed");
            if (half.Pixels[i] > 0) halfInk++;
        }
        // The bounds exclude both an empty drawing and one that already shows everything.
        Assert.InRange(halfInk, 1, Ink(full) - 1);
        Assert.Equal(0, Ink(none));
    }

    /// <summary>
    /// Counts pixels with non-zero alpha, however faint, by starting at the first alpha byte and
    /// stepping one pixel at a time.
    /// </summary>
    internal static int Ink(TextBitmap bitmap)
    {
        var count = 0;
        for (var i = 3; i < bitmap.Pixels.Length; i += 4)
            if (bitmap.Pixels[i] > 0) count++;
        return count;
    }
}
