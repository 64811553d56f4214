using System.Numerics;
using Brinehold.Desktop.Scenes;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class SmokeTests
{
    private static bool Red(float r, float g, float b) => r > 0.6f && g < 0.3f && b < 0.3f;
    private static bool Green(float r, float g, float b) => g > 0.6f && r < 0.3f && b < 0.3f;

    /// <summary>Where the test scene's markers land on a 540×960 screen, from the engine's own camera.</summary>
    private static (Vector3 Right, Vector3 Left, Vector3 Lit) ProjectMarkers()
    {
        using var engine = TestEngine.Create();
        Screen.Width = 540;
        Screen.Height = 960;
        engine.LoadScene(TestScene.Name, () => TestScene.Build(0, 0));
        var cam = Camera.Main!;
        // The lit marker's face toward the camera: half a unit in front of its centre.
        var litFace = TestScene.LitMarkerPosition - new Vector3(0, 0, 0.5f);
        return (cam.WorldToScreenPoint(TestScene.RightMarkerPosition), cam.WorldToScreenPoint(TestScene.LeftMarkerPosition),
            cam.WorldToScreenPoint(litFace));
    }

    [DisplayFact]
    public void FullScreenPassesQueuedByAFeatureRunOnThePicture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-pass-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "3", "--scene", TestScene.PassName);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            var (right, _, _) = ProjectMarkers();
            // The red marker comes out cyan through the invert pass.
            var at = pic.At((int)right.X, pic.Height - 1 - (int)right.Y);
            Assert.True(at.R < 0.35f && at.G > 0.6f && at.B > 0.6f, $"expected the inverted marker to be cyan, found {at}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayTheory]
    [InlineData(TestScene.Name)]
    [InlineData(TestScene.HalfScaleName)]
    public void ScreenshotOfTheTestSceneShowsTheSceneTheRightWayRound(string scene)
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-smoke-{Environment.ProcessId}.png");
        try
        {
            var (code, stdout, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "20", "--scene", scene);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("Wrote", stdout);
            var pic = Picture.Load(path);

            Assert.Equal(540, pic.Width);
            Assert.Equal(960, pic.Height);
            Assert.True(pic.DistinctColours() > 200, "the picture is (nearly) one flat colour");

            // The red marker's projected centre is red in the picture (screen y counts from the bottom).
            var (right, left, lit) = ProjectMarkers();
            Assert.True(right.X > 270f && left.X < 270f, "the engine projects +x to the right");
            var at = pic.At((int)right.X, pic.Height - 1 - (int)right.Y);
            Assert.True(Red(at.R, at.G, at.B), $"expected the red marker at ({right.X:0}, {right.Y:0}), found {at}");
            var gl = pic.At((int)left.X, pic.Height - 1 - (int)left.Y);
            Assert.True(Green(gl.R, gl.G, gl.B), $"expected the green marker at ({left.X:0}, {left.Y:0}), found {gl}");

            // No mirroring: the object at +x is drawn right of centre, the one at -x left of it.
            var red = pic.Centroid(Red);
            var green = pic.Centroid(Green);
            Assert.True(red.Count > 100 && green.Count > 100, $"markers too small: red {red.Count}, green {green.Count} pixels");
            Assert.True(red.X > pic.Width / 2f, $"the +x marker is drawn at x {red.X:0}, left of centre");
            Assert.True(green.X < pic.Width / 2f, $"the -x marker is drawn at x {green.X:0}, right of centre");
            Assert.InRange(red.X, right.X - 15f, right.X + 15f);
            Assert.InRange(pic.Height - red.Y, right.Y - 15f, right.Y + 15f);

            // Front faces are drawn and lit: seen inside out, the box would show its unlit far wall.
            var face = pic.At((int)lit.X, pic.Height - 1 - (int)lit.Y);
            Assert.True(face.R > 0.8f && face.G > 0.8f && face.B > 0.75f, $"the lit marker's front face is dark: {face}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
