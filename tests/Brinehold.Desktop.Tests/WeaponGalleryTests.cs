/*
 * Runs the host process once for the plain gallery and once for its drone view, then compares the
 * average green of the two screenshots to show that the drone pass really changed the picture.
 */
using Brinehold.Desktop.Scenes;

namespace Brinehold.Desktop.Tests;

public class WeaponGalleryTests
{
    private static Picture Shoot(string scene, out string log)
    {
        // The scene name and process id keep the two shots, and test processes running side by
        // side, from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-weapons-{scene}-{Environment.ProcessId}.png");
        try
        {
            var (code, stdout, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "20", "--scene", scene);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            log = stdout + stderr;
            return Picture.Load(path);
        }
        finally
        {
            // Deleting a missing file does not throw, so a host that failed before writing still
            // reports its exit code and stderr.
            File.Delete(path);
        }
    }

    /// <summary>How much greener than red and blue the picture is on average.</summary>
    private static float GreenLead(Picture pic)
    {
        double sum = 0;
        for (int y = 0; y < pic.Height; y += 3)
        {
            for (int x = 0; x < pic.Width; x += 3)
            {
                var c = pic.At(x, y);
                // Grey adds 0 whatever its brightness; (0.2, 0.6, 0.2) adds 0.4, and red or blue
                // pixels pull the sum down.
                sum += c.G - (c.R + c.B) / 2f;
            }
        }
        return (float)(sum / ((pic.Height / 3) * (pic.Width / 3)));
    }

    [DisplayFact]
    public void The_drone_camera_pass_compiles_and_tints_the_picture()
    {
        var plain = Shoot(WeaponGalleryScene.Name, out _);
        var drone = Shoot(WeaponGalleryScene.DroneViewName, out var log);
        Assert.DoesNotContain("pass skipped", log, StringComparison.OrdinalIgnoreCase);
        Assert.True(plain.DistinctColours() > 200 && drone.DistinctColours() > 200, "a gallery picture is (nearly) one flat colour");
        float before = GreenLead(plain), after = GreenLead(drone);
        Assert.True(after > before + 0.05f, $"the drone look should tint the picture green: {before:0.000} -> {after:0.000}");
    }
}
