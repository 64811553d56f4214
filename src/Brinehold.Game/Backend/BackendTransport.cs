namespace Brinehold.Backend;

/// <summary>One request as the game-server client prepares it: method, URL, headers in order, body, time-out.</summary>
public sealed class BackendRequest
{
    public BackendRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public List<KeyValuePair<string, string>> Headers { get; } = new(8);
    public byte[] Body { get; set; } = [];
    public int TimeoutSeconds { get; set; } = 1;

    public void SetHeader(string name, string value) => Headers.Add(new(name, value));

    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>A request on its way. A routine waits on <see cref="IsDone"/>; disposing aborts it.</summary>
public interface IBackendExchange : IDisposable
{
    bool IsDone { get; }

    /// <summary>The answer's HTTP status; 0 when none arrived.</summary>
    long StatusCode { get; }

    /// <summary>The answer body as text; empty when there was none.</summary>
    string Text { get; }

    /// <summary>Null on success (an answer below 400); otherwise the transport's error text, never empty
    /// ("HTTP/1.1 401 Unauthorized", a connection error, a time-out).</summary>
    string? Error { get; }
}

/// <summary>Sends game-server requests. The game uses HTTP; tests use a fake.</summary>
public interface IBackendTransport
{
    IBackendExchange Send(BackendRequest request);
}

/// <summary>The engine's web requests (HttpClient underneath).</summary>
public sealed class WebRequestTransport : IBackendTransport
{
    public static readonly WebRequestTransport Instance = new();

    public IBackendExchange Send(BackendRequest request)
    {
        WebRequest web;
        try
        {
            web = new WebRequest(request.Method, request.Url);
            foreach (var (name, value) in request.Headers) web.AddHeader(name, value);
        }
        catch (ArgumentException e)
        {
            return new FailedExchange("Invalid request: " + e.Message);
        }
        web.Body = request.Body;
        web.TimeoutSeconds = Math.Max(1, request.TimeoutSeconds);
        return new WebExchange(web.SendAsync());
    }

    private sealed class WebExchange(WebRequestOperation operation) : IBackendExchange
    {
        public bool IsDone => operation.IsDone;
        public long StatusCode => operation.StatusCode;
        public string Text => operation.Text;
        public string? Error => operation.Error;
        public void Dispose() => operation.Dispose();
    }

    private sealed class FailedExchange(string error) : IBackendExchange
    {
        public bool IsDone => true;
        public long StatusCode => 0;
        public string Text => "";
        public string? Error => error;
        public void Dispose() { }
    }
}
