namespace Brinehold.Engine;

/// <summary>
/// One HTTP request: method, absolute http(s) URL, headers in the order they were added, a raw body and
/// a time-out. <see cref="SendAsync"/> starts it over the engine's shared client and returns an operation
/// that a routine can yield on. The answer is always buffered whole.
/// </summary>
public sealed class WebRequest
{
    // The transport sets these itself; letting callers set them would corrupt the framing.
    private static readonly HashSet<string> s_reservedHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Content-Length", "Transfer-Encoding", "Connection", "Keep-Alive", "Upgrade", "TE", "Trailer",
        "Proxy-Connection",
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private byte[] _body = [];
    private int _timeoutSeconds;

    /// <summary>A request of <paramref name="method"/> (for example "GET", "POST") to <paramref name="url"/>.</summary>
    /// <exception cref="ArgumentException">The method is not an HTTP token, or the URL is not absolute http or https.</exception>
    public WebRequest(string method, string url)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        if (!IsToken(method)) throw new ArgumentException($"\"{method}\" is not an HTTP method.", nameof(method));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The URL must be an absolute http or https address.", nameof(url));
        Method = method;
        Url = uri;
    }

    /// <summary>A GET request.</summary>
    public static WebRequest Get(string url) => new("GET", url);

    public string Method { get; }

    public Uri Url { get; }

    /// <summary>Request headers in the order they were added; a name may appear more than once.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Raw body bytes; empty (the default) sends no body.</summary>
    public byte[] Body
    {
        get => _body;
        set => _body = value ?? [];
    }

    /// <summary>Seconds before the request is given up (status 0, a time-out error); 0 means no limit.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeoutSeconds = value;
        }
    }

    /// <summary>Appends a header, keeping any earlier ones of the same name.</summary>
    /// <exception cref="ArgumentException">The name is not a header token or is one the transport owns, or the value holds a line break.</exception>
    public void AddHeader(string name, string value)
    {
        ValidateHeader(name, value);
        _headers.Add(new(name, value));
    }

    /// <summary>Sets a header: the first one of that name takes the value in its place, later ones are removed.</summary>
    public void SetHeader(string name, string value)
    {
        ValidateHeader(name, value);
        int first = _headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (first < 0)
        {
            _headers.Add(new(name, value));
            return;
        }
        _headers[first] = new(name, value);
        for (int i = _headers.Count - 1; i > first; i--)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) _headers.RemoveAt(i);
        }
    }

    /// <summary>
    /// Starts the request. Later changes to this object do not affect the request already sent, so the
    /// same object may be sent again.
    /// </summary>
    public WebRequestOperation SendAsync() =>
        WebRequestOperation.Start(Method, Url, _headers.ToArray(), _body.ToArray(), _timeoutSeconds);

    private static void ValidateHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name)) throw new ArgumentException($"\"{name}\" is not a header name.", nameof(name));
        if (s_reservedHeaders.Contains(name)) throw new ArgumentException($"The \"{name}\" header is set by the transport.", nameof(name));
        foreach (var c in value)
        {
            if (c == '\r' || c == '\n' || c == '\0')
                throw new ArgumentException($"The value of header \"{name}\" holds a line break or NUL.", nameof(value));
        }
    }

    private static bool IsToken(string s)
    {
        if (s.Length == 0) return false;
        foreach (var c in s)
        {
            bool ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
                      || "!#$%&'*+-.^_`|~".Contains(c);
            if (!ok) return false;
        }
        return true;
    }
}
