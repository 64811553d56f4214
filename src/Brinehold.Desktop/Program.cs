using Brinehold.Desktop.Rendering;

namespace Brinehold.Desktop;

public static class Program
{
    /// <summary>
    /// Opens the game window. <c>--screenshot PATH --frames N [--scene NAME]</c> renders N frames
    /// and writes the last one as a PNG; <c>--bench-frames N</c> prints the median frame time of
    /// the bench scene; <c>--size WxH</c> sets the window size (540x960 by default); <c>--startup-report</c>
    /// prints the time from process start to the first drawn menu frame and exits; <c>--server URL</c>
    /// plays against that game server for this run; <c>--no-glthread</c> keeps the GL driver's
    /// submission thread off; <c>--graphics-tier low|mid|high</c> plays at that tier instead of the saved one.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Brinehold: " + error);
            Console.Error.WriteLine("usage: Brinehold.Desktop [--screenshot PATH --frames N] [--scene NAME] [--bench-frames N] [--visibility-report --frames N] [--size WxH] [--startup-report] [--server URL] [--no-glthread] [--graphics-tier low|mid|high]");
            return 2;
        }
        try
        {
            return new DesktopHost(options, Console.Out, Console.Error).Run();
        }
        catch (ShaderLoadException e)
        {
            Console.Error.WriteLine("Brinehold: " + e.Message);
            return 1;
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine("Brinehold: a native library is missing: " + e.Message);
            return 1;
        }
    }
}
