using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Brinehold.Core;

/// <summary>
/// Encrypted, authenticated JSON envelope files (AES-256-CBC with PKCS#7, then HMAC-SHA256 over
/// IV ‖ ciphertext). Keys come from the device, the application and a built-in pepper, and are
/// separated per domain, so a file from another device, application or domain counts as missing.
/// Main thread only, except <see cref="Seal"/>, which the save writer's thread calls with keys taken
/// on the main thread.
/// </summary>
public static partial class SecureLocalStore
{
    public const string GameSaveDomain = "";
    public const string SessionDomain = "session";
    public const string GuestDomain = "guest";
    public const string CloudSaveDomain = "cloud_save";

    /// <summary>Length in ASCII characters of the pepper.</summary>
    public const int PepperLength = 28;

    /// <summary>Environment setting that replaces the built-in pepper (28 printable ASCII characters).</summary>
    public const string PepperEnvironmentVariable = "BRINEHOLD_SAVE_PEPPER";

    /// <summary>The largest file that a read accepts; anything larger is not ours.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    // Changing any of these makes every installed file unreadable.
    private const string DefaultPepper = "bH7q-Rk2@Tz9!wLm4#Vc8$Yp3&Nd";
    private const char IdentitySeparator = '\u001F';
    private const char DomainSeparator = '/';
    private const string EncryptionUsage = "brinehold.enc.v2";
    private const string MacUsage = "brinehold.mac.v2";
    private const int IvLength = 16;

    private static byte[] s_pepper = Encoding.ASCII.GetBytes(DefaultPepper);
    private static bool s_pepperSettingRead;
    private static byte[]? _keyMaterial;
    private static Func<string> s_deviceId = DeviceIdentity.GetDeviceId;

    /// <summary>
    /// Replaces the built-in pepper: exactly 28 printable ASCII characters, else it is refused with a
    /// warning (the value itself is never logged). It must stay the same for the life of the files.
    /// </summary>
    public static bool SetPepper(string? pepper)
    {
        if (pepper is null || pepper.Length != PepperLength || pepper.Any(c => c < 0x21 || c > 0x7E))
        {
            Log.Warning("[Save] Pepper refused: it must be 28 printable ASCII characters.");
            return false;
        }
        s_pepper = Encoding.ASCII.GetBytes(pepper);
        s_pepperSettingRead = true;
        _keyMaterial = null;
        return true;
    }

    /// <summary>Test seam: forgets the key material and optionally pretends to be another device.</summary>
    internal static void ResetKeyMaterial(string? deviceId = null)
    {
        _keyMaterial = null;
        s_deviceId = deviceId is null ? DeviceIdentity.GetDeviceId : () => deviceId;
    }

    /// <summary>Test seam: forgets the key material and takes the device id from <paramref name="deviceId"/>.</summary>
    internal static void UseDeviceIdSource(Func<string> deviceId)
    {
        _keyMaterial = null;
        s_deviceId = deviceId;
    }

    /// <summary>
    /// Whether this device's keys can be made now; false when its id cannot be read (that failure is
    /// logged where it happens). Files written or read meanwhile would use no key or a wrong one.
    /// </summary>
    public static bool KeysAvailable()
    {
        try
        {
            KeyMaterial();
            return true;
        }
        catch (DeviceIdUnreadableException)
        {
            return false;
        }
    }

    internal static void RestoreDefaultPepper()
    {
        s_pepper = Encoding.ASCII.GetBytes(DefaultPepper);
        s_pepperSettingRead = false;
        _keyMaterial = null;
    }

    /// <summary>The pepper setting is read once, before the first key is made; a bad one keeps the default.</summary>
    private static void ReadPepperSetting()
    {
        if (s_pepperSettingRead) return;
        s_pepperSettingRead = true;
        var value = Environment.GetEnvironmentVariable(PepperEnvironmentVariable);
        if (!string.IsNullOrEmpty(value)) SetPepper(value);
    }

    private static byte[] KeyMaterial()
    {
        if (_keyMaterial is not null) return _keyMaterial;
        ReadPepperSetting();
        var identity = string.Join(IdentitySeparator, Application.Identifier, s_deviceId(), Application.CompanyName, Application.ProductName);
        var identityBytes = Encoding.UTF8.GetBytes(identity);
        var input = new byte[identityBytes.Length + s_pepper.Length];
        identityBytes.CopyTo(input, 0);
        s_pepper.CopyTo(input, identityBytes.Length);
        _keyMaterial = SHA256.HashData(input);
        return _keyMaterial;
    }

    private static byte[] DeriveKey(string? domain, string usage)
    {
        var label = string.IsNullOrEmpty(domain) ? usage : domain + DomainSeparator + usage;
        return HMACSHA256.HashData(KeyMaterial(), Encoding.UTF8.GetBytes(label));
    }

    /// <summary>
    /// The two keys of the save files under this device's current key material. A write handed to
    /// another thread carries them along, so it is sealed with the keys of the moment it was made.
    /// </summary>
    /// <exception cref="DeviceIdUnreadableException">This device's id cannot be read, so there is no key.</exception>
    internal static SealKeys GameSaveKeys()
    {
        var material = KeyMaterial();
        var cached = s_gameSaveKeys;
        if (cached is not null && ReferenceEquals(cached.Material, material)) return cached;
        cached = new SealKeys(material, DeriveKey(GameSaveDomain, EncryptionUsage), DeriveKey(GameSaveDomain, MacUsage));
        s_gameSaveKeys = cached;
        return cached;
    }

    private static SealKeys? s_gameSaveKeys;

    /// <summary>The encryption and MAC keys of one domain, derived from one key material.</summary>
    internal sealed record SealKeys(byte[] Material, byte[] Encryption, byte[] Mac);

    /// <summary>The envelope JSON of UTF-8 <paramref name="plainUtf8"/> sealed with <paramref name="keys"/>; safe on any thread.</summary>
    internal static string Seal(ReadOnlySpan<byte> plainUtf8, SealKeys keys)
    {
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        byte[] cipher;
        using (var aes = Aes.Create())
        {
            aes.Key = keys.Encryption;
            cipher = aes.EncryptCbc(plainUtf8, iv, PaddingMode.PKCS7);
        }
        return Envelope.Write(Envelope.FormatVersion, iv, cipher, ComputeMac(keys.Mac, iv, cipher));
    }

    /// <summary>The envelope JSON of <paramref name="plainText"/> for <paramref name="domain"/>.</summary>
    /// <exception cref="ArgumentNullException">No text was given.</exception>
    /// <exception cref="DeviceIdUnreadableException">This device's id cannot be read, so there is no key.</exception>
    public static string Encrypt(string plainText, string? domain)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        var encKey = DeriveKey(domain, EncryptionUsage);
        var macKey = DeriveKey(domain, MacUsage);
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        byte[] cipher;
        using (var aes = Aes.Create())
        {
            aes.Key = encKey;
            cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
        }
        var mac = ComputeMac(macKey, iv, cipher);
        return Envelope.Write(Envelope.FormatVersion, iv, cipher, mac);
    }

    /// <summary>Test seam: an envelope with a valid MAC around arbitrary bytes.</summary>
    internal static string SealRaw(byte[] iv, byte[] cipher, string? domain) =>
        Envelope.Write(Envelope.FormatVersion, iv, cipher, ComputeMac(DeriveKey(domain, MacUsage), iv, cipher));

    private static byte[] ComputeMac(byte[] macKey, byte[] iv, byte[] cipher)
    {
        using var hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, macKey);
        hmac.AppendData(iv);
        hmac.AppendData(cipher);
        return hmac.GetHashAndReset();
    }

    /// <summary>Authenticates, then decrypts an envelope; false for anything that is not a valid one of this domain.</summary>
    public static bool TryDecrypt(string? raw, string? domain, out string? plainText)
    {
        plainText = null;
        if (string.IsNullOrEmpty(raw)) return false;
        if (!Envelope.TryParse(raw, out var envelope)) return false;
        if (string.IsNullOrEmpty(envelope.Iv) || string.IsNullOrEmpty(envelope.CipherText) || string.IsNullOrEmpty(envelope.Mac)) return false;
        byte[] iv, cipher, mac;
        try
        {
            iv = Convert.FromBase64String(envelope.Iv);
            cipher = Convert.FromBase64String(envelope.CipherText);
            mac = Convert.FromBase64String(envelope.Mac);
        }
        catch (FormatException)
        {
            return false;
        }

        byte[] expected;
        try { expected = ComputeMac(DeriveKey(domain, MacUsage), iv, cipher); }
        catch (DeviceIdUnreadableException) { return false; }
        if (!FixedTimeEquals(expected, mac))
        {
            Log.Warning("Encrypted payload rejected: signature mismatch (domain='" + domain + "').");
            return false;
        }

        string text;
        try
        {
            using var aes = Aes.Create();
            aes.Key = DeriveKey(domain, EncryptionUsage);
            var plain = aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Warning("Encrypted payload rejected: decrypt failed (domain='" + domain + "').");
            return false;
        }
        if (text.Length == 0) return false;
        plainText = text;
        return true;
    }

    /// <summary>Writes through "path.tmp", flushed to disk, then renamed over <paramref name="path"/>.</summary>
    public static void WriteAllTextAtomic(string path, string contents) => SecureFiles.WriteAllTextAtomic(path, contents);

    public static bool TryWriteEncrypted(string path, string plainText, string? domain)
    {
        try
        {
            WriteAllTextAtomic(path, Encrypt(plainText, domain));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Encrypted write failed (" + Path.GetFileName(path) + "): " + e.Message);
            return false;
        }
    }

    public static bool TryReadEncrypted(string path, string? domain, out string? plainText)
    {
        plainText = null;
        string raw;
        try
        {
            if (!File.Exists(path)) return false;
            raw = ReadEnvelopeText(path);
        }
        catch (Exception e)
        {
            Log.Warning("Encrypted read failed (" + Path.GetFileName(path) + "): " + e.Message);
            return false;
        }
        return TryDecrypt(raw, domain, out plainText);
    }

    /// <summary>
    /// Reads a file as UTF-8 (an optional byte-order mark is dropped). Only a regular file is read, and
    /// never more than the limit plus one byte, so a FIFO, a device or a directory in its place is simply
    /// unreadable.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is too large to be an envelope.</exception>
    internal static string ReadEnvelopeText(string path)
    {
        if (!BoundedFileReader.TryReadAllBytes(path, MaxFileBytes, out var bytes, out var error))
            throw new IOException(error);
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8ByteOrderMark)) text = text[Utf8ByteOrderMark.Length..];
        return new UTF8Encoding(false).GetString(text);
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
        }
        catch (Exception e)
        {
            Log.Warning("Delete failed (" + Path.GetFileName(path) + "): " + e.Message);
        }
    }

    /// <summary>Compares every byte, without stopping early; false for null or unequal lengths.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.NoOptimization)]
    public static bool FixedTimeEquals(byte[]? a, byte[]? b)
    {
        if (a is null || b is null || a.Length != b.Length) return false;
        int diff = 0;
        for (int i = 0; i < a.Length; i++) diff |= a[i] ^ b[i];
        return diff == 0;
    }
}
