using System.Globalization;
using System.Text.RegularExpressions;

namespace Brinehold.Desktop.Tests;

public partial class BattleVisibilityTests
{
    [GeneratedRegex(@"^ships in view (\d+), drawn (\d+), smallest (\d+) px$", RegexOptions.Multiline)]
    private static partial Regex ReportLine();

    // The battle at each location, played until its ships have sailed in: every ship the camera
    // sees (not hidden behind the shore, the rig or a nearer ship) changes the picture when drawn.
    [DisplayTheory]
    [InlineData("location-1")]
    [InlineData("location-2")]
    [InlineData("open-ocean-rig")]
    public void EveryShipInTheCamerasViewIsDrawn(string location)
    {
        var (code, stdout, stderr) = HostProcess.Run(HostProcess.HostDll, null,
            "--visibility-report", "--frames", "480", "--scene", "Battle@" + location);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var match = ReportLine().Match(stdout);
        Assert.True(match.Success, stdout);
        int inView = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        int drawn = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        int smallest = int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(inView >= 2, $"only {inView} ships in view:\n{stdout}");
        Assert.True(drawn == inView, $"{inView - drawn} of {inView} ships in view are not drawn:\n{stdout}");
        Assert.True(smallest >= VisibilityReport.DrawnMinimum, stdout);
    }
}
