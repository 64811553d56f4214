using System.Net;

namespace Brinehold.Engine;

/// <summary>The one <see cref="HttpClient"/> behind every <see cref="WebRequest"/>.</summary>
internal static class SharedHttpClient
{
    private static readonly Lazy<HttpClient> s_client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Instance => s_client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Requests go where the URL says: no proxy picked up from the environment, no cookie jar
            // shared between unrelated calls.
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            // Long-lived pooled connections would otherwise never see DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own time-out.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
