using System.Net;
using System.Net.Sockets;

namespace Brinehold.Testing;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port for tests. Every request is recorded and answered by the
/// route handler (by default 200 with an empty body). A handler that throws answers 500 and its
/// exception is rethrown into the test by <see cref="ThrowIfHandlerFailed"/> and by
/// <see cref="Dispose"/>, so a broken handler cannot pass for a server error the test expected.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<LoopbackRequest> _requests = new();
    private readonly object _gate = new();
    private readonly Task _loop;
    private readonly List<Exception> _handlerFailures = new();

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse>? handler = null)
    {
        Handler = handler ?? (_ => new LoopbackResponse());
        Exception? last = null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Port = port;
                BaseUrl = $"http://127.0.0.1:{port}";
                _loop = Task.Run(AcceptLoop);
                return;
            }
            catch (HttpListenerException e)
            {
                // Another process took the port between probing and binding; try another.
                last = e;
                listener.Close();
            }
        }
        throw new InvalidOperationException("Could not start the loopback server.", last);
    }

    /// <summary>Answers requests; may be replaced between requests.</summary>
    public Func<LoopbackRequest, LoopbackResponse> Handler { get; set; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public IReadOnlyList<LoopbackRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>Rethrows the first exception a handler threw (once), with the others attached.</summary>
    public void ThrowIfHandlerFailed()
    {
        Exception[] failures;
        lock (_gate)
        {
            if (_handlerFailures.Count == 0) return;
            failures = _handlerFailures.ToArray();
            _handlerFailures.Clear();
        }
        throw new AggregateException("A loopback request handler threw.", failures);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); }
        catch (ObjectDisposedException) { }
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        ThrowIfHandlerFailed();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            var request = await ReadRequest(context.Request).ConfigureAwait(false);
            lock (_gate) _requests.Add(request);

            LoopbackResponse response;
            try { response = Handler(request); }
            catch (Exception e)
            {
                // The client still gets an answer so it does not hang until its time-out; the test
                // itself fails on the exception.
                lock (_gate) _handlerFailures.Add(e);
                response = LoopbackResponse.Status(500);
            }

            if (response.Delay > TimeSpan.Zero)
                await Task.Delay(response.Delay, _stop.Token).ConfigureAwait(false);

            var output = context.Response;
            output.StatusCode = response.StatusCode;
            foreach (var (name, value) in response.Headers)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) output.ContentType = value;
                else output.Headers.Add(name, value);
            }
            output.ContentLength64 = response.Body.Length;
            await output.OutputStream.WriteAsync(response.Body, _stop.Token).ConfigureAwait(false);
            output.Close();
        }
        catch (Exception)
        {
            // The client gave up (time-out, abort) or the server is stopping.
            try { context.Response.Abort(); }
            catch (Exception) { }
        }
    }

    private static async Task<LoopbackRequest> ReadRequest(HttpListenerRequest request)
    {
        using var body = new MemoryStream();
        if (request.HasEntityBody) await request.InputStream.CopyToAsync(body).ConfigureAwait(false);
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var name in request.Headers.AllKeys)
        {
            if (name is null) continue;
            headers.Add(new(name, request.Headers[name] ?? ""));
        }
        var url = request.Url!;
        return new LoopbackRequest(request.HttpMethod, url.AbsolutePath, url.Query, headers, body.ToArray());
    }
}
