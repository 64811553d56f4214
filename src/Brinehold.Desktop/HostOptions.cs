using System.Globalization;

namespace Brinehold.Desktop;

/// <summary>The command line: <c>--screenshot PATH --frames N [--scene NAME]</c>, <c>--bench-frames N [--scene NAME]</c>,
/// <c>--visibility-report --frames N [--scene NAME]</c>, <c>--size WxH</c>, <c>--startup-report</c>, <c>--server URL</c>, <c>--no-glthread</c>, <c>--graphics-tier low|mid|high</c>, and
/// in development builds <c>--simulated-store</c>.</summary>
internal sealed record HostOptions
{
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 3;
    public string? Scene { get; init; }
    public int BenchFrames { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Start, draw the first menu frame, print how long that took from process start, and exit.</summary>
    public bool StartupReport { get; init; }

    /// <summary>Play to frame <see cref="Frames"/>, then print which ships in the camera's view are drawn.</summary>
    public bool VisibilityReport { get; init; }

    /// <summary>The game server for this run (https, or http on a loopback address); none keeps the stored setting.</summary>
    public string? Server { get; init; }

    /// <summary>Development builds only: packs are "bought" from a simulated store that charges nothing.</summary>
    public bool SimulatedStore { get; init; }

    /// <summary>The graphics tier to play at (0 low, 1 mid, 2 high; <c>--graphics-tier low|mid|high</c>), null for the saved one.</summary>
    public int? GraphicsTier { get; init; }

    /// <summary>Mesa's submission thread for the GL context (on unless <c>--no-glthread</c>).</summary>
    public bool DriverThread { get; init; } = true;

    /// <summary>Screenshot and bench runs use a fixed step and skip focus handling, so they are repeatable.</summary>
    public bool Offline => ScreenshotPath is not null || BenchFrames > 0 || StartupReport || VisibilityReport;

    /// <summary>Parses the arguments; a wrong one gives an error message and no options.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--screenshot":
                    var path = Next();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a file path"; return null; }
                    o = o with { ScreenshotPath = path };
                    break;
                case "--frames":
                    if (!TryCount(Next(), out int f)) { error = "--frames needs a whole number of at least 1"; return null; }
                    o = o with { Frames = f };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--bench-frames":
                    if (!TryCount(Next(), out int b)) { error = "--bench-frames needs a whole number of at least 1"; return null; }
                    o = o with { BenchFrames = b };
                    break;
                case "--visibility-report":
                    o = o with { VisibilityReport = true };
                    break;
                case "--server":
                    var server = Next();
                    if (!Brinehold.Backend.BackendSettings.IsAllowedServerUrl(server))
                    {
                        error = "--server needs an https address, or http on a loopback address (127.0.0.1, ::1, localhost)";
                        return null;
                    }
                    o = o with { Server = server };
                    break;
                case "--graphics-tier":
                    int tier = Array.IndexOf(TierNames, Next() ?? "");
                    if (tier < 0) { error = "--graphics-tier needs low, mid or high"; return null; }
                    o = o with { GraphicsTier = tier };
                    break;
                case "--no-glthread":
                    o = o with { DriverThread = false };
                    break;
                case "--startup-report":
                    o = o with { StartupReport = true };
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 } || !TryCount(size[0], out int w) || !TryCount(size[1], out int h) || w > 8192 || h > 8192)
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 540x960";
                        return null;
                    }
                    o = o with { Width = w, Height = h };
                    break;
#if DEBUG
                // Compiled out of release builds, so no argument there can make purchases succeed.
                case "--simulated-store":
                    o = o with { SimulatedStore = true };
                    break;
#endif
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        return o;
    }

    private static readonly string[] TierNames = ["low", "mid", "high"];

    private static bool TryCount(string? s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
