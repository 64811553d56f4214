/*
 * Checks what the signer adds to a request and how the signing key is found, copied and wiped.
 * SendOne sends one call through BackendHttp into the recording transport and returns the captured
 * request, and Hmac computes the signature it should carry. Several tests replace static hooks or
 * key settings, so each test gets its own environment and disposes it at the end.
 */
using System.Security.Cryptography;
using System.Text;
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend;

public sealed class RequestSigningTests : IDisposable
{
    /// <summary>
    /// The body hash expected for both a null and an empty body, which are signed alike.
    /// </summary>
    private const string EmptyHash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";
    private readonly BackendTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Last throws when nothing was recorded, so this helper suits only calls that reach the
    /// transport; the test without a key therefore sends by itself.
    /// </summary>
    private BackendRequest SendOne(string method, string url, string? body, string? token = null,
        KeyValuePair<string, string>[]? headers = null, int timeout = 30)
    {
        var api = _env.CreateApi();
        _env.Run(api, BackendHttp.SendJson<NoAnswer>(method, url, body, token, timeout, null, headers));
        return _env.Transport.Requests.Last();
    }

    /// <summary>
    /// Calls the framework's HMAC directly instead of RequestSignature.HmacHex, so a mistake in the
    /// shared helper would show up as a mismatch.
    /// </summary>
    private static string Hmac(string canonical) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(BackendTestEnvironment.TestKey, Encoding.UTF8.GetBytes(canonical)));

    /// <summary>
    /// The signed path keeps the query but leaves out scheme and host. The lower-case "get" row
    /// shows that the method is signed as "GET" while it is sent unchanged.
    /// </summary>
    [Theory]
    [InlineData("GET", "https://game.test/api/v1/leaderboard/top?limit=9", null, "/api/v1/leaderboard/top?limit=9", EmptyHash)]
    [InlineData("DELETE", "https://game.test/api/v1/guests/me", "", "/api/v1/guests/me", EmptyHash)]
    [InlineData("POST", "https://game.test/api/v1/guests", "{}", "/api/v1/guests", "44136fa355b3678a1146ad16f7e8649e94fb4fc21fe77e8310c060f61caaff8a")]
    [InlineData("get", "https://game.test/api/v1/leaderboard/around-me?radius=2", null, "/api/v1/leaderboard/around-me?radius=2", EmptyHash)]
    public void TheCanonicalTextCoversMethodPathQueryTimeNonceAndBody(string method, string url, string? body, string signedPath, string bodyHash)
    {
        var request = SendOne(method, url, body);

        Assert.Equal(method, request.Method); // sent as given, signed upper-cased
        var nonce = request.Header(RequestSigner.NonceHeader)!;
        Assert.Matches("^[0-9a-f]{32}$", nonce);
        Assert.Equal(_env.Timestamp, request.Header(RequestSigner.TimestampHeader));
        // Six fields joined by line feeds with none at the end: version, upper-case method, path
        // with query, timestamp, nonce and body hash. Changing their order or separators changes
        // every signature, so client and server must agree on them.
        var canonical = string.Join('\n', "1", method.ToUpperInvariant(), signedPath, _env.Timestamp, nonce, bodyHash);
        Assert.Equal(Hmac(canonical), request.Header(RequestSigner.SignatureHeader));
        bool hasBody = !string.IsNullOrEmpty(body);
        // The length is counted in UTF-8 bytes, not characters. An empty body sends no bytes and
        // no Content-Type.
        Assert.Equal(hasBody ? Encoding.UTF8.GetByteCount(body!) : 0, request.Body.Length);
        Assert.Equal(hasBody ? "application/json" : null, request.Header("Content-Type"));
    }

    [Fact]
    public void HeadersGoOutInOrderWithTheSignatureLast()
    {
        // The caller's own headers belong between Authorization and the signing headers.
        var request = SendOne("POST", "https://game.test/api/v1/players/me/score", "{\"score\":3}", "tok",
            [new("X-Guest-Id", "g"), new("X-Guest-Secret", "s")]);
        Assert.Equal(
            ["Content-Type", "Authorization", "X-Guest-Id", "X-Guest-Secret", "X-Game-Sig-Version", "X-Game-Sig-Timestamp", "X-Game-Sig-Nonce", "X-Game-Signature"],
            request.Headers.Select(h => h.Key));
        Assert.Equal("Bearer tok", request.Header("Authorization"));
        Assert.Equal("1", request.Header("X-Game-Sig-Version"));
    }

    [Fact]
    public void AnUnparsableUrlIsSentUnsigned()
    {
        // Without a parsable URL there is no path to sign, yet the request still goes to the
        // transport, only without the X-Game- headers.
        var request = SendOne("GET", "not a url", null);
        Assert.DoesNotContain(request.Headers, h => h.Key.StartsWith("X-Game-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero and negative values are raised to 1, and larger ones pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(12, 12)]
    public void TheTimeOutIsAtLeastOneSecond(int given, int sent) =>
        Assert.Equal(sent, SendOne("GET", "https://game.test/x", null, timeout: given).TimeoutSeconds);

    [Fact]
    public void TwoRequestsInTheSameSecondGetDifferentNonces()
    {
        // Method, path, body and timestamp are equal, so the differing signatures show that the
        // nonce is part of the signed text.
        var a = RequestSigner.Sign("GET", "/x", null);
        var b = RequestSigner.Sign("GET", "/x", null);
        Assert.Equal(a.Timestamp, b.Timestamp);
        Assert.NotEqual(a.Nonce, b.Nonce);
        Assert.NotEqual(a.Signature, b.Signature);
    }

    [Fact]
    public void TheKeyCopyIsWipedAfterEachSignatureAlsoWhenTheHmacFails()
    {
        var copies = new List<byte[]>();
        // The hook receives the very arrays handed to the signer, so their contents can be
        // inspected after signing. One copy is expected per Sign call, including the call whose
        // HMAC throws.
        ClientAttestation.CopyIssued = copies.Add;
        RequestSigner.Sign("GET", "/a", null);
        RequestSigner.Hmac = (_, _) => throw new CryptographicException("broken");
        Assert.Throws<CryptographicException>(() => RequestSigner.Sign("GET", "/b", null));

        Assert.Equal(2, copies.Count);
        Assert.All(copies, copy => Assert.All(copy, b => Assert.Equal(0, b)));
        Assert.Equal(BackendTestEnvironment.TestKey, ClientAttestation.GetSecret()); // the key itself is intact
    }

    [Fact]
    public void WithoutAKeyNothingIsSentAndTheCallReportsTheServiceUnavailable()
    {
        // The key in use and the environment variable are both removed, so no key is found. The
        // failure then arrives through the callback as a result, not as an exception.
        ClientAttestation.UseKey(null);
        Environment.SetEnvironmentVariable(RequestSignature.KeyEnvironmentVariable, null);
        BackendResult<NoAnswer>? result = null;
        var api = _env.CreateApi();
        _env.Run(api, BackendHttp.SendJson<NoAnswer>("GET", "https://game.test/x", null, null, 5, r => result = r));
        Assert.Empty(_env.Transport.Requests);
        Assert.Equal(BackendErrors.UnavailableCode, result!.Error!.Code);
        Assert.False(api.IsAvailable);
    }

    /// <summary>
    /// Surrounding spaces and upper-case digits are accepted. The refused rows are 62 digits long,
    /// 64 long but starting with "zz", and empty.
    /// </summary>
    [Theory]
    [InlineData("  000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f ", true)]
    [InlineData("000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F", true)]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e", false)]
    [InlineData("zz0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", false)]
    [InlineData("", false)]
    public void TheKeySettingIsSixtyFourHexDigits(string text, bool accepted)
    {
        Assert.Equal(accepted, RequestSignature.TryParseKey(text, out var key));
        if (accepted) Assert.Equal(BackendTestEnvironment.TestKey, key);
    }

    [Fact]
    public void AKeyFromTheStoredSettingIsUsedAndABadOneIsRefusedWithoutShowingIt()
    {
        using var log = Brinehold.Testing.LogCapture.Start();
        ClientAttestation.UseKey(null);
        // The variable is cleared so that the key can come only from the stored setting.
        Environment.SetEnvironmentVariable(RequestSignature.KeyEnvironmentVariable, null);
        Brinehold.Engine.StoredSettings.SetString(ClientAttestation.SettingKey, "abc123secret");
        Assert.False(ClientAttestation.IsAvailable);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("abc123secret"));

        // Dropping the key again makes the next call look it up afresh, now from the corrected
        // setting.
        ClientAttestation.UseKey(null);
        Brinehold.Engine.StoredSettings.SetString(ClientAttestation.SettingKey, BackendTestEnvironment.TestKeyHex);
        Assert.Equal(BackendTestEnvironment.TestKey, ClientAttestation.GetSecret());
    }
}
