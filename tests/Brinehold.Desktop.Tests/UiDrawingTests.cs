using Brinehold.Desktop.Scenes;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class UiDrawingTests
{
    private const int W = 540, H = 960;

    private static bool Magenta((float R, float G, float B) c) => c.R > 0.85f && c.G < 0.15f && c.B > 0.85f;
    private static bool Cyan((float R, float G, float B) c) => c.R < 0.15f && c.G > 0.85f && c.B > 0.85f;
    private static bool Light((float R, float G, float B) c) => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;

    /// <summary>The screen rectangles (pixels, y up) of the test canvas's objects, laid out by the engine itself.</summary>
    private static Dictionary<string, Rect> ProjectUi()
    {
        using var engine = TestEngine.Create();
        Screen.Width = W;
        Screen.Height = H;
        engine.LoadScene(UiTestScene.Name, UiTestScene.Build);
        Canvas.ForceUpdateCanvases();
        var result = new Dictionary<string, Rect>();
        foreach (var name in new[] { "Image", "Full", "Revealed", "Mask", "Faded" })
            result[name] = RectTransformUtility.ScreenBounds((RectTransform)GameObject.Find(name)!.Transform, null);
        return result;
    }

    private static (Picture Pic, Dictionary<string, Rect> Ui) Shoot(int windowWidth)
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-ui-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "4", "--scene", UiTestScene.Name,
                "--size", windowWidth.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + H.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(code == 0, $"exit {code}: {stderr}");
            return (Picture.Load(path), ProjectUi());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A picture of a window whose game area starts <paramref name="Bar"/> pixels from the left.</summary>
    private sealed record Shot(Picture Pic, int Bar)
    {
        /// <summary>A game screen point (y up, from the area's corner) read from the picture (window pixels, y down).</summary>
        public (float R, float G, float B) At(float x, float y) => Pic.At(Bar + (int)x, Pic.Height - 1 - (int)y);
    }

    /// <summary>Light pixels inside a screen rectangle: how many, and the mean x of them.</summary>
    private static (int Count, float MeanX, float MinX, float MaxX) LightPixels(Shot shot, Rect r)
    {
        int n = 0;
        double sx = 0;
        float min = float.MaxValue, max = float.MinValue;
        for (int y = (int)r.YMin + 1; y < (int)r.YMax - 1; y++)
            for (int x = (int)r.XMin + 1; x < (int)r.XMax - 1; x++)
            {
                if (!Light(shot.At(x, y))) continue;
                n++; sx += x;
                min = MathF.Min(min, x); max = MathF.Max(max, x);
            }
        return (n, n == 0 ? float.NaN : (float)(sx / n), min, max);
    }

    [DisplayTheory]
    [InlineData(W)]
    [InlineData(W + 360)] // a wider window: bars of 180 pixels left and right of the game area
    public void CanvasIsDrawnOverTheSceneWithImagesInPlaceTextRightToLeftAndMasksCutting(int windowWidth)
    {
        var (pic, ui) = Shoot(windowWidth);
        var shot = new Shot(pic, (windowWidth - W) / 2);
        Assert.Equal(windowWidth, pic.Width);
        Assert.Equal(H, pic.Height);

        // The image fills its projected rectangle exactly, over the sea and sky that cover the whole picture.
        var image = ui["Image"];
        Assert.True(Magenta(shot.At(image.Center.X, image.Center.Y)), $"no image colour at the image's centre {image.Center}: {shot.At(image.Center.X, image.Center.Y)}");
        foreach (var (x, y, inside) in new (float, float, bool)[]
        {
            (image.XMin + 3, image.Center.Y, true), (image.XMax - 3, image.Center.Y, true),
            (image.Center.X, image.YMin + 3, true), (image.Center.X, image.YMax - 3, true),
            (image.XMin - 4, image.Center.Y, false), (image.XMax + 4, image.Center.Y, false),
            (image.Center.X, image.YMin - 4, false), (image.Center.X, image.YMax + 4, false),
        })
            Assert.True(Magenta(shot.At(x, y)) == inside, $"at ({x:0}, {y:0}) expected {(inside ? "the image" : "the scene")}, found {shot.At(x, y)}");
        // The 3D scene is still there around the UI: its red marker is drawn.
        Assert.True(pic.Centroid((r, g, b) => r > 0.6f && g < 0.3f && b < 0.3f).Count > 100, "the 3D scene's red marker is missing under the UI");

        // The label draws light glyphs on the dark panel, set against the right edge.
        var full = ui["Full"];
        var text = LightPixels(shot, full);
        Assert.True(text.Count > 400, $"only {text.Count} glyph pixels in the label's box {full}");
        Assert.True(text.MaxX > full.XMax - 20f, $"right-aligned text ends at x {text.MaxX:0}, the box at {full.XMax:0}");
        Assert.True(text.MinX > full.XMin + 40f, $"the text reaches x {text.MinX:0}, the box's left edge is {full.XMin:0}");
        var panel = shot.At(full.XMin + 4, full.YMin + 4);
        Assert.True(panel.B > 0.1f && panel.R < 0.12f && !Light(panel), $"the panel behind the text is {panel}");

        // A half-transparent image blends with the panel under it.
        var fadedAt = ui["Faded"].Center;
        var f = shot.At(fadedAt.X, fadedAt.Y);
        var p = UiTestScene.PanelColor;
        var a = UiTestScene.FadedColor;
        var expected = (R: p.R * (1 - a.A) + a.R * a.A, G: p.G * (1 - a.A) + a.G * a.A, B: p.B * (1 - a.A) + a.B * a.A);
        Assert.True(MathF.Abs(f.R - expected.R) < 0.06f && MathF.Abs(f.G - expected.G) < 0.06f && MathF.Abs(f.B - expected.B) < 0.06f,
            $"the half-transparent square is {f}, expected about {expected}");

        // Revealing the first letters of right-to-left text shows part of it, at the right end.
        var revealed = LightPixels(shot, ui["Revealed"]);
        Assert.True(revealed.Count > 50 && revealed.Count < text.Count * 0.6f, $"revealed {revealed.Count} glyph pixels of {text.Count}");
        Assert.True(revealed.MinX > text.MeanX, $"the revealed letters start at x {revealed.MinX:0}, left of the full label's middle {text.MeanX:0}");

        // The masked image shows inside its mask only.
        var mask = ui["Mask"];
        Assert.True(Cyan(shot.At(mask.XMin + 3, mask.YMin + 3)) && Cyan(shot.At(mask.XMax - 3, mask.YMax - 3)), "the masked image is missing inside the mask");
        foreach (var (x, y) in new[] { (mask.XMin - 10, mask.Center.Y), (mask.XMax + 10, mask.Center.Y), (mask.Center.X, mask.YMin - 10), (mask.Center.X, mask.YMax + 10) })
            Assert.False(Cyan(shot.At(x, y)), $"the masked image shows outside the mask at ({x:0}, {y:0})");
    }
}
