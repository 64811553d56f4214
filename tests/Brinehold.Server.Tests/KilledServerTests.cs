/*
 * Runs the server as a separate process, streams signed syncs at it, kills it after a random delay
 * and starts it again on the same data folder, then compares the stored save with what was
 * acknowledged. One client, one save and one bearer token serve all rounds, so each round also
 * depends on the earlier state surviving. Start hands the process the key that SignedClient signs
 * with, and WaitUntilUp has to follow each Start, because a launched process does not accept
 * connections at once.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Brinehold.Protocol;

namespace Brinehold.Server.Tests;

/// <summary>
/// The server as its own process, killed at random points of a stream of syncs and started again:
/// every revision it acknowledged is still there, with its values.
/// </summary>
public sealed class KilledServerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs apart, while the processes of one test share the folder; that is
    /// how a restarted server finds the earlier revisions.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brinehold-killed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder or a file still held by a process that is just ending raises an
        // IOException; leftovers in the temp folder must not fail the test.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is known only after Start, and the
        // listener has to stop before the server can bind it.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private Process Start(int port)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brinehold.Server.dll"), "--urls", "http://127.0.0.1:" + port, "--Brinehold:DataFolder=" + _folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment[RequestSignature.KeyEnvironmentVariable] = ServerFixture.KeyHex;
        var process = Process.Start(info)!;
        // Both redirected streams must be drained, or a full pipe would block the server on a
        // write. The lines themselves are discarded.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilUp(SignedClient client)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Any HTTP answer counts as up, whatever its status, because Send does not throw on
            // error codes. Only a failed connection is retried.
            try
            {
                await client.Send("GET", ApiRoutes.LeaderboardTop);
                return;
            }
            catch (HttpRequestException) { await Task.Delay(100); }
        }
        throw new TimeoutException("The server did not start.");
    }

    [Fact]
    public async Task AKilledServerLosesNoAcknowledgedRevision()
    {
        int port = FreePort();
        var client = new SignedClient("http://127.0.0.1:" + port);
        var server = Start(port);
        await WaitUntilUp(client);
        var tokens = await client.SignIn("+989127770000");
        var bearer = ServerFixture.Bearer(tokens.AccessToken);
        var (_, boot) = await client.Send("POST", ApiRoutes.SaveBootstrap,
            "{\"protocol\":1,\"install_id\":\"k\",\"schema_version\":31,\"compat_level\":1,\"app_version\":\"1\",\"bootstrap_id\":\"kb\",\"data\":{}}", [bearer]);
        var saveId = (string)JsonNode.Parse(boot)!["save_id"]!;
        // The fixed seed repeats the same kill delays in each run; where they land in the stream
        // of syncs still depends on timing.
        var random = new Random(99);
        long acknowledged = 1;
        var acknowledgedValues = new Dictionary<string, long>();
        int step = 0;
        try
        {
            for (int round = 0; round < 5; round++)
            {
                // Syncs run while the process is killed after a random delay.
                var killAt = TimeSpan.FromMilliseconds(random.Next(50, 400));
                var watch = Stopwatch.StartNew();
                var victim = server;
                var killer = Task.Run(async () =>
                {
                    await Task.Delay(killAt);
                    victim.Kill(entireProcessTree: true);
                });
                while (!victim.HasExited || !killer.IsCompleted)
                {
                    step++;
                    // Seven keys are rewritten in turn with a rising number: step 9 writes 9 to
                    // K2, step 16 writes 16 to it. A key's value therefore only grows, which the
                    // check with >= below relies on.
                    var body = "{\"protocol\":1,\"install_id\":\"k\",\"schema_version\":31,\"compat_level\":1,\"app_version\":\"1\",\"save_id\":\"" + saveId +
                               "\",\"base_revision\":" + acknowledged + ",\"changes\":{\"K" + (step % 7) + "\":" + step + "}}";
                    try
                    {
                        var (status, answer) = await client.Send("POST", ApiRoutes.SaveSync, body, [bearer]);
                        if (status != 200) continue;
                        // Recorded only once a 200 answer has been read, so a sync whose answer
                        // was lost in the kill does not count as acknowledged.
                        acknowledged = (long)JsonNode.Parse(answer)!["revision"]!;
                        acknowledgedValues["K" + (step % 7)] = step;
                    }
                    catch (HttpRequestException) { if (victim.HasExited) break; }
                    if (watch.Elapsed > TimeSpan.FromSeconds(20)) break;
                }
                // Makes sure the kill has been issued, and brings up any exception from it, before
                // a successor starts on the same port and folder.
                await killer;
                server = Start(port);
                await WaitUntilUp(client);
                var (_, saved) = await client.Send("GET", ApiRoutes.Save, headers: [bearer]);
                var save = JsonNode.Parse(saved)!;
                // The store may be ahead, since a sync can be saved and its answer lost:
                // acknowledged 12 with stored 13 passes, stored 11 fails.
                Assert.True((long)save["revision"]! >= acknowledged, $"round {round}: acknowledged {acknowledged}, stored {save["revision"]}");
                foreach (var (key, value) in acknowledgedValues) Assert.True((long)save["data"]![key]! >= value, key);
            }
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
        // Revisions start at 1 here, so this rules out a run that passed because hardly any sync
        // got through.
        Assert.True(acknowledged > 5);
    }
}

/// <summary>A signed raw client for a server in another process.</summary>
public sealed class SignedClient(string baseUrl)
{
    /// <summary>
    /// A timeout raises TaskCanceledException, which the HttpRequestException handlers above do not
    /// catch, so a hung server fails the test.
    /// </summary>
    private readonly HttpClient _http = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };

    public async Task<(int Status, string Body)> Send(string method, string path, string? body = null, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        // Encoded once, because the signature's hash must cover the very bytes that are sent.
        // Without a body the hash is taken over an empty array.
        var bytes = body is null ? [] : System.Text.Encoding.UTF8.GetBytes(body);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (bytes.Length > 0)
        {
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new("application/json");
        }
        foreach (var (name, value) in headers ?? []) request.Headers.TryAddWithoutValidation(name, value);
        var timestamp = RequestSignature.Timestamp(DateTimeOffset.UtcNow);
        var nonce = RequestSignature.NewNonce();
        request.Headers.Add(RequestSignature.VersionHeader, "1");
        request.Headers.Add(RequestSignature.TimestampHeader, timestamp);
        request.Headers.Add(RequestSignature.NonceHeader, nonce);
        request.Headers.Add(RequestSignature.SignatureHeader, RequestSignature.HmacHex(ServerFixture.Key,
            RequestSignature.CanonicalText(method, path, timestamp, nonce, RequestSignature.Sha256Hex(bytes))));
        using var response = await _http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<TokenPairDto> SignIn(string phone)
    {
        var (_, sent) = await Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }));
        var code = WireJson.Deserialize<OtpRequestResultDto>(sent)!.DebugCode;
        var (_, body) = await Send("POST", ApiRoutes.OtpVerify, WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = code }));
        return WireJson.Deserialize<TokenPairDto>(body)!;
    }
}
