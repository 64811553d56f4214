using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Text;

namespace Brinehold.Desktop.Tests;

public class UiRendererTests
{
    [Theory]
    // Area pixels count y up from the area's bottom; the scissor is in window pixels, y down.
    [InlineData(0, 0, 540, 960, false, 0f, 0f, 0f, 0f, 0, 0, 540, 960)]
    [InlineData(0, 0, 540, 960, true, 10f, 20f, 100f, 50f, 10, 890, 100, 50)]
    // Letterboxed: bars offset the area; the clip is cut to the area.
    [InlineData(100, 30, 540, 960, true, 10f, 20f, 100f, 50f, 110, 920, 100, 50)]
    [InlineData(100, 30, 540, 960, true, -50f, 900f, 200f, 200f, 100, 30, 150, 60)]
    // Fractional edges widen to whole pixels; a clip outside the area is empty.
    [InlineData(0, 0, 540, 960, true, 10.5f, 20.25f, 99.6f, 49.5f, 10, 890, 101, 50)]
    [InlineData(0, 0, 540, 960, true, 600f, 20f, 100f, 50f, 600, 890, 0, 50)]
    public void ClipRectanglesBecomeScissorRectanglesInTheWindow(int ax, int ay, int aw, int ah, bool hasClip,
        float cx, float cy, float cw, float ch, int sx, int sy, int sw, int sh)
    {
        var s = UiRenderer.ScissorFor(hasClip, new Rect(cx, cy, cw, ch), new Letterbox(ax, ay, aw, ah));
        if (sw == 0) Assert.Equal(0, s.W);
        else Assert.Equal((sx, sy, sw, sh), s);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, HorizontalTextAlignment.Left, VerticalTextAlignment.Top)]
    [InlineData(TextAnchor.MiddleCenter, HorizontalTextAlignment.Center, VerticalTextAlignment.Middle)]
    [InlineData(TextAnchor.LowerRight, HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom)]
    [InlineData(TextAnchor.UpperRight, HorizontalTextAlignment.Right, VerticalTextAlignment.Top)]
    [InlineData(TextAnchor.MiddleLeft, HorizontalTextAlignment.Left, VerticalTextAlignment.Middle)]
    [InlineData((TextAnchor)42, HorizontalTextAlignment.Left, VerticalTextAlignment.Top)]
    public void AlignmentsMapToTheTextPipeline(TextAnchor anchor, HorizontalTextAlignment h, VerticalTextAlignment v) =>
        Assert.Equal((h, v), UiRenderer.Split(anchor));
}
