/*
 * Checks the sea scenes by their pictures and by their geometry. The display tests have the host
 * process render a named scene to a file, then compare mean colours and changed pixels over blocks
 * of rows. FarEdgeRow works out in this process where the horizon should fall, which tells the
 * picture test which rows are sky and which are water. The location test needs no picture: it
 * builds the scene in a test engine and projects the defended target through the camera.
 */
using System.Numerics;
using Brinehold.Desktop.Scenes;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class SeaSceneSmokeTests
{
    private static Picture Shoot(string scene, int frames)
    {
        // One test takes several pictures in the same process, so the process id alone would not
        // make the name unique.
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-sea-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", scene);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            // Load copies the pixels into memory, so the file can be deleted as soon as this
            // returns.
            return Picture.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Mean colour and how many pixels differ noticeably between two pictures over a block of rows.</summary>
    private static ((float R, float G, float B) A, (float R, float G, float B) B, float Changed) Compare(Picture a, Picture b, int y0, int y1)
    {
        double ar = 0, ag = 0, ab = 0, br = 0, bg = 0, bb = 0;
        int changed = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            // Reads every second column to save time. Positions come from a, so b must be at least
            // as large. Rows run from y0 up to but not including y1; an empty block gives NaN,
            // which fails the comparisons in the callers.
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                ar += p.R; ag += p.G; ab += p.B; br += q.R; bg += q.G; bb += q.B;
                // The three differences are added up: 7 levels of 255 in total (0.027) count as
                // unchanged, 8 levels (0.031) as changed.
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.03f) changed++;
                n++;
            }
        }
        return (((float)(ar / n), (float)(ag / n), (float)(ab / n)), ((float)(br / n), (float)(bg / n), (float)(bb / n)), changed / (float)n);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 for equal colours to 3 for black against white.
    /// </summary>
    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>The screen row (from the top) where the sea sheet ends under the test camera.</summary>
    private static int FarEdgeRow()
    {
        using var engine = TestEngine.Create();
        // The size must match the host's screenshots, or the computed row would not fit their
        // pixels.
        Screen.Width = 540;
        Screen.Height = 960;
        engine.LoadScene("edge", () =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = SeaTestScene.DefaultCameraPosition;
            cam.Transform.EulerAngles = SeaTestScene.DefaultCameraEuler;
            cam.FieldOfView = 60f;
        });
        // The point lies at sea level, 1150 units ahead of the camera along Z.
        var far = Camera.Main!.WorldToScreenPoint(new Vector3(0f, Brinehold.Gameplay.SeaSceneParts.SeaLevel, SeaTestScene.DefaultCameraPosition.Z + 1150f));
        // Screen points count y from the bottom and Picture counts rows from the top, so y = 660
        // becomes row 299.
        return 960 - 1 - (int)far.Y;
    }

    [DisplayFact]
    public void TheWaterMovesWhileTheSkyStaysAndTheHorizonHasNoSeam()
    {
        var early = Shoot(SeaTestScene.WaterOnlyName, 30);
        var late = Shoot(SeaTestScene.WaterOnlyName, 60);
        int edge = FarEdgeRow();
        // Also guards the blocks below: the sky block keeps at least 120 rows, and the strip under
        // the edge ends at row 414 at the latest.
        Assert.InRange(edge, 200, 400);

        var (_, _, seaChanged) = Compare(early, late, 600, 950);
        Assert.True(seaChanged > 0.25f, $"only {seaChanged:P0} of the sea changed in half a second");
        // Stops 80 rows above the edge, so movement close to the horizon is not counted as sky.
        var (_, _, skyChanged) = Compare(early, late, 0, edge - 80);
        Assert.True(skyChanged < 0.01f, $"{skyChanged:P0} of the sky changed in half a second");

        // Just above and just below the sea's far edge the colours all but agree.
        var above = Compare(late, late, edge - 14, edge - 8).A;
        var below = Compare(late, late, edge + 8, edge + 14).A;
        Assert.True(Distance(above, below) < 0.12f, $"horizon seam: sky {above}, sea {below}");
    }

    [DisplayFact]
    public void AnotherAtmosphereProfileChangesTheSkyAndTheWater()
    {
        var day = Shoot(SeaTestScene.NameFor("coast", "calm-coast"), 20);
        var night = Shoot(SeaTestScene.NameFor("coast", "night-raid"), 20);
        var storm = Shoot(SeaTestScene.NameFor("coast", "storm"), 20);

        // The top 40 rows stand for the sky and rows 820 to 949 for the near water, both well away
        // from the horizon.
        var (daySky, nightSky, _) = Compare(day, night, 0, 40);
        var (daySea, nightSea, _) = Compare(day, night, 820, 950);
        var (_, stormSky, _) = Compare(day, storm, 0, 40);
        var (_, stormSea, _) = Compare(day, storm, 820, 950);
        Assert.True(Distance(daySky, nightSky) > 0.6f, $"day sky {daySky}, night sky {nightSky}");
        Assert.True(Distance(daySea, nightSea) > 0.2f, $"day sea {daySea}, night sea {nightSea}");
        Assert.True(Distance(daySky, stormSky) > 0.3f, $"day sky {daySky}, storm sky {stormSky}");
        Assert.True(Distance(daySea, stormSea) > 0.15f, $"day sea {daySea}, storm sea {stormSea}");
        Assert.True(daySky.B > daySky.R + 0.1f, $"the clear day's sky is not blue: {daySky}");
        // The sum can reach 3, so below 0.5 means an average under about 0.17 a channel.
        Assert.True(nightSky.R + nightSky.G + nightSky.B < 0.5f, $"the night sky is not dark: {nightSky}");
    }

    [Theory]
    [InlineData("coast", "location-1")]
    [InlineData("strait", "location-2")]
    [InlineData("rig", "open-ocean-rig")]
    public void EachLocationsCameraSeesItsDefendedTarget(string location, string locationId)
    {
        using var engine = TestEngine.Create(1, typeof(Brinehold.Gameplay.SeasonAtmosphereController).Assembly);
        Screen.Width = 540;
        Screen.Height = 960;
        engine.LoadScene("sea", () => SeaTestScene.Build(location, "calm-coast"));
        engine.Step();
        var definition = Brinehold.Core.ContentLoader.LoadDefault()!.LocationCatalog!.Get(locationId)!;
        var content = GameObject.Find("Location Content")!.Transform;
        Transform? target = null;
        // Keeps the first child under which the path is found; once target is set, ??= no longer
        // evaluates Find.
        foreach (var placed in content.Children) target ??= placed.Find(definition.GameplayDefenseTargetPath);
        Assert.NotNull(target);
        var centre = target!.GameObject.GetComponent<Brinehold.Gameplay.RendererBounds>()!.WorldBounds.Center;
        var onScreen = Camera.Main!.WorldToScreenPoint(centre);
        // Depth is checked first because a point behind the camera can still project to
        // coordinates inside the screen.
        Assert.True(onScreen.Z > 0f, "the defended target is behind the camera");
        // On the 540x960 screen this leaves a margin of 10 pixels at the sides and 60 at the top
        // and bottom. Only the centre of the bounds is tested, so the target's edges may lie
        // outside.
        Assert.InRange(onScreen.X, 10f, 530f);
        Assert.InRange(onScreen.Y, 60f, 900f);
    }
}
