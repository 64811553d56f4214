/*
 * Runs the host on the losing HUD scene for 240 frames and searches its screenshot for the red
 * title.
 */
using Brinehold.Desktop.Scenes;

namespace Brinehold.Desktop.Tests;

/// <summary>The battle HUD test scene renders its states without a scene error.</summary>
public class HudSceneTests
{
    [DisplayFact]
    public void TheLoseScreenShowsItsRedTitleOverTheBattle()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-hud-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "240", "--scene", HudTestScene.LoseName);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.DoesNotContain("failed", stderr, StringComparison.OrdinalIgnoreCase);
            var pic = Picture.Load(path);
            bool red = false;
            // Samples every second pixel in the middle two thirds of the width, from a tenth to a
            // quarter of the height, and stops at the first red one.
            for (int y = pic.Height / 10; y < pic.Height / 4 && !red; y += 2)
                for (int x = pic.Width / 6; x < pic.Width * 5 / 6 && !red; x += 2)
                {
                    var c = pic.At(x, y);
                    red = c.R > 0.8f && c.G < 0.45f && c.B < 0.4f;
                }
            Assert.True(red, "expected the red lose title in the upper quarter");
        }
        finally
        {
            // Deleting a file that was never written does not throw, so an earlier failure stays
            // visible.
            File.Delete(path);
        }
    }
}
