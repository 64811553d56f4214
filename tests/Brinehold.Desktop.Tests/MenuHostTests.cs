/*
 * Checks the menu from outside and from inside. The display tests start the host as a separate
 * process and judge it by its exit code, its printed report or a screenshot read back through
 * Picture. The remaining tests run in this process, on the generated sea video's raw pixels and on
 * the option parser. A save prepared here reaches the host only through the BRINEHOLD_DATA_DIR
 * variable, so it has to be on disk before the host starts.
 */
using System.Text.RegularExpressions;
using Brinehold.Desktop.Video;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public partial class MenuHostTests
{
    /// <summary>
    /// Multiline lets ^ and $ match at the ends of a single line, so the report may print other
    /// lines around this one. Group 1 holds the milliseconds.
    /// </summary>
    [GeneratedRegex(@"^first menu frame after (\d+) ms$", RegexOptions.Multiline)]
    private static partial Regex FirstFrameLine();

    [DisplayFact]
    public void TheStartupReportDrawsTheMenuOnceAndPrintsTheTime()
    {
        var (code, stdout, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--startup-report");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var match = FirstFrameLine().Match(stdout);
        Assert.True(match.Success, stdout);
        // Zero fails as well as anything above two minutes: the range asks for a measured time,
        // not for a fast one.
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 120_000);
        Assert.Contains("scene build:", stdout, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void TheMenuOpensOnTheMovingSeaWithAGreenPlayButton()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-menu-{Environment.ProcessId}.png");
        // Without this save the intro comic could cover the page and the Play button's pixel would
        // show the comic instead.
        var data = SaveThatHasSeenTheIntroStory();
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, new Dictionary<string, string?> { ["BRINEHOLD_DATA_DIR"] = data },
                "--screenshot", path, "--frames", "150");
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            // Samples one pixel at column 150, row 760 from the top. Green has to beat red by more
            // than 0.15 of full scale, about 38 of 255 levels, so a grey or yellowish pixel does
            // not pass.
            var play = pic.At(270 - 120, 760);
            Assert.True(play.G > play.R + 0.15f && play.G > play.B, $"expected the Play button to be green, found {play}");
            // The sea behind the campaign page is a picture, not a flat fill.
            Assert.True(pic.DistinctColours() > 500, $"only {pic.DistinctColours()} colours");
        }
        finally
        {
            File.Delete(path);
            Directory.Delete(data, recursive: true);
        }
    }

    [DisplayFact]
    public void ANewSaveOpensOnThePaintedIntroComicInsteadOfTheMenu()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brinehold-intro-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll, null, "--screenshot", path, "--frames", "400");
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var pic = Picture.Load(path);
            var play = pic.At(270 - 120, 760);
            // The same pixel and colour rule as in the menu test, negated: green here would mean
            // the menu is what the screenshot shows.
            Assert.False(play.G > play.R + 0.15f && play.G > play.B, $"the Play button shows through the comic: {play}");
            Assert.True(pic.DistinctColours() > 200, $"only {pic.DistinctColours()} colours: the comic's pictures are missing");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A data folder whose save has already read the one-time intro comic.</summary>
    private static string SaveThatHasSeenTheIntroStory()
    {
        // The process id and a fresh Guid keep parallel runs apart. The folder outlives this
        // method, and the caller deletes it.
        var dir = Path.Combine(Path.GetTempPath(), $"brinehold-seen-story-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // Save takes no path, so the data folder is redirected around the call. The finally block
        // undoes that even when the assertion fails, or later tests in this process would keep
        // using this folder.
        DataFolder.Override(dir);
        try
        {
            var save = Brinehold.Core.SaveSystem.CreateNew();
            save.MenuStoryCompleted = true;
            Assert.True(Brinehold.Core.SaveSystem.Save(save));
        }
        finally
        {
            DataFolder.ResetOverride();
        }
        return dir;
    }

    [Fact]
    public void TheGeneratedSeaMovesAndTheHarbourIsDarker()
    {
        using var engine = TestEngine.Create();
        using var day = new GeneratedSeaVideoSource(new VideoClip("menu-attack-sea", 60, 100, 12d));
        using var night = new GeneratedSeaVideoSource(new VideoClip("menu-harbour-night", 60, 100, 12d));
        // ToArray takes a copy, so the comparison below is with the pixels as they were before
        // RenderFrame drew the later moment.
        var first = day.Texture.RawPixels.ToArray();
        day.RenderFrame(1.5d);
        Assert.False(first.AsSpan().SequenceEqual(day.Texture.RawPixels));
        Assert.True(Brightness(night.Texture) < Brightness(day.Texture));
        // Byte 3 of each four-byte pixel is alpha: all 6000 pixels must be fully opaque.
        Assert.All(Enumerable.Range(0, 60 * 100), i => Assert.Equal(255, day.Texture.RawPixels[i * 4 + 3]));
    }

    [Theory]
    [InlineData("menu-attack-sea")]
    [InlineData("menu-harbour-night")]
    public void SeaAndSkyMeetWithoutAHardLine(string clip)
    {
        using var engine = TestEngine.Create();
        using var video = new GeneratedSeaVideoSource(new VideoClip(clip, 180, 320, 12d));
        // Rows are taken three at a time, so the scan lines (one row in three) do not count as a step; the swell
        // near the viewer changes by up to about 25 between bands, a sky meeting the sea edge to edge by about 290.
        for (double t = 0d; t < 8d; t += 2.7d)
        {
            video.RenderFrame(t);
            // 320 / 3 gives 106 bands, covering rows 0 to 317; the last two rows are left out.
            var bands = Enumerable.Range(0, 320 / 3).Select(i => BandBrightness(video.Texture, i * 3)).ToArray();
            double step = bands.Zip(bands.Skip(1), (a, b) => Math.Abs(a - b)).Max();
            // Computes the same differences again only to name the band in the failure message;
            // band 40 means the step lies between rows 120-122 and 123-125.
            int at = Array.IndexOf(bands.Zip(bands.Skip(1), (a, b) => Math.Abs(a - b)).ToArray(), step);
            Assert.True(step < 60d, $"{clip} at {t} s steps by {step:0.0} of 765 between neighbouring bands at band {at}");
        }
    }

    /// <summary>
    /// Mean of R + G + B per pixel over three rows, from 0 for black to 765 for white. The rows
    /// firstRow to firstRow + 2 must lie inside the texture.
    /// </summary>
    private static double BandBrightness(Texture2D texture, int firstRow)
    {
        long sum = 0;
        var px = texture.RawPixels;
        int w = texture.Width;
        for (int y = firstRow; y < firstRow + 3; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                sum += px[i] + px[i + 1] + px[i + 2];
            }
        return sum / (3d * w);
    }

    /// <summary>
    /// The same 0 to 765 scale as BandBrightness, taken over the whole texture. Dividing by the
    /// pixel count lets textures of different sizes be compared.
    /// </summary>
    private static double Brightness(Texture2D texture)
    {
        long sum = 0;
        var px = texture.RawPixels;
        for (int i = 0; i < px.Length; i += 4) sum += px[i] + px[i + 1] + px[i + 2];
        return sum / (px.Length / 4d);
    }

    [Theory]
    [InlineData(new[] { "--startup-report" }, true)]
    [InlineData(new string[0], false)]
    public void TheStartupReportFlagIsAnOfflineRun(string[] args, bool report)
    {
        var options = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        // Comparing the pair at once requires both flags to follow the argument: set together with
        // --startup-report, both clear without arguments.
        Assert.Equal((report, report), (options!.StartupReport, options.Offline));
    }
}
