using System.Net;

namespace Brinehold.UI;

/// <summary>
/// Opens a link the game server sent (the messenger bot's): only an absolute https address, or http
/// on a loopback address for the local development server, and only through the system's URL opener,
/// which gets the link as one argument. Anything else is refused with a warning that does not repeat
/// the link.
/// </summary>
public static class ServerLinks
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!string.IsNullOrEmpty(parsed.UserInfo)) return false;
        bool allowed = parsed.Scheme == Uri.UriSchemeHttps
            || (parsed.Scheme == Uri.UriSchemeHttp && (string.Equals(parsed.Host, "localhost", StringComparison.OrdinalIgnoreCase)
                || (IPAddress.TryParse(parsed.DnsSafeHost, out var address) && IPAddress.IsLoopback(address))));
        if (allowed) uri = parsed;
        return allowed;
    }

    /// <summary>Opens <paramref name="url"/> when it is allowed and an opener exists; false otherwise.</summary>
    public static bool TryOpen(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning("[ServerLinks] Refused a server link that is neither https nor a loopback http address.");
            return false;
        }
        var opener = PlatformServices.UrlOpener;
        if (opener is null)
        {
            Log.Warning("[ServerLinks] No URL opener on this platform; the link was not opened.");
            return false;
        }
        return opener.TryOpen(uri!.AbsoluteUri);
    }
}
