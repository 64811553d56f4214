using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>Computes the four signature headers of a request with the key of <see cref="ClientAttestation"/>.</summary>
public static class RequestSigner
{
    public const string SchemeVersion = RequestSignature.SchemeVersion;
    public const string VersionHeader = RequestSignature.VersionHeader;
    public const string TimestampHeader = RequestSignature.TimestampHeader;
    public const string NonceHeader = RequestSignature.NonceHeader;
    public const string SignatureHeader = RequestSignature.SignatureHeader;
    public const int NonceBytes = RequestSignature.NonceBytes;
    public static readonly DateTime Epoch = RequestSignature.Epoch;
    public static readonly byte[] EmptyBody = [];

    /// <summary>The clock the timestamp is read from; tests put a manual one here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Test seam: the HMAC step, replaced to make it fail.</summary>
    internal static Func<byte[], string, string> Hmac = (key, canonical) => RequestSignature.HmacHex(key, canonical);

    public readonly record struct SignedHeaders(string Version, string Timestamp, string Nonce, string Signature);

    public static SignedHeaders Sign(string? method, string? pathAndQuery, byte[]? body)
    {
        var timestamp = RequestSignature.Timestamp(Clock.GetUtcNow());
        var nonce = RequestSignature.NewNonce();
        var bodyHash = RequestSignature.Sha256Hex(body ?? EmptyBody);
        var canonical = RequestSignature.CanonicalText(method, pathAndQuery, timestamp, nonce, bodyHash);
        return new SignedHeaders(SchemeVersion, timestamp, nonce, ComputeHmacHex(canonical));
    }

    private static string ComputeHmacHex(string canonical)
    {
        var key = ClientAttestation.GetSecret();
        try
        {
            return Hmac(key, canonical);
        }
        finally
        {
            Array.Clear(key);
        }
    }
}
