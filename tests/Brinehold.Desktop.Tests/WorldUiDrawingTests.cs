using System.Globalization;
using System.Numerics;
using Brinehold.Desktop.Scenes;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class WorldUiDrawingTests
{
    private const int W = 540, H = 960;

    private static bool Magenta((float R, float G, float B) c) => c.R > 0.85f && c.G < 0.15f && c.B > 0.85f;
    private static bool Cyan(float r, float g, float b) => r < 0.15f && g > 0.85f && b > 0.85f;
    private static bool Green((float R, float G, float B) c) => c.R < 0.15f && c.G > 0.85f && c.B < 0.15f;
    private static bool Blue(float r, float g, float b) => r < 0.15f && g < 0.15f && b > 0.85f;
    private static bool Light((float R, float G, float B) c) => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;

    /// <summary>Where the engine's own camera projects the scene's objects (screen pixels, y up).</summary>
    private sealed record Layout(Rect Panel, Rect Corner, Rect Label, Rect NearBox, Vector2 OpenPanel, Vector2 BehindNearBox);

    private static Layout ProjectScene()
    {
        using var engine = TestEngine.Create();
        Screen.Width = W;
        Screen.Height = H;
        engine.LoadScene(WorldUiTestScene.Name, WorldUiTestScene.Build);
        Canvas.ForceUpdateCanvases();
        var cam = Camera.Main!;
        Rect Bounds(string name) => RectTransformUtility.ScreenBounds((RectTransform)GameObject.Find(name)!.Transform, cam);
        Vector2 Project(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        // A box's outline on screen is the bounds of its eight corners.
        var half = WorldUiTestScene.NearBoxSize * 0.5f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = WorldUiTestScene.NearBoxPosition + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var s = Project(c);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Layout(Bounds("Panel"), Bounds("Corner"), Bounds("Label"), Rect.MinMaxRect(x0, y0, x1, y1), Project(OpenPanel), Project(BehindNearBox));
    }

    /// <summary>On the panel, clear of the label and the corner square.</summary>
    private static readonly Vector3 OpenPanel = WorldUiTestScene.CanvasPosition + new Vector3(-0.5f, 0.3f, 0f);
    /// <summary>On the panel, behind the near box as the camera sees it.</summary>
    private static readonly Vector3 BehindNearBox = WorldUiTestScene.CanvasPosition + new Vector3(1.2f, 0f, 0f);

    [DisplayFact]
    public void AWorldCanvasIsDrawnInTheSceneHiddenByNearerGeometryAndOverFartherGeometry()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-worldui-{Environment.ProcessId}.png");
        Picture pic;
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "4", "--scene", WorldUiTestScene.Name,
                "--size", W.ToString(CultureInfo.InvariantCulture) + "x" + H.ToString(CultureInfo.InvariantCulture));
            Assert.True(code == 0, $"exit {code}: {stderr}");
            pic = Picture.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
        var ui = ProjectScene();
        (float R, float G, float B) At(float x, float y) => pic.At((int)x, pic.Height - 1 - (int)y);

        // The panel's colour where the camera projects it, and its edges where the engine says they are.
        var open = ui.OpenPanel;
        Assert.True(Magenta(At(open.X, open.Y)), $"no panel colour at {open}: {At(open.X, open.Y)}");
        var panel = ui.Panel;
        foreach (var (x, y, inside) in new (float, float, bool)[]
        {
            (panel.XMin + 3, panel.Center.Y, true), (panel.Center.X, panel.YMin + 3, true), (panel.Center.X, panel.YMax - 3, true),
            (panel.XMin - 4, panel.Center.Y, false), (panel.Center.X, panel.YMin - 4, false), (panel.Center.X, panel.YMax + 4, false),
        })
            Assert.True(Magenta(At(x, y)) == inside, $"at ({x:0}, {y:0}) expected {(inside ? "the panel" : "the background")}, found {At(x, y)}");

        // The nearer box hides the panel behind it; beside the box the panel shows.
        var behind = ui.BehindNearBox;
        Assert.True(Green(At(behind.X, behind.Y)), $"the panel shows through the nearer box at {behind}: {At(behind.X, behind.Y)}");
        var near = ui.NearBox;
        Assert.True(near.XMin > panel.XMin + 40 && near.XMin < panel.XMax - 40, $"the near box {near} should cover part of the panel {panel}");
        Assert.True(Magenta(At(near.XMin - 4, near.Center.Y)), $"left of the near box: {At(near.XMin - 4, near.Center.Y)}");
        Assert.True(Green(At(near.XMin + 4, near.Center.Y)), $"just inside the near box: {At(near.XMin + 4, near.Center.Y)}");

        // The farther box shows above and below the canvas only: the panel covers it.
        Assert.True(pic.Centroid(Blue).Count > 500, "the far box is missing");
        int blueOnPanel = 0;
        for (int y = (int)panel.YMin + 2; y < (int)panel.YMax - 2; y++)
            for (int x = (int)panel.XMin + 2; x < (int)panel.XMax - 2; x++)
                if (Blue(At(x, y).R, At(x, y).G, At(x, y).B)) blueOnPanel++;
        Assert.Equal(0, blueOnPanel);

        // The corner square sits at the canvas's upper left: nothing mirrored or turned over.
        var cyan = pic.Centroid(Cyan);
        var corner = ui.Corner;
        Assert.True(cyan.Count > 0.8f * corner.Width * corner.Height, $"{cyan.Count} corner pixels for a {corner.Width:0}x{corner.Height:0} square");
        float cy = pic.Height - 1 - cyan.Y;
        Assert.True(MathF.Abs(cyan.X - corner.Center.X) < 3f && MathF.Abs(cy - corner.Center.Y) < 3f, $"corner square drawn at ({cyan.X:0}, {cy:0}), projected at {corner.Center}");

        // The label is drawn as light glyphs inside its rectangle on the canvas.
        var label = ui.Label;
        int glyph = 0;
        for (int y = (int)label.YMin; y < (int)label.YMax; y++)
            for (int x = (int)label.XMin; x < (int)label.XMax; x++)
                if (Light(At(x, y))) glyph++;
        Assert.True(glyph > 300, $"only {glyph} glyph pixels in the label's box {label}");
        Assert.True(Magenta(At(label.XMin + 2, label.YMin + 2)), "the label covers its box instead of drawing glyphs on the panel");
    }
}
