using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// The request-signing key. It is not part of the program: it comes from the environment variable
/// BRINEHOLD_SIGNING_KEY (64 hexadecimal digits, the game server reads the same variable), else from
/// the stored setting "backend.signing_key". Without one the online features report themselves
/// unavailable. The key is never logged.
/// </summary>
public static class ClientAttestation
{
    public const int SecretLength = RequestSignature.KeyLength;
    public const string SettingKey = "backend.signing_key";

    private static byte[]? s_key;
    private static bool s_resolved;

    /// <summary>Test seam: sees every copy handed out, to check that it was wiped after use.</summary>
    internal static Action<byte[]>? CopyIssued;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Forget();
        CopyIssued = null;
    }

    /// <summary>True when a well-formed key is configured.</summary>
    public static bool IsAvailable => Key() is not null;

    /// <summary>A new 32-byte copy of the key; the caller wipes it after use.</summary>
    /// <exception cref="InvalidOperationException">No key is configured.</exception>
    public static byte[] GetSecret()
    {
        var key = Key() ?? throw new InvalidOperationException("No request-signing key is configured.");
        var copy = key.ToArray();
        CopyIssued?.Invoke(copy);
        return copy;
    }

    /// <summary>Uses <paramref name="key"/> (32 bytes) instead of the configured one; null forgets it and reads the configuration again.</summary>
    public static void UseKey(byte[]? key)
    {
        if (key is not null && key.Length != SecretLength) throw new ArgumentException("The signing key must be 32 bytes.", nameof(key));
        Forget();
        if (key is null) return;
        s_key = key.ToArray();
        s_resolved = true;
    }

    private static void Forget()
    {
        if (s_key is not null) Array.Clear(s_key);
        s_key = null;
        s_resolved = false;
    }

    private static byte[]? Key()
    {
        if (s_resolved) return s_key;
        s_resolved = true;
        s_key = Read(Environment.GetEnvironmentVariable(RequestSignature.KeyEnvironmentVariable), "the environment variable " + RequestSignature.KeyEnvironmentVariable)
                ?? Read(StoredSettings.GetString(SettingKey), "the setting " + SettingKey);
        return s_key;
    }

    private static byte[]? Read(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (RequestSignature.TryParseKey(text, out var key)) return key;
        Log.Warning("[Backend] The request-signing key in " + source + " is not 64 hexadecimal digits; it is ignored.");
        return null;
    }
}
