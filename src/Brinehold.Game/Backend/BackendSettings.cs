using System.Net;

namespace Brinehold.Backend;

/// <summary>
/// Where the game server is and how long to wait for it: stored settings, overridden for one run by
/// the command line (<c>--server URL</c>). With no address the game plays offline.
/// </summary>
public static class BackendSettings
{
    public const string BaseUrlKey = "backend.base_url";
    public const string TimeoutKey = "backend.timeout_seconds";
    public const string PollKey = "backend.poll_seconds";

    /// <summary>The address given on the command line for this run; null when none was given.</summary>
    public static string? CommandLineBaseUrl { get; set; }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => CommandLineBaseUrl = null;

    /// <summary>Lays the configured values over a new client's defaults.</summary>
    public static void ApplyTo(BackendApi api)
    {
        var url = CommandLineBaseUrl ?? StoredSettings.GetString(BaseUrlKey);
        if (!string.IsNullOrWhiteSpace(url)) api.baseUrl = url.Trim();
        if (StoredSettings.HasKey(TimeoutKey)) api.timeoutSeconds = Math.Clamp(StoredSettings.GetInt(TimeoutKey, api.timeoutSeconds), 1, 300);
        if (StoredSettings.HasKey(PollKey)) api.telegramPollSeconds = StoredSettings.GetFloat(PollKey, api.telegramPollSeconds);
    }

    /// <summary>
    /// True for an absolute https address, or http on a loopback address (127.0.0.0/8, ::1, localhost),
    /// where the local game server listens. Anything else would send tokens in the clear.
    /// </summary>
    public static bool IsAllowedServerUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
    }
}
