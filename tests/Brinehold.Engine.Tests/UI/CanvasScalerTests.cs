/*
 * Tests how CanvasScaler turns a screen size into a scale factor and how rects follow it. The
 * numbers rest on a reference size of 1080 × 1920 canvas units. Two tests set Screen and then call
 * ForceUpdateCanvases, so that the layout is current without stepping a frame; the other passes a
 * size straight to ComputeScaleFactor.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The factor is √(w/1080 × h/1920), so 540 × 960 gives √(0.5 × 0.5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0)]
    [InlineData(540, 960, 0.5)]
    [InlineData(2160, 3840, 2.0)]
    // Width ×1, height ×1.25: the log-space half-way is √1.25, not the arithmetic 1.125.
    [InlineData(1080, 2400, 1.118034)]
    // Landscape 1920 × 1080: ×1.778 and ×0.5625 multiply to 1, so the blend is exactly 1.
    [InlineData(1920, 1080, 1.0)]
    [InlineData(720, 1280, 0.6666667)]
    public void MatchHalfBlendsWidthAndHeightInLogSpace(int w, int h, double expected)
    {
        using var engine = TestEngine.Create();
        Screen.Width = w;
        Screen.Height = h;
        var canvas = Ui.Canvas();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var size = canvas.RectTransform.Rect.Size;
        // The canvas measures itself in its own units, pixels divided by the factor: 1080 × 2400
        // becomes about 966 × 2147.
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
        // The canvas covers the screen exactly: its corners are the screen's corners.
        var corners = new Vector3[4];
        // Corner 0 is the one at the lowest x and y, corner 2 the opposite one.
        canvas.RectTransform.GetWorldCorners(corners);
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    /// <summary>
    /// Against the reference, 2160 × 1920 is ×2 in width and ×1 in height. Match 0 takes the width
    /// and 1 the height; Expand takes the smaller ratio and Shrink the larger, both ignoring the
    /// match of 0.5.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 2160, 1920, 2.0)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 2160, 1920, 1.0)]
    [InlineData(ScreenMatchMode.Expand, 0.5f, 2160, 1920, 1.0)]
    [InlineData(ScreenMatchMode.Shrink, 0.5f, 2160, 1920, 2.0)]
    public void OtherMatchModes(ScreenMatchMode mode, float match, int w, int h, double expected)
    {
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void ChildrenFollowTheCanvasWhenTheScreenChanges()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var full = UiFactory.CreateRect("full", canvas.Transform);
        // The insets are left 10, bottom 20, right 30 and top 40, so the child loses 40 units of
        // width and 60 of height.
        full.Stretch(10, 20, 30, 40);
        Screen.Width = 540;
        Screen.Height = 960;
        Canvas.ForceUpdateCanvases();
        // Canvas units stay 1080 × 1920; the stretched child keeps its insets in canvas units.
        Assert.Equal(new Vector2(1080 - 40, 1920 - 60), full.Rect.Size);
        var corners = new Vector3[4];
        full.GetWorldCorners(corners);
        // World corners are in pixels, so at 540/1080 = 0.5 each inset is halved: 10 becomes 5 and
        // 20 becomes 10.
        Assert.Equal(5f, corners[0].X, 3);
        Assert.Equal(10f, corners[0].Y, 3);
        Assert.Equal(540f - 15f, corners[2].X, 3);
        Assert.Equal(960f - 20f, corners[2].Y, 3);
    }
}
