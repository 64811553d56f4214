using System.Security.Cryptography;
using System.Text;
using Brinehold.Protocol;

namespace Brinehold.Server;

/// <summary>Random tokens and ids, and the hashes they are stored as (the tokens themselves are never stored).</summary>
public static class Secrets
{
    public static string Token(string prefix) => prefix + Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Id(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    public static string Hash(string token) => RequestSignature.Sha256Hex(Encoding.UTF8.GetBytes(token));

    /// <summary>A keyed hash of a short code, so a copy of the database does not give the codes away.</summary>
    public static string CodeHash(byte[] key, string scope, string code) =>
        RequestSignature.HmacHex(key, "code\n" + scope + "\n" + code);

    public static string Digits(int count)
    {
        var text = new StringBuilder(count);
        for (int i = 0; i < count; i++) text.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return text.ToString();
    }

    public static bool SameHash(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
