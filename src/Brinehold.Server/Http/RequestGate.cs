using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Brinehold.Protocol;
using Microsoft.AspNetCore.Http.Features;

namespace Brinehold.Server.Http;

/// <summary>
/// In front of every "/api/v1/" route: reads the body (refusing one over the limit with 413) and checks
/// the request signature — scheme version, a timestamp within the window, the body hash, the HMAC with
/// the configured key, and last a nonce not seen in the window. A refused request reaches no route, so
/// nothing is written for it.
/// </summary>
public sealed class RequestGate(RequestDelegate next, ServerOptions options, NonceCache nonces)
{
    public const string BodyItem = "brinehold.body";

    public async Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.Path.StartsWithSegments(ApiRoutes.Prefix, StringComparison.Ordinal))
        {
            await next(context);
            return;
        }
        var body = await ReadBody(context);
        if (body is null)
        {
            await ApiError.Write(context, StatusCodes.Status413PayloadTooLarge, "BODY_TOO_LARGE", "The body is too large.");
            return;
        }
        var refusal = Check(context, body);
        if (refusal is not null)
        {
            await ApiError.Write(context, StatusCodes.Status401Unauthorized, refusal.Value.Code, refusal.Value.Message);
            return;
        }
        context.Items[BodyItem] = body;
        await next(context);
    }

    private async Task<byte[]?> ReadBody(HttpContext context)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        bool tooLarge = false;
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                // Past the limit the rest is read off and dropped, so the client hears the 413.
                if (buffer.Length + read > options.MaxBodyBytes) tooLarge = true;
                else buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return tooLarge ? null : buffer.ToArray();
    }

    private (string Code, string Message)? Check(HttpContext context, byte[] body)
    {
        var headers = context.Request.Headers;
        string version = headers[RequestSignature.VersionHeader].ToString();
        string timestamp = headers[RequestSignature.TimestampHeader].ToString();
        string nonce = headers[RequestSignature.NonceHeader].ToString();
        string signature = headers[RequestSignature.SignatureHeader].ToString();
        if (version.Length == 0 || timestamp.Length == 0 || nonce.Length == 0 || signature.Length == 0)
            return ("SIGNATURE_MISSING", "The request is not signed.");
        if (version != RequestSignature.SchemeVersion) return ("SIGNATURE_VERSION", "Unknown signature scheme.");
        if (timestamp.Length > 12 || !timestamp.All(char.IsAsciiDigit) || !long.TryParse(timestamp, out var seconds))
            return ("SIGNATURE_INVALID", "The signature timestamp is malformed.");
        long now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        long window = (long)options.SignatureWindow.TotalSeconds;
        if (Math.Abs(now - seconds) > window) return ("SIGNATURE_EXPIRED", "The request is too old or from the future.");
        if (nonce.Length != RequestSignature.NonceBytes * 2 || !nonce.All(char.IsAsciiHexDigitLower))
            return ("SIGNATURE_INVALID", "The signature nonce is malformed.");
        if (signature.Length != 64 || !signature.All(char.IsAsciiHexDigitLower)) return ("SIGNATURE_INVALID", "The signature is malformed.");

        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target) || target[0] != '/') target = context.Request.Path.ToUriComponent() + context.Request.QueryString.ToUriComponent();
        var canonical = RequestSignature.CanonicalText(context.Request.Method, target, timestamp, nonce, RequestSignature.Sha256Hex(body));
        var expected = Encoding.ASCII.GetBytes(RequestSignature.HmacHex(options.SigningKey, canonical));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(signature))) return ("SIGNATURE_INVALID", "The signature does not match.");
        if (!nonces.TryUse(nonce, seconds + window, now)) return ("SIGNATURE_REPLAYED", "This request was already received.");
        return null;
    }
}

/// <summary>Nonces seen within the signature window, each kept until its request could no longer be accepted.</summary>
public sealed class NonceCache
{
    private readonly ConcurrentDictionary<string, long> _seen = new(StringComparer.Ordinal);
    private long _nextPurge;

    /// <summary>False when the nonce was seen before.</summary>
    public bool TryUse(string nonce, long keepUntil, long now)
    {
        if (now >= Interlocked.Read(ref _nextPurge))
        {
            Interlocked.Exchange(ref _nextPurge, now + 30);
            foreach (var (key, until) in _seen)
            {
                if (until < now) _seen.TryRemove(key, out _);
            }
        }
        return _seen.TryAdd(nonce, keepUntil);
    }

    public int Count => _seen.Count;
}
