using Brinehold.Desktop.Scenes;

namespace Brinehold.Desktop.Tests;

public class WeaponSceneTests
{
    // The tracer rounds and their trails are the only warm, bright colour in the gun scene.
    private static bool Tracer(float r, float g, float b) => r > 0.85f && g > 0.7f && b < 0.7f && r - b > 0.25f;

    [DisplayFact]
    public void TheGunSceneShowsTracersFlyingFromTheMuzzleTowardTheCrosshair()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-gun-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "130", "--scene", GunTestScene.Name);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            Assert.True(pic.DistinctColours() > 200, "the picture is (nearly) one flat colour");
            var tracers = pic.Centroid(Tracer);
            Assert.True(tracers.Count > 40, $"only {tracers.Count} tracer pixels");
            // The muzzle sits low and right of the view; the rounds run up toward the centre.
            Assert.True(tracers.X > pic.Width / 2f && tracers.Y > pic.Height / 2f, $"tracers centred at ({tracers.X:0}, {tracers.Y:0})");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void TheDroneSceneRendersTheDroneOverTheWater()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-drone-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "80", "--scene", GunTestScene.DroneName);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            Assert.True(pic.DistinctColours() > 200, "the picture is (nearly) one flat colour");
            // Its white exhaust trail crosses the blue sea, well below the bright horizon.
            int trail = 0;
            for (int y = pic.Height * 11 / 20; y < pic.Height; y++)
                for (int x = 0; x < pic.Width; x++)
                {
                    var (r, g, b) = pic.At(x, y);
                    if (r > 0.6f && g > 0.6f && b > 0.6f) trail++;
                }
            Assert.True(trail > 20, $"only {trail} trail pixels on the sea");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
