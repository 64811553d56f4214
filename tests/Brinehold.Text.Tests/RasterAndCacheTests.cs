/*
 * Checks how a laid-out text becomes pixels and how the cache keeps the resulting bitmaps. The
 * rasterizer tests lay text out with the shared engine, draw it, and read the buffer four bytes at
 * a time with alpha last. The cache tests each build their own small TextRenderCache, so counters
 * and contents start fresh. They compare bitmaps by reference: the same instance means a stored
 * result, another instance means a new drawing.
 */
namespace Brinehold.Text.Tests;

public class RasterAndCacheTests
{
    /// <summary>
    /// Both sides are fixed, so the expected bitmap size is known in advance. Tests make variants
    /// using "with", which copies and leaves this shared value unchanged.
    /// </summary>
    private static readonly TextLayoutOptions Box = new()
    {
        FontSize = 28,
        BoxWidth = 400,
        BoxHeight = 60,
        VerticalAlignment = VerticalTextAlignment.Middle,
        HorizontalAlignment = HorizontalTextAlignment.Center,
    };

    [Fact]
    public void Rasterize_FillsTheBox_WithStraightAlphaInk()
    {
        // The channels differ clearly and alpha is about half, so swapped channels or
        // premultiplied output would show: premultiplied red would be near 128, not 255.
        var color = new TextColor(255, 40, 0, 128);
        var bitmap = TextRasterizer.Rasterize(TestText.Engine.Layout(TestText.NotReady, Box), color);

        // The text fits the box, so the bitmap is exactly the box and both offsets stay zero.
        Assert.Equal((400, 60, 0, 0), (bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY));
        Assert.Equal(bitmap.Stride * bitmap.Height, bitmap.Pixels.Length);
        Assert.False(bitmap.IsPremultiplied);
        var alphas = new List<byte>();
        for (var i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            var a = bitmap.Pixels[i + 3];
            if (a == 0) continue;
            alphas.Add(a);
            // Faint pixels are left out because byte rounding distorts them: if a colour passes
            // through premultiplied bytes, one step at alpha 4 is worth about 64 in the straight
            // value, but only about 8 at alpha 32.
            if (a >= 32)
            {
                // Straight alpha: the colour stays the colour however faint the pixel.
                Assert.InRange(bitmap.Pixels[i], 250, 255);
                Assert.InRange(bitmap.Pixels[i + 1], 30, 50);
                Assert.InRange(bitmap.Pixels[i + 2], 0, 5);
            }
        }
        // Without this count an empty drawing would pass, since the loop would have checked
        // nothing.
        Assert.True(alphas.Count > 200);
        // A fully covered pixel should carry the colour's own alpha, 128; ignoring that alpha
        // would give a maximum near 255.
        Assert.InRange(alphas.Max(), 120, 129);
    }

    [Fact]
    public void Rasterize_GrowsPastTheBox_ForOverflowingText()
    {
        var layout = TestText.Engine.Layout(TestText.LongSentence, Box with { Wrap = false, BoxWidth = 100 });

        var bitmap = TextRasterizer.Rasterize(layout, TextColor.White);

        Assert.True(bitmap.Width > 100);
        Assert.True(bitmap.OffsetX < 0, "centred overflow spills to the left too");
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Rasterize_BlankText_GivesAClearBitmapOfTheBox(string text)
    {
        var bitmap = TextRasterizer.Rasterize(TestText.Engine.Layout(text, Box), TextColor.White);

        Assert.Equal((400, 60), (bitmap.Width, bitmap.Height));
        Assert.Equal(0, RevealTests.Ink(bitmap));
    }

    [Fact]
    public void Rasterize_UnboundedEmptyText_StillGivesAPixel()
    {
        // Neither the options nor the text supply a size here, so the bitmap falls back to one
        // pixel instead of having a zero side.
        var bitmap = TextRasterizer.Rasterize(TestText.Engine.Layout("", new TextLayoutOptions()), TextColor.White);

        Assert.Equal((1, 1), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void Cache_ReturnsTheSameBitmap_ForTheSameRequest()
    {
        var cache = new TextRenderCache(TestText.Engine, capacity: 8);

        var first = cache.GetOrRender(TestText.NotReady, Box, TextColor.White);
        // The empty "with" makes an equal copy of the options, so a hit shows that requests are
        // matched by value.
        var again = cache.GetOrRender(TestText.NotReady, Box with { }, TextColor.White);

        Assert.Same(first, again);
        Assert.Equal((1L, 1L), (cache.Hits, cache.Misses));
    }

    [Theory]
    [MemberData(nameof(Variations))]
    public void Cache_DrawsAgain_WhenAnythingVisibleChanges(string text, TextLayoutOptions options, TextColor color, int reveal)
    {
        // There is room for both entries, so the second miss must come from a different key and
        // not from an eviction.
        var cache = new TextRenderCache(TestText.Engine, capacity: 8);
        var baseline = cache.GetOrRender(TestText.NotReady, Box, TextColor.White);

        var other = cache.GetOrRender(text, options, color, reveal);

        Assert.NotSame(baseline, other);
        Assert.Equal(2L, cache.Misses);
    }

    /// <summary>
    /// Each row changes one thing from the baseline request, so a failing row names the input
    /// missing from the cache key. An added option that alters the drawing needs a row here.
    /// </summary>
    public static TheoryData<string, TextLayoutOptions, TextColor, int> Variations => new()
    {
        { "سلاح آماده است", Box, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box with { FontSize = 20 }, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box, TextColor.Black, TextLayout.RevealAll },
        { TestText.NotReady, Box with { BoxWidth = 300 }, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box with { HorizontalAlignment = HorizontalTextAlignment.Left }, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box with { VerticalAlignment = VerticalTextAlignment.Top }, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box with { Wrap = false }, TextColor.White, TextLayout.RevealAll },
        { TestText.NotReady, Box, TextColor.White, 3 },
    };

    [Fact]
    public void Cache_SharesOneBitmap_ForEveryRevealPastTheEnd()
    {
        var cache = new TextRenderCache(TestText.Engine, capacity: 8);
        var elements = TestText.Engine.Layout(TestText.NotReady, Box).TextElementCount;

        var all = cache.GetOrRender(TestText.NotReady, Box, TextColor.White);

        // A reveal count at or past the end shows the whole text, so it must share the entry of
        // the default call instead of storing duplicates.
        Assert.Same(all, cache.GetOrRender(TestText.NotReady, Box, TextColor.White, elements));
        Assert.Same(all, cache.GetOrRender(TestText.NotReady, Box, TextColor.White, elements + 40));
    }

    [Fact]
    public void Cache_DropsTheLeastRecentlyUsed_AndReportsIt()
    {
        var cache = new TextRenderCache(TestText.Engine, capacity: 2);
        var evicted = new List<TextBitmap>();
        cache.Evicted += evicted.Add;

        var a = cache.GetOrRender("یک", Box, TextColor.White);
        var b = cache.GetOrRender("دو", Box, TextColor.White);
        cache.GetOrRender("یک", Box, TextColor.White); // a is now the most recent
        var c = cache.GetOrRender("سه", Box, TextColor.White);

        // With a capacity of two, the third text pushes one out. Going by insertion order would
        // have dropped a; the repeated request made b the oldest.
        Assert.Equal(new[] { b }, evicted);
        Assert.Equal(2, cache.Count);
        Assert.Same(a, cache.GetOrRender("یک", Box, TextColor.White));
        Assert.Same(c, cache.GetOrRender("سه", Box, TextColor.White));

        cache.Clear();
        Assert.Equal(0, cache.Count);
        // Clear also raises Evicted for what it removes: b from before plus the two remaining
        // entries makes three.
        Assert.Equal(3, evicted.Count);
    }

    [Fact]
    public void Cache_KeepsWorking_WhenAnEvictionHandlerThrows()
    {
        var cache = new TextRenderCache(TestText.Engine, capacity: 1);
        cache.Evicted += _ => throw new InvalidOperationException("texture already gone");

        cache.GetOrRender("یک", Box, TextColor.White);
        // The capacity is one, so this call evicts the first bitmap and runs the throwing handler.
        // It must still return normally and store the new entry.
        var second = cache.GetOrRender("دو", Box, TextColor.White);

        Assert.Same(second, cache.GetOrRender("دو", Box, TextColor.White));
    }
}
