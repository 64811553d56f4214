/*
 * Runs the desktop host as a separate process to screenshot a scene, then checks one pixel inside
 * each of its two textured images.
 */
using Brinehold.Desktop.Scenes;

namespace Brinehold.Desktop.Tests;

public class TexturedUiDrawingTests
{
    [DisplayFact]
    public void TexturedImagesDrawnAfterLabelsKeepTheirTextures()
    {
        // The process id keeps test processes running side by side from sharing a picture.
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-textured-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "3", "--scene", TexturedUiTestScene.Name);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            // Reference 1080x1920 drawn at 540x960: centre (270, 480) plus half the anchored offsets, y down.
            var raw = pic.At(270 - 125, 480 - 150);
            var sprite = pic.At(270 + 125, 480 + 150);
            // An untextured white quad would fail on green here and on red below, and swapped
            // textures would fail both checks.
            Assert.True(raw.R > 0.85f && raw.G < 0.15f && raw.B > 0.85f, $"expected the raw image magenta, found {raw}");
            Assert.True(sprite.R < 0.15f && sprite.G > 0.85f && sprite.B > 0.85f, $"expected the sprite cyan, found {sprite}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
