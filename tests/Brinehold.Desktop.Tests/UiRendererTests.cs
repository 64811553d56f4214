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

    [Theory]
    // World-space clips are screen pixels (y up); the scissor is in render-target pixels, also y up.
    [InlineData(0, 0, 540, 960, 1f, false, 0f, 0f, 0f, 0f, 0, 0, 540, 960)]
    [InlineData(0, 0, 540, 960, 1f, true, 10f, 20f, 100f, 50f, 10, 20, 100, 50)]
    // At half render scale the clip halves with the picture.
    [InlineData(0, 0, 270, 480, 0.5f, true, 10f, 20f, 100f, 50f, 5, 10, 50, 25)]
    // A camera drawing into part of the picture cuts the clip to its viewport; outside it nothing is left.
    [InlineData(270, 0, 270, 960, 1f, true, 200f, 20f, 100f, 50f, 270, 20, 30, 50)]
    [InlineData(270, 0, 270, 960, 1f, true, 10f, 20f, 100f, 50f, 270, 20, 0, 50)]
    public void WorldClipRectanglesBecomeScissorRectanglesInTheCamerasViewport(int vx, int vy, int vw, int vh, float scale, bool hasClip,
        float cx, float cy, float cw, float ch, int sx, int sy, int sw, int sh)
    {
        var s = UiRenderer.WorldScissorFor(hasClip, new Rect(cx, cy, cw, ch), (vx, vy, vw, vh), scale);
        if (sw == 0) Assert.Equal(0, s.W);
        else Assert.Equal((sx, sy, sw, sh), s);
    }

    [Theory]
    // The power of two at or above the on-screen size, so small moves rasterise nothing again.
    [InlineData(1.65f, 300f, 2f)]
    [InlineData(2.1f, 300f, 4f)]
    [InlineData(0.3f, 300f, 0.5f)]
    [InlineData(1f, 300f, 1f)]
    // A label seen from very close is capped so its bitmap stays within 2048 texels a side.
    [InlineData(64f, 300f, 4f)]
    // A broken projection falls back to one texel per canvas unit.
    [InlineData(float.NaN, 300f, 1f)]
    [InlineData(0f, 300f, 1f)]
    public void WorldLabelsRasteriseAtAStablePowerOfTwo(float pixelScale, float width, float expected) =>
        Assert.Equal(expected, UiRenderer.WorldTexelScale(pixelScale, new System.Numerics.Vector2(width, 40f)));

    // A label at its canvas's scale rasterises at exactly its size; a broken canvas scale falls back to the label's own.
    [Theory]
    [InlineData(0.75f, 0.75f, 0.75f)]
    [InlineData(1.3f, 1.3f, 1.3f)]
    [InlineData(1.2f, float.NaN, 1.2f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void RestingScreenLabelsRasteriseAtTheirOwnScale(float pixelScale, float canvasScale, float expected) =>
        Assert.Equal(expected, UiRenderer.ScreenTexelScale(pixelScale, canvasScale), 4);

    [Fact]
    public void AGrowingLabelIsRasterisedAtFewSizesNeverSmallerThanItShows()
    {
        // A damage number popping from 0.55 to 1.55 of its size over 60 frames, on a canvas at 0.75.
        var sizes = new HashSet<float>();
        for (int frame = 0; frame <= 60; frame++)
        {
            float shown = 0.75f * (0.55f + frame / 60f);
            float texels = UiRenderer.ScreenTexelScale(shown, 0.75f);
            Assert.InRange(texels / shown, 1f - 1e-4f, 1.19f);
            sizes.Add(texels);
        }
        Assert.InRange(sizes.Count, 2, 8);
    }

    [Theory]
    [InlineData(80f, 79.999985f)]
    [InlineData(16f, 16.000004f)]
    [InlineData(22f, 22.000011f)]
    public void SizesThatDifferOnlyInTheLastBitsMakeOneBitmap(float a, float b) =>
        Assert.Equal(UiRenderer.Snap(a), UiRenderer.Snap(b));
}
