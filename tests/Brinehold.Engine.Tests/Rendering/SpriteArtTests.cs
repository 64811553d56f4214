/*
 * Tests the static SpriteArt store, which turns drawings into textures and sprites through a
 * replaceable painter and keeps named art by id. A registered recipe makes a drawing, the painter
 * fills its texture, and the resulting sprite is shared until the recipe is replaced or the
 * painted art is forgotten. Painter and the painted art are static state, so the constructor and
 * Dispose reset them around each test; xUnit builds a new instance of the class for every test.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public sealed class SpriteArtTests : IDisposable
{
    public SpriteArtTests() => SpriteArt.ForgetPainted();

    public void Dispose()
    {
        // The painter is static and would otherwise go on serving later tests, some of which rely
        // on there being none.
        SpriteArt.Painter = null;
        SpriteArt.ForgetPainted();
    }

    private sealed class CountingPainter : ISpritePainter
    {
        public int Calls;
        /// <summary>
        /// When set, it is thrown at the end of Paint, after the call is counted and the pixels are
        /// written; null lets the paint succeed.
        /// </summary>
        public Exception? Throw;

        public void Paint(SpriteDrawing drawing, Texture2D target)
        {
            Calls++;
            target.RawPixels.Fill(200); // half the picture written before a failure must not survive
            if (Throw is not null) throw Throw;
        }
    }

    [Fact]
    public void WithoutAPainterTexturesAreTransparentAtTheDrawingsSize()
    {
        using var engine = TestEngine.Create();
        var texture = SpriteArt.Paint(new SpriteDrawing(48, 20).Circle(10, 10, 8, SpritePaint.Fill(Color.Red)));

        Assert.Equal((48, 20), (texture.Width, texture.Height));
        // A new texture starts opaque white; painted art must start clear or every icon is a white box.
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        // (10, 10) is the centre of the red circle, so a clear pixel there shows that shapes are
        // not drawn without a painter.
        Assert.Equal(Color.Clear, texture.GetPixel(10, 10));
    }

    [Fact]
    public void ABorderMakesANineSlicedSpriteAndNoBorderAPlainOne()
    {
        using var engine = TestEngine.Create();
        var sliced = SpriteArt.CreateSprite(new SpriteDrawing(96, 64) { Border = new Vector4(30, 20, 30, 20), PixelsPerUnit = 50 });
        var plain = SpriteArt.CreateSprite(new SpriteDrawing(32, 32));

        Assert.Equal(new Vector4(30, 20, 30, 20), sliced.Border);
        Assert.Equal(new Rect(0, 0, 96, 64), sliced.Rect);
        Assert.Equal(50f, sliced.PixelsPerUnit);
        Assert.Equal(Vector4.Zero, plain.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
    }

    /// <summary>
    /// Each side is clamped on its own into 1..MaxSize: 0 and -3 become 1, 5000 becomes MaxSize,
    /// and the valid side next to it is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, 10)]
    [InlineData(10, -3, 10, 1)]
    [InlineData(5000, 8, SpriteDrawing.MaxSize, 8)]
    public void OutOfRangeSizesAreClampedWithAWarning(int w, int h, int expectedW, int expectedH)
    {
        using var log = LogCapture.Start();
        var d = new SpriteDrawing(w, h);
        Assert.Equal((expectedW, expectedH), (d.Width, d.Height));
        Assert.True(log.Contains("[Render] Drawing size", LogLevel.Warning));
    }

    [Fact]
    public void NamedArtIsPaintedOnceAndSharedUntilItsRecipeIsReplaced()
    {
        using var engine = TestEngine.Create();
        var painter = new CountingPainter();
        SpriteArt.Painter = painter;
        int made = 0;
        SpriteArt.Register("test.shared", () => { made++; return new SpriteDrawing(8, 8); });

        var a = SpriteArt.Get("test.shared");
        var b = SpriteArt.Get("test.shared");
        Assert.Same(a, b);
        // Two Gets ran the recipe and the painter once each, so the second was served from the
        // painted art.
        Assert.Equal((1, 1), (made, painter.Calls));
        Assert.Equal("test.shared", a.Name);

        // Registering an id again drops its painted sprite, so the next Get runs the new recipe.
        SpriteArt.Register("test.shared", () => new SpriteDrawing(16, 4));
        var c = SpriteArt.Get("test.shared");
        Assert.NotSame(a, c);
        Assert.Equal((16, 4), (c.Texture.Width, c.Texture.Height));

        // A new launch paints again with its own painter, keeping the recipe.
        SpriteArt.ForgetPainted();
        Assert.NotSame(c, SpriteArt.Get("test.shared"));
        // Three paints in all: the first recipe once, the 16 × 4 recipe once before the forget and
        // once after it.
        Assert.Equal(3, painter.Calls);
    }

    [Fact]
    public void AnUnknownIdWarnsOnceAndGivesABlankStandIn()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();

        var first = SpriteArt.Get("test.nowhere");
        var second = SpriteArt.Get("test.nowhere");

        Assert.Same(first, second);
        Assert.False(SpriteArt.TryGet("test.nowhere", out _));
        Assert.False(SpriteArt.IsRegistered(null));
        Assert.Single(log.Warnings, w => w.Contains("'test.nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingPainterOrRecipeLeavesBlankArtAndALoggedError()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start().ExpectError("Painting a sprite failed").ExpectError("recipe of art 'test.broken'");
        SpriteArt.Painter = new CountingPainter { Throw = new InvalidOperationException("boom") };

        var texture = SpriteArt.Paint(new SpriteDrawing(4, 4));
        // The painter had filled the whole buffer with 200 before throwing, so a clear pixel
        // proves that its output was discarded.
        Assert.Equal(Color.Clear, texture.GetPixel(1, 1));

        // With no painter left to fail, the second error can come only from the recipe.
        SpriteArt.Painter = null;
        SpriteArt.Register("test.broken", () => throw new FormatException("bad recipe"));
        var standIn = SpriteArt.Get("test.broken");
        Assert.Equal(Color.Clear, standIn.Texture.GetPixel(1, 1));
        Assert.Equal(2, log.Errors.Count());
    }
}
