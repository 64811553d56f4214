/*
 * Boots the game server for a test and talks to it over HTTP with signed requests. The constructor
 * starts the host and blocks until it listens; BaseUrl and Http are set after that, because the
 * port is not known earlier. Send signs with the same Key and Clock the server was given, so both
 * sides agree on the key and the time. SignIn builds on Send to turn a phone number into tokens,
 * and Bearer turns a token into a header for later calls. Disposal stops the host before deleting
 * the folder it writes to.
 */
using System.Net.Http.Headers;
using System.Text;
using Brinehold.Protocol;
using Brinehold.Server;
using Brinehold.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Brinehold.Server.Tests;

/// <summary>
/// The game server in this process on a free loopback port, over SQLite in a temporary folder (or the
/// given PostgreSQL), with the fixed test key and a manual clock that the game client signs with too.
/// </summary>
public sealed class ServerFixture : IAsyncDisposable, IDisposable
{
    public const string KeyHex = "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f";
    /// <summary>
    /// One array serves both the server's options and Send, so tests must not write to it.
    /// </summary>
    public static readonly byte[] Key = Convert.FromHexString(KeyHex);

    private readonly WebApplication _app;

    public ServerFixture(Action<ServerOptions>? configure = null)
    {
        // The new GUID keeps fixtures that run side by side out of each other's database.
        Folder = Path.Combine(Path.GetTempPath(), "brinehold-server-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(DateTime.UtcNow);
        _app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.SigningKey = Key;
            o.DataFolder = Folder;
            o.Clock = Clock;
            // Runs last, so a test can override the settings above. Send keeps signing with Key
            // and Clock whatever is set here.
            configure?.Invoke(o);
        }) ?? throw new InvalidOperationException("The server refused its settings.");
        _app.StartAsync().GetAwaiter().GetResult();
        // Port 0 was requested, so the real port can only be read back from the started server.
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string Folder { get; }
    public ManualClock Clock { get; }
    public string BaseUrl { get; }
    public HttpClient Http { get; }
    public IServiceProvider Services => _app.Services;
    public string DatabasePath => Path.Combine(Folder, "brinehold-server.db");

    /// <summary>Sends one signed request (optionally spoiled by <paramref name="spoil"/> after signing).</summary>
    public async Task<(int Status, string Body)> Send(string method, string pathAndQuery, string? body = null,
        IEnumerable<KeyValuePair<string, string>>? headers = null, Action<HttpRequestMessage>? spoil = null, byte[]? rawBody = null)
    {
        // rawBody wins over body; with neither, the signature covers the hash of zero bytes.
        var bytes = rawBody ?? (body is null ? [] : Encoding.UTF8.GetBytes(body));
        using var request = new HttpRequestMessage(new HttpMethod(method), pathAndQuery);
        if (bytes.Length > 0)
        {
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        foreach (var (name, value) in headers ?? []) request.Headers.TryAddWithoutValidation(name, value);
        var timestamp = RequestSignature.Timestamp(Clock.GetUtcNow());
        var nonce = RequestSignature.NewNonce();
        // Resolving against the base address signs the path in its absolute, escaped form: "a?x=1"
        // is signed as "/a?x=1".
        var canonical = RequestSignature.CanonicalText(method, new Uri(Http.BaseAddress!, pathAndQuery).PathAndQuery, timestamp, nonce, RequestSignature.Sha256Hex(bytes));
        request.Headers.Add(RequestSignature.VersionHeader, "1");
        request.Headers.Add(RequestSignature.TimestampHeader, timestamp);
        request.Headers.Add(RequestSignature.NonceHeader, nonce);
        request.Headers.Add(RequestSignature.SignatureHeader, RequestSignature.HmacHex(Key, canonical));
        // The signature is not computed again, so a change to a signed part no longer matches it.
        spoil?.Invoke(request);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public static KeyValuePair<string, string> Bearer(string token) => new("Authorization", "Bearer " + token);

    /// <summary>Signs in by phone code through the raw API; returns the tokens.</summary>
    public async Task<TokenPairDto> SignIn(string phone)
    {
        var (_, sent) = await Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }));
        // Relies on the server returning the code in its reply.
        var code = WireJson.Deserialize<OtpRequestResultDto>(sent)!.DebugCode;
        var (status, body) = await Send("POST", ApiRoutes.OtpVerify, WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = code }));
        Assert.Equal(200, status);
        return WireJson.Deserialize<TokenPairDto>(body)!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections keep the database file open after they are closed, which can block
        // the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a file still held open; the temp folder is cleaned later */ }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
