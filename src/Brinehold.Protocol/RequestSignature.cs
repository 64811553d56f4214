using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brinehold.Protocol;

/// <summary>
/// The request signature both sides compute: HMAC-SHA256, keyed with the shared 32-byte key, over six
/// lines joined by "\n": the scheme version, the upper-cased method, the path and query, the
/// timestamp (whole seconds since 1970 UTC), the nonce and the SHA-256 of the body bytes as sent.
/// It only shows that a request came from a build that holds the key and was not altered on the way;
/// it authorises nothing.
/// </summary>
public static class RequestSignature
{
    public const string SchemeVersion = "1";
    public const string VersionHeader = "X-Game-Sig-Version";
    public const string TimestampHeader = "X-Game-Sig-Timestamp";
    public const string NonceHeader = "X-Game-Sig-Nonce";
    public const string SignatureHeader = "X-Game-Signature";
    public const int NonceBytes = 16;
    public const int KeyLength = 32;

    /// <summary>The environment variable that holds the key as 64 hexadecimal digits, for the game and the server alike.</summary>
    public const string KeyEnvironmentVariable = "BRINEHOLD_SIGNING_KEY";

    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string Timestamp(DateTimeOffset utcNow) =>
        ((long)Math.Floor((utcNow.UtcDateTime - Epoch).TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    public static string NewNonce()
    {
        Span<byte> bytes = stackalloc byte[NonceBytes];
        RandomNumberGenerator.Fill(bytes);
        return ToHex(bytes);
    }

    public static string Sha256Hex(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(bytes, hash);
        return ToHex(hash);
    }

    public static string CanonicalText(string? method, string? pathAndQuery, string timestamp, string nonce, string bodyHash) =>
        string.Join('\n', SchemeVersion, (method ?? "").ToUpperInvariant(), pathAndQuery ?? "", timestamp, nonce, bodyHash);

    public static string HmacHex(ReadOnlySpan<byte> key, string canonical)
    {
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(canonical), mac);
        return ToHex(mac);
    }

    /// <summary>Each byte as two lower-case hexadecimal digits.</summary>
    public static string ToHex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>The key of 64 hexadecimal digits (surrounding white space allowed); false for anything else.</summary>
    public static bool TryParseKey(string? hex, out byte[] key)
    {
        key = [];
        var text = hex?.Trim();
        if (text is null || text.Length != KeyLength * 2) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        key = Convert.FromHexString(text);
        return true;
    }
}
