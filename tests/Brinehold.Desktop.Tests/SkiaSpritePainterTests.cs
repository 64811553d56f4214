using Brinehold.Desktop.Ui;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

/// <summary>The desktop painter as the UI sees its textures (no window needed).</summary>
public sealed class SkiaSpritePainterTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create();

    public SkiaSpritePainterTests() => SpriteArt.Painter = new SkiaSpritePainter();

    public void Dispose()
    {
        SpriteArt.Painter = null;
        _engine.Dispose();
    }

    [Fact]
    public void TheDrawingsTopLandsInTheTexturesTopRows()
    {
        // Red band across the drawing's top quarter (y down), blue across its bottom quarter.
        var d = new SpriteDrawing(40, 40)
            .Rect(0, 0, 40, 10, SpritePaint.Fill(Color.Red))
            .Rect(0, 30, 40, 10, SpritePaint.Fill(Color.Blue));
        var t = SpriteArt.Paint(d);

        // Texture rows count from the bottom.
        Assert.Equal(Color.Red, t.GetPixel(20, 35));
        Assert.Equal(Color.Blue, t.GetPixel(20, 4));
        Assert.Equal(Color.Clear, t.GetPixel(20, 20));
    }

    [Fact]
    public void HalfTransparentPaintKeepsItsColourInStraightAlpha()
    {
        var t = SpriteArt.Paint(new SpriteDrawing(8, 8).Rect(0, 0, 8, 8, SpritePaint.Fill(new Color(1f, 0.5f, 0f, 0.5f))));
        var c = t.GetPixel(4, 4);
        // Premultiplied output would read as a darker orange at half alpha.
        Assert.InRange(c.R, 0.98f, 1f);
        Assert.InRange(c.G, 0.47f, 0.53f);
        Assert.InRange(c.A, 0.48f, 0.52f);
    }

    [Fact]
    public void ShapesStrokesArcsGradientsAndPathsPaintWhereTheySay()
    {
        var d = new SpriteDrawing(100, 100)
            .Circle(25, 25, 10, SpritePaint.Fill(Color.Green))
            .Rect(55, 5, 40, 40, SpritePaint.Stroke(Color.White, 4f), 6f)
            // Wedge from 0 degrees (+x) clockwise on screen through 90 (down).
            .Arc(25, 75, 20, 0f, 90f, SpritePaint.Fill(Color.Red))
            .Rect(55, 55, 40, 40, SpritePaint.VerticalGradient(Color.White, Color.Black, 55, 95))
            .Path(SpritePath.Polygon(0, 100, 10, 100, 0, 90), SpritePaint.Fill(Color.Blue));
        var t = SpriteArt.Paint(d);
        Color At(int x, int yDown) => t.GetPixel(x, 99 - yDown);

        Assert.Equal(Color.Green, At(25, 25));
        Assert.Equal(Color.Clear, At(75, 25));          // a stroke leaves the inside empty
        Assert.True(At(55, 25).A > 0.9f);
        Assert.Equal(Color.Red, At(35, 85));             // lower right of the arc's centre
        Assert.Equal(Color.Clear, At(15, 65));           // upper left is outside the wedge
        Assert.True(At(75, 58).R > 0.85f && At(75, 92).R < 0.15f);
        Assert.Equal(Color.Blue, At(2, 98));
    }
}
