/*
 * Runs WebRequest against a real HTTP server on the loopback address and compares what the server
 * received and what the caller got back. SendAsync returns a WebRequestOperation whose Task
 * completes even when the request fails, so tests wait for it and then read Error, StatusCode and
 * the two error flags. Two tests yield the operation from a coroutine instead and step the engine
 * by hand. The last group checks requests that are refused while being built, so nothing is sent.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Platform;

/// <summary>
/// Has no behaviour of its own; it gives the coroutine tests a component on which to call
/// StartCoroutine.
/// </summary>
public sealed class WebRequestHost : Behaviour;

public class WebRequestTests
{
    /// <summary>
    /// The limit of 15 seconds turns a hang into a test failure. Time-outs and refused connections
    /// come through here too, so a failed request must end the Task normally and report through the
    /// operation, not by throwing.
    /// </summary>
    private static async Task<WebRequestOperation> SendAndWait(WebRequest request)
    {
        var op = request.SendAsync();
        await op.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.True(op.IsDone);
        return op;
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    public async Task SendsMethodHeadersInOrderAndTheRawBody(string method)
    {
        using var server = new LoopbackHttpServer();
        // These bytes are not valid text, so the body arrives intact only if it is sent raw,
        // without passing through a string.
        byte[] body = [0x00, 0xFF, 0x7B, 0x0A, 0xD8, 0xA7];
        var request = new WebRequest(method, server.Url("/v1/save?x=1%202")) { Body = body };
        // X-Third goes in before X-First, so a sender that sorted headers by name would fail the
        // order checks below.
        request.AddHeader("X-Third", "3");
        request.AddHeader("Content-Type", "application/json");
        request.AddHeader("X-First", "1");
        request.AddHeader("Authorization", "Bearer secret");
        request.AddHeader("X-Dup", "a");
        request.AddHeader("X-Dup", "b");

        var op = await SendAndWait(request);

        Assert.Null(op.Error);
        var received = Assert.Single(server.Requests);
        Assert.Equal(method, received.Method);
        Assert.Equal("/v1/save", received.Path);
        // The escape is still there: the query must reach the server as written, neither decoded
        // nor encoded a second time.
        Assert.Equal("?x=1%202", received.Query);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("Bearer secret", received.Header("Authorization"));
        var names = received.Headers.Select(h => h.Key).ToList();
        Assert.True(names.IndexOf("X-Third") < names.IndexOf("X-First"), string.Join(",", names));
        Assert.True(names.IndexOf("X-First") < names.IndexOf("Authorization"), string.Join(",", names));
        // Repeated headers may be joined with commas on the way, with or without spaces, so the
        // values are split and trimmed; their order must still be a, then b.
        Assert.Equal(["a", "b"], received.Header("X-Dup")!.Split(',').Select(v => v.Trim()));
    }

    [Fact]
    public async Task AnEmptyBodySendsNoContent()
    {
        using var server = new LoopbackHttpServer();
        await SendAndWait(new WebRequest("POST", server.Url("/")));
        var received = Assert.Single(server.Requests);
        Assert.Empty(received.Body);
        // With no body set, no content type may be made up for the request either.
        Assert.Null(received.Header("Content-Type"));
    }

    /// <summary>
    /// Error stays null below 400 and from there on is the status line, as in "HTTP/1.1 404 Not
    /// Found". Such an answer sets IsHttpError but not IsNetworkError, because the server was
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(200, null)]
    [InlineData(201, null)]
    [InlineData(204, null)]
    [InlineData(400, "HTTP/1.1 400 Bad Request")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public async Task StatusAndErrorText(int status, string? error)
    {
        // The same body is set for each status, but HTTP allows none on a 204, so that is the one
        // case where empty text is expected.
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Text("{\"error\":{}}", status));
        var op = await SendAndWait(WebRequest.Get(server.Url("/status")));

        Assert.Equal(status, op.StatusCode);
        Assert.Equal(error, op.Error);
        Assert.Equal(status >= 400, op.IsHttpError);
        Assert.False(op.IsNetworkError);
        // The body of an error answer is still delivered (the caller parses the error envelope from it).
        Assert.Equal(status == 204 ? "" : "{\"error\":{}}", op.Text);
    }

    [Fact]
    public async Task AnswerBodyAndHeadersAreDelivered()
    {
        // The three leading bytes are a UTF-8 byte order mark. Text must leave it out, while Body
        // keeps it, hence the 3 added to the expected length.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse
        {
            Body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("سلام {}")],
            Headers = { new("X-Trace", "t-1"), new("Content-Type", "application/json") },
        });
        var op = await SendAndWait(WebRequest.Get(server.Url("/")));

        Assert.Equal("سلام {}", op.Text);
        Assert.Equal(3 + Encoding.UTF8.GetByteCount("سلام {}"), op.Body.Length);
        // Sent as X-Trace and asked for in lower case: the lookup ignores case.
        Assert.Equal("t-1", op.GetResponseHeader("x-trace"));
        Assert.Equal("application/json", op.GetResponseHeader("Content-Type"));
        // The handler above does not set Date, so this shows that headers added by the server
        // itself are delivered as well.
        Assert.NotNull(op.GetResponseHeader("Date"));
        Assert.Null(op.GetResponseHeader("X-Absent"));
    }

    [Fact]
    public async Task ATimeOutEndsWithStatusZeroAndAClearError()
    {
        // The answer takes 20 seconds, longer than SendAndWait allows, so the test can pass only
        // if the time-out of 1 second ends the request.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        var op = await SendAndWait(new WebRequest("GET", server.Url("/slow")) { TimeoutSeconds = 1 });

        Assert.Equal(0, op.StatusCode);
        Assert.Equal("Request timed out after 1 s", op.Error);
        Assert.True(op.IsNetworkError);
        Assert.False(op.IsHttpError);
        Assert.Empty(op.Body);
    }

    [Fact]
    public async Task NoServerIsANetworkError()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing accepts
        // connections there, so the request below is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var op = await SendAndWait(new WebRequest("GET", $"http://127.0.0.1:{port}/") { TimeoutSeconds = 5 });

        Assert.Equal(0, op.StatusCode);
        Assert.True(op.IsNetworkError);
        Assert.False(string.IsNullOrWhiteSpace(op.Error));
    }

    [Fact]
    public async Task AbortEndsARunningRequest()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        var op = WebRequest.Get(server.Url("/slow")).SendAsync();
        // Waits until the server has the request, so that the abort hits one that is truly under
        // way and not one still to be sent.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(10)));

        op.Dispose();

        // Five seconds is well under the server's delay of 20, so the operation can finish in time
        // only through the abort.
        await op.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("Request aborted", op.Error);
        Assert.True(op.IsNetworkError);
    }

    [Fact]
    public void ARoutineYieldsTheOperationAndResumesOnTheMainThreadWhenItEnds()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Text("pong"));
        using var engine = TestEngine.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        WebRequestOperation? op = null;
        string? seen = null;
        int resumedOn = -1;
        IEnumerator Routine()
        {
            op = WebRequest.Get(server.Url("/ping")).SendAsync();
            yield return op;
            seen = op.Text;
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // The routine runs up to its first yield inside StartCoroutine, which is why op is already
        // set when the loop below uses it before any Step.
        new GameObject("web").AddComponent<WebRequestHost>().StartCoroutine(Routine());

        var deadline = Environment.TickCount64 + 15_000;
        // Coroutines advance only through Step, so the test has to keep stepping; the deadline, in
        // milliseconds, ends the loop if the answer never comes.
        while (seen is null && Environment.TickCount64 < deadline)
        {
            // An operation that no longer asks to wait must be done, or the routine could resume
            // and read an unfinished result.
            Assert.True(op!.KeepWaiting || op.IsDone);
            engine.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("pong", seen);
        // The routine must continue on the thread that calls Step, whichever thread completed the
        // network work.
        Assert.Equal(mainThread, resumedOn);
        Assert.False(op!.KeepWaiting);
    }

    [Fact]
    public async Task StoppingTheRoutineAbortsARequestItOwns()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        using var engine = TestEngine.Create();
        WebRequestOperation? op = null;
        IEnumerator Routine()
        {
            // The using block ties the request to the routine: stopping the coroutine has to
            // dispose the iterator, which runs the block's end and so aborts the request.
            using var owned = WebRequest.Get(server.Url("/slow")).SendAsync();
            op = owned;
            yield return owned;
        }
        var host = new GameObject("web").AddComponent<WebRequestHost>();
        host.StartCoroutine(Routine());
        engine.Step();

        host.StopAllCoroutines();

        await op!.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("Request aborted", op.Error);
    }

    [Fact]
    public async Task LaterChangesToTheRequestDoNotAffectOneAlreadySent()
    {
        using var server = new LoopbackHttpServer();
        var request = new WebRequest("POST", server.Url("/")) { Body = [1, 2, 3] };
        var first = request.SendAsync();
        // Changed while the first request may still be running, so SendAsync must have taken its
        // own copy of the body and headers.
        request.Body = [9];
        request.AddHeader("X-Late", "1");
        await first.Task.WaitAsync(TimeSpan.FromSeconds(15));
        await SendAndWait(request);

        // Sorting by body length puts the second request, with one byte, first, so the checks do
        // not depend on the order in which the server recorded the two.
        var received = server.Requests.OrderBy(r => r.Body.Length).ToArray();
        Assert.Equal([9], received[0].Body);
        Assert.Equal([1, 2, 3], received[1].Body);
        Assert.Null(received[1].Header("X-Late"));
    }

    /// <summary>
    /// Names match without regard to case, so both "A" and "a" are replaced. From A:1, B:2, a:3 the
    /// single new value takes the first match's place, giving A:x, B:2.
    /// </summary>
    [Fact]
    public void SetHeaderReplacesEveryEarlierValueInPlace()
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        request.AddHeader("A", "1");
        request.AddHeader("B", "2");
        request.AddHeader("a", "3");
        request.SetHeader("A", "x");
        Assert.Equal([new("A", "x"), new("B", "2")], request.Headers);
    }

    /// <summary>
    /// Each case is a delegate, so the exception is thrown inside the assertion and not while the
    /// table is built. A line break is refused because it would let one value start a second
    /// header, and "host" in lower case shows that the names kept for the transport are matched
    /// without regard to case.
    /// </summary>
    public static TheoryData<string, Action> BadRequests => new()
    {
        { "relative URL", () => WebRequest.Get("/relative") },
        { "non-http scheme", () => WebRequest.Get("ftp://example.org/x") },
        { "file URL", () => WebRequest.Get("file:///etc/passwd") },
        { "method with space", () => _ = new WebRequest("GE T", "http://127.0.0.1/") },
        { "empty method", () => _ = new WebRequest("", "http://127.0.0.1/") },
        { "header value with line break", () => WebRequest.Get("http://127.0.0.1/").AddHeader("X-A", "1\r\nX-Injected: 2") },
        { "header name with colon", () => WebRequest.Get("http://127.0.0.1/").AddHeader("X:A", "1") },
        { "transport-owned header", () => WebRequest.Get("http://127.0.0.1/").AddHeader("Content-Length", "5") },
        { "host header", () => WebRequest.Get("http://127.0.0.1/").SetHeader("host", "evil") },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void MalformedRequestsAreRefusedBeforeSending(string label, Action build)
    {
        _ = label;
        // ThrowsAny also accepts subclasses of ArgumentException, which Throws would reject.
        Assert.ThrowsAny<ArgumentException>(build);
    }

    [Fact]
    public void ANegativeTimeOutIsRefused()
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        // The property setter itself refuses the value, so the mistake shows where it is made and
        // not at sending.
        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = -1);
    }
}
