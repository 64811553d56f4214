/*
 * Stands in for the network in backend tests: a transport that records each request and returns an
 * exchange chosen by a replaceable handler. Send stores the request before it asks the handler, so
 * a request is on record even if the handler throws. An exchange is either finished when created
 * or left open by Held until the test calls Complete, which lets a test decide when a caller
 * polling IsDone sees its answer.
 */
using Brinehold.Backend;

namespace Brinehold.Game.Tests.Backend;

/// <summary>Records every request and answers it through <see cref="Handler"/>; an answer may be held open.</summary>
internal sealed class FakeBackendTransport : IBackendTransport
{
    public List<BackendRequest> Requests { get; } = new();
    public List<FakeExchange> Exchanges { get; } = new();

    /// <summary>By default every request gets 200 with an empty body.</summary>
    public Func<BackendRequest, FakeExchange> Handler { get; set; } = _ => FakeExchange.Answer(200);

    public IBackendExchange Send(BackendRequest request)
    {
        Requests.Add(request);
        var exchange = Handler(request);
        Exchanges.Add(exchange);
        return exchange;
    }

    /// <summary>The requests sent to exactly this path (any query).</summary>
    public IEnumerable<BackendRequest> To(string path) => Requests.Where(r => new Uri(r.Url).AbsolutePath == path);

    public static string PathAndQuery(BackendRequest request) => new Uri(request.Url).PathAndQuery;
}

public sealed class FakeExchange : IBackendExchange
{
    private bool _done;

    public bool IsDone => _done;
    public long StatusCode { get; private set; }
    public string Text { get; private set; } = "";
    public string? Error { get; private set; }
    public bool Disposed { get; private set; }

    public static FakeExchange Answer(int status, string body = "")
    {
        var exchange = new FakeExchange();
        exchange.Complete(status, body);
        return exchange;
    }

    public static FakeExchange Json<T>(T record, int status = 200) => Answer(status, Brinehold.Protocol.WireJson.Serialize(record));

    /// <summary>
    /// The JSON is joined without escaping, so code and message must not contain quotes,
    /// backslashes or line breaks.
    /// </summary>
    public static FakeExchange ErrorEnvelope(int status, string code, string message = "") =>
        Answer(status, "{\"error\":{\"code\":\"" + code + "\",\"message\":\"" + message + "\"}}");

    /// <summary>
    /// Built without Complete, which sets Error only from status 400 up: Complete(0) would leave a
    /// failed connection with no error text.
    /// </summary>
    public static FakeExchange NoConnection(string error = "Connection refused (127.0.0.1:9)")
    {
        var exchange = new FakeExchange { StatusCode = 0, Error = error, _done = true };
        return exchange;
    }

    /// <summary>An answer that arrives only when <see cref="Complete"/> is called.</summary>
    public static FakeExchange Held() => new();

    /// <summary>
    /// Error follows from the status: 404 gives "HTTP/1.1 404 Not Found", while 204 gives null. The
    /// body is kept either way, so an error envelope stays readable through Text.
    /// </summary>
    public void Complete(int status, string body = "")
    {
        StatusCode = status;
        Text = body;
        Error = status >= 400 ? "HTTP/1.1 " + status + " " + Reason(status) : null;
        _done = true;
    }

    public void Dispose() => Disposed = true;

    private static string Reason(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        _ => "Error",
    };
}
