using System.Globalization;
using System.Text;

namespace Brinehold.Engine;

/// <summary>
/// A sent <see cref="WebRequest"/>. A routine yields it to wait for the answer; game code then reads the
/// result on the main thread. Nothing here calls back into game code: the transfer runs on the thread
/// pool and only publishes its result, which <see cref="IsDone"/> reveals once it is complete.
/// </summary>
public sealed class WebRequestOperation : CustomYieldInstruction, IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private long _statusCode;
    private byte[] _body = [];
    private string? _text;
    private string? _error;
    private bool _isNetworkError;
    private KeyValuePair<string, string>[] _responseHeaders = [];

    private WebRequestOperation(string method, Uri url)
    {
        Method = method;
        Url = url;
        Task = Task.CompletedTask;
    }

    public string Method { get; }

    public Uri Url { get; }

    /// <summary>Completes (never faults) when the request has ended. Continuations of an await on it may
    /// run on a thread-pool thread; game code should yield the operation from a routine instead.</summary>
    public Task Task { get; private set; }

    /// <summary>True once the request has ended, by an answer, an error, a time-out or <see cref="Abort"/>.</summary>
    public bool IsDone => _done;

    public override bool KeepWaiting => !_done;

    /// <summary>The HTTP status of the answer; 0 while running and when no answer arrived.</summary>
    public long StatusCode => _done ? _statusCode : 0;

    /// <summary>The answer body; empty while running and when there was none.</summary>
    public byte[] Body => _done ? _body : [];

    /// <summary>The body as UTF-8 text (a leading byte-order mark removed).</summary>
    public string Text
    {
        get
        {
            if (!_done) return "";
            return _text ??= DecodeUtf8(_body);
        }
    }

    /// <summary>
    /// Null on success (an answer below 400); otherwise the status line ("HTTP/1.1 404 Not Found"), the
    /// network error, or the time-out message.
    /// </summary>
    public string? Error => _done ? _error : null;

    /// <summary>No answer arrived: connection failure, time-out or abort.</summary>
    public bool IsNetworkError => _done && _isNetworkError;

    /// <summary>An answer arrived with a status of 400 or more.</summary>
    public bool IsHttpError => _done && !_isNetworkError && _statusCode >= 400;

    /// <summary>The answer's headers, content headers included, one pair per value, in the order received.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaders => _done ? _responseHeaders : [];

    /// <summary>All values of the named answer header joined by ", "; null when absent.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string? result = null;
        foreach (var (key, value) in ResponseHeaders)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            result = result is null ? value : result + ", " + value;
        }
        return result;
    }

    /// <summary>Stops a running request; it ends with the error "Request aborted". Nothing once done.</summary>
    public void Abort()
    {
        if (_done) return;
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { /* already finished */ }
    }

    /// <summary>Aborts the request when it is still running.</summary>
    public void Dispose() => Abort();

    internal static WebRequestOperation Start(string method, Uri url, KeyValuePair<string, string>[] headers, byte[] body, int timeoutSeconds)
    {
        var operation = new WebRequestOperation(method, url);
        // Task.Run keeps name resolution and connection set-up off the caller's (main) thread.
        operation.Task = Task.Run(() => operation.RunAsync(headers, body, timeoutSeconds));
        return operation;
    }

    private async Task RunAsync(KeyValuePair<string, string>[] headers, byte[] body, int timeoutSeconds)
    {
        long status = 0;
        byte[] responseBody = [];
        string? error = null;
        bool networkError = false;
        var responseHeaders = new List<KeyValuePair<string, string>>();

        using var timeout = new CancellationTokenSource();
        if (timeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            using var message = BuildMessage(headers, body);
            using var response = await SharedHttpClient.Instance
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            responseBody = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            CollectHeaders(response, responseHeaders);
            status = (long)response.StatusCode;
            if (status >= 400) error = StatusLine(response);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            (status, responseBody, error, networkError) = (0, [], "Request aborted", true);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            (status, responseBody, error, networkError) =
                (0, [], "Request timed out after " + timeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s", true);
        }
        catch (Exception e)
        {
            (status, responseBody, error, networkError) = (0, [], NetworkErrorText(e), true);
        }

        _statusCode = status;
        _body = responseBody;
        _error = error;
        _isNetworkError = networkError;
        _responseHeaders = networkError ? [] : responseHeaders.ToArray();
        _done = true; // volatile write: publishes the fields above to the polling thread
    }

    private HttpRequestMessage BuildMessage(KeyValuePair<string, string>[] headers, byte[] body)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (body.Length > 0) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and kin) live on the content, which HttpClient sends after the others.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static void CollectHeaders(HttpResponseMessage response, List<KeyValuePair<string, string>> into)
    {
        foreach (var header in response.Headers.NonValidated)
        {
            foreach (var value in header.Value) into.Add(new(header.Key, value));
        }
        foreach (var header in response.Content.Headers.NonValidated)
        {
            foreach (var value in header.Value) into.Add(new(header.Key, value));
        }
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var version = response.Version;
        var line = "HTTP/" + version.Major.ToString(CultureInfo.InvariantCulture) + "." + version.Minor.ToString(CultureInfo.InvariantCulture)
                   + " " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrWhiteSpace(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private static string NetworkErrorText(Exception e)
    {
        var text = e is HttpRequestException ? e.Message : e.GetType().Name + ": " + e.Message;
        return string.IsNullOrWhiteSpace(text) ? "Cannot connect to destination host" : text;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
