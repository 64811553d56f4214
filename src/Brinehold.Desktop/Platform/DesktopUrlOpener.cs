using System.Diagnostics;
using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>
/// Opens web links in the desktop's browser through <c>xdg-open</c>. Only absolute http and https
/// addresses are opened, and the address goes to the program as one argument, never through a
/// shell, so a link's text cannot become a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _launch;

    public DesktopUrlOpener() : this(Launch) { }

    /// <summary>For tests: <paramref name="launch"/> starts the prepared process and says whether it started.</summary>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool> launch) => _launch = launch;

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    public bool TryOpen(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning("[Platform] Refused to open a link that is not an absolute http or https address.");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            return _launch(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("[Platform] Could not open the link: " + e.Message);
            return false;
        }
    }

    private static bool Launch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
