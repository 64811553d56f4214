/*
 * Exercises SecureLocalStore, which seals text into a JSON envelope of Version, Iv, CipherText and
 * Mac, and DeviceIdentity, which supplies the id its keys depend on. Most tests seal a text,
 * change one input (a byte, the domain, the device id or the pepper) and check whether TryDecrypt
 * still accepts it and what it logs. The store is static, so its key material, pepper and device
 * id source are shared state that a test can change for later calls. Tests that expect a rejection
 * start a LogCapture first, because the warning shows which check refused the envelope.
 */
using System.Text.Json;
using Brinehold.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class SecureLocalStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own environment and Dispose
    /// ends it.
    /// </summary>
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Clone detaches each value from the parsed document, so it can be used after the document is
    /// gone. A repeated property name would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, JsonElement> Fields(string envelope) =>
        JsonDocument.Parse(envelope).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());

    /// <summary>
    /// Rebuilds the envelope with one value replaced and the other raw JSON values, and so their
    /// Mac, left as they were. The new value is inserted as raw JSON, so a string must bring its
    /// own quotes while a number such as 77 goes in bare. A key that isn't present changes nothing.
    /// </summary>
    private static string WithField(string envelope, string key, string rawValue)
    {
        var parts = Fields(envelope).Select(p => $"\"{p.Key}\":{(p.Key == key ? rawValue : p.Value.GetRawText())}");
        return "{" + string.Join(",", parts) + "}";
    }

    [Fact]
    public void EnvelopeHasItsKeysInOrderAndDecrypts()
    {
        var envelope = SecureLocalStore.Encrypt("{\"a\":\"ناوی\"}", SecureLocalStore.SessionDomain);
        Assert.Equal(new[] { "Version", "Iv", "CipherText", "Mac" }, Fields(envelope).Keys);
        Assert.Equal(2, Fields(envelope)["Version"].GetInt32());
        Assert.Equal(16, Convert.FromBase64String(Fields(envelope)["Iv"].GetString()!).Length);
        Assert.Equal(32, Convert.FromBase64String(Fields(envelope)["Mac"].GetString()!).Length);
        // The literal shows that SessionDomain is "session"; changing the constant would make
        // envelopes sealed under the old value unreadable.
        Assert.True(SecureLocalStore.TryDecrypt(envelope, "session", out var plain));
        Assert.Equal("{\"a\":\"ناوی\"}", plain);
    }

    /// <summary>
    /// Text and domain stay the same over 50 calls, so only a new Iv can make the cipher texts
    /// differ. A repeated Iv would reveal that two files hold the same text.
    /// </summary>
    [Fact]
    public void EveryEncryptionDrawsANewIv()
    {
        var envelopes = Enumerable.Range(0, 50).Select(_ => SecureLocalStore.Encrypt("same text", "")).ToArray();
        Assert.Equal(50, envelopes.Select(e => Fields(e)["Iv"].GetString()).Distinct().Count());
        Assert.Equal(50, envelopes.Select(e => Fields(e)["CipherText"].GetString()).Distinct().Count());
        Assert.All(envelopes, e => Assert.True(SecureLocalStore.TryDecrypt(e, "", out var p) && p == "same text"));
    }

    [Theory]
    [InlineData("Iv")]
    [InlineData("CipherText")]
    [InlineData("Mac")]
    public void AChangedByteIsRejectedAsASignatureMismatch(string key)
    {
        var envelope = SecureLocalStore.Encrypt("{\"Oil\":5}", "");
        var bytes = Convert.FromBase64String(Fields(envelope)[key].GetString()!);
        // Flips the lowest bit of the middle byte, index 8 of the 16-byte Iv or 16 of the 32-byte
        // Mac. Length and Base64 form stay valid, so the envelope still parses and only the
        // signature check can refuse it.
        bytes[bytes.Length / 2] ^= 0x01;
        var tampered = WithField(envelope, key, "\"" + Convert.ToBase64String(bytes) + "\"");

        using var log = LogCapture.Start();
        Assert.False(SecureLocalStore.TryDecrypt(tampered, "", out var plain));
        Assert.Null(plain);
        Assert.Contains("Encrypted payload rejected: signature mismatch (domain='').", log.Warnings);
    }

    [Fact]
    public void AnotherDomainOrDeviceCannotReadTheFile()
    {
        var envelope = SecureLocalStore.Encrypt("secret", SecureLocalStore.SessionDomain);
        using var log = LogCapture.Start();
        // The domain is part of what the Mac depends on, so a file copied to another domain fails
        // as a signature mismatch and never reaches decryption.
        Assert.False(SecureLocalStore.TryDecrypt(envelope, SecureLocalStore.GuestDomain, out _));
        Assert.Contains("Encrypted payload rejected: signature mismatch (domain='guest').", log.Warnings);
        Assert.False(SecureLocalStore.TryDecrypt(envelope, SecureLocalStore.GameSaveDomain, out _));

        SecureLocalStore.ResetKeyMaterial("another-device");
        Assert.False(SecureLocalStore.TryDecrypt(envelope, SecureLocalStore.SessionDomain, out _));
        // Going back to the id the envelope was sealed under makes it readable again, so the key
        // can be rebuilt from its inputs and need not be stored.
        SecureLocalStore.ResetKeyMaterial("test-device-0001");
        Assert.True(SecureLocalStore.TryDecrypt(envelope, SecureLocalStore.SessionDomain, out _));
    }

    [Fact]
    public void ThePepperIsPartOfTheKeyAndOnlyTakesTheRightShape()
    {
        var envelope = SecureLocalStore.Encrypt("x", "");
        using var log = LogCapture.Start();
        Assert.False(SecureLocalStore.SetPepper("too short"));
        // This value has 28 characters, as many as the accepted one below, but most are not ASCII,
        // so a character count alone is not enough to pass.
        Assert.False(SecureLocalStore.SetPepper("ناوی-ناوی-ناوی-ناوی-ناوی-ناو"));
        // A refused pepper must not be repeated in the log, and the next check shows that it
        // leaves the current key in place.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("too short"));
        Assert.True(SecureLocalStore.TryDecrypt(envelope, "", out _));

        Assert.True(SecureLocalStore.SetPepper("0123456789abcdefghijklmnopqr"));
        // An accepted pepper takes effect at once, so envelopes sealed under the previous one stop
        // being readable.
        Assert.False(SecureLocalStore.TryDecrypt(envelope, "", out _));
    }

    /// <summary>
    /// A well-formed setting replaces the default pepper, so the envelope sealed beforehand no
    /// longer reads. A malformed one is ignored and the default still reads it.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdefghijklmnopqr", false)]
    [InlineData("too short", true)]
    public void ThePepperSettingIsReadBeforeTheFirstKey(string setting, bool defaultStillReads)
    {
        // Sealed before the variable changes, so that it depends on the pepper in force until
        // then.
        var withDefault = SecureLocalStore.Encrypt("x", "");
        var previous = Environment.GetEnvironmentVariable(SecureLocalStore.PepperEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(SecureLocalStore.PepperEnvironmentVariable, setting);
            // Makes the store give up the pepper it holds, so that the next key takes the setting
            // into account. Without this call the key already used above would hide the new value.
            SecureLocalStore.RestoreDefaultPepper();
            using var log = LogCapture.Start();
            Assert.Equal(defaultStillReads, SecureLocalStore.TryDecrypt(withDefault, "", out _));
            Assert.DoesNotContain(log.Warnings, w => w.Contains(setting));
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value must return even
            // when an assertion fails. It is put back before the store is reset, or the reset
            // could pick up the test's setting.
            Environment.SetEnvironmentVariable(SecureLocalStore.PepperEnvironmentVariable, previous);
            SecureLocalStore.RestoreDefaultPepper();
        }
    }

    [Fact]
    public void AnyEnvelopeVersionIsAcceptedWhenTheMacIsValid()
    {
        // The Mac is kept from the version 2 envelope and still matches, so Version is neither
        // signed nor compared on reading. The Iv, by contrast, is covered by the Mac.
        var envelope = WithField(SecureLocalStore.Encrypt("x", ""), "Version", "77");
        Assert.True(SecureLocalStore.TryDecrypt(envelope, "", out var plain));
        Assert.Equal("x", plain);
    }

    /// <summary>
    /// Inputs that fail before any signature is compared: no JSON, JSON that is not an object,
    /// absent fields, an empty Mac, text that is not Base64, and a number where a string belongs.
    /// They count as unreadable, not as tampered, hence no warning.
    /// </summary>
    public static TheoryData<string> SilentRejects() => new()
    {
        "",
        "not json",
        "[1,2]",
        "{\"Version\":2}",
        "{\"Version\":2,\"Iv\":\"AAAA\",\"CipherText\":\"AAAA\",\"Mac\":\"\"}",
        "{\"Version\":2,\"Iv\":\"***\",\"CipherText\":\"AAAA\",\"Mac\":\"AAAA\"}",
        "{\"Version\":2,\"Iv\":1,\"CipherText\":\"AAAA\",\"Mac\":\"AAAA\"}",
    };

    [Theory]
    [MemberData(nameof(SilentRejects))]
    public void BrokenEnvelopesAreRejectedWithoutAWarning(string raw)
    {
        using var log = LogCapture.Start();
        Assert.False(SecureLocalStore.TryDecrypt(raw, "", out var plain));
        Assert.Null(plain);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(8, 16)]
    [InlineData(16, 16)]
    [InlineData(16, 5)]
    public void AnAuthenticButUndecryptablePayloadIsRejectedAsDecryptFailure(int ivLength, int cipherLength)
    {
        // SealRaw signs the given bytes without encrypting them, so the Mac is valid and the
        // failure must come from decryption. An Iv of 8 bytes has the wrong length, 5 bytes of
        // cipher text do not fill a 16-byte block, and in the 16/16 case the sizes fit but the
        // filler was never produced by encryption.
        var envelope = SecureLocalStore.SealRaw(new byte[ivLength], Enumerable.Repeat((byte)0x5A, cipherLength).ToArray(), "cloud_save");
        using var log = LogCapture.Start();
        Assert.False(SecureLocalStore.TryDecrypt(envelope, "cloud_save", out var plain));
        Assert.Null(plain);
        Assert.Contains("Encrypted payload rejected: decrypt failed (domain='cloud_save').", log.Warnings);
    }

    /// <summary>
    /// A sealed empty text is authentic yet still reported as false with null, so a caller that
    /// gets true has text to work with.
    /// </summary>
    [Fact]
    public void AnEmptyPlainTextIsNotAResult()
    {
        Assert.False(SecureLocalStore.TryDecrypt(SecureLocalStore.Encrypt("", ""), "", out var plain));
        Assert.Null(plain);
    }

    [Theory]
    [InlineData(new byte[] { }, new byte[] { }, true)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2 }, true)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 3 }, false)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 3 }, false)]
    public void FixedTimeEquals(byte[] a, byte[] b, bool equal) => Assert.Equal(equal, SecureLocalStore.FixedTimeEquals(a, b));

    /// <summary>
    /// Null is unequal even to an empty array, although two empty arrays are equal.
    /// </summary>
    [Fact]
    public void FixedTimeEqualsRefusesNull() => Assert.False(SecureLocalStore.FixedTimeEquals(null, []));

    [Fact]
    public void EncryptedFilesRoundTripAndMissingFilesAreQuiet()
    {
        var path = Path.Combine(_env.Folder, "state.json");
        using var log = LogCapture.Start();
        // Nothing has been written yet, and an absent file is a normal first start: the read
        // returns false, and the empty warning list below covers this call too.
        Assert.False(SecureLocalStore.TryReadEncrypted(path, "guest", out _));
        Assert.True(SecureLocalStore.TryWriteEncrypted(path, "hello", "guest"));
        Assert.True(SecureLocalStore.TryReadEncrypted(path, "guest", out var plain));
        Assert.Equal("hello", plain);
        // A finished write leaves no temporary file beside the target.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(log.Warnings);

        // Imitates a temporary file left by an interrupted write; deleting the state must remove
        // it as well, or old content would stay on disk.
        File.WriteAllText(path + ".tmp", "left over");
        SecureLocalStore.DeleteQuietly(path);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        var path = Path.Combine(_env.Folder, "bom.json");
        // UTF8Encoding(true) makes WriteAllText put a byte order mark before the JSON, which the
        // reader has to tolerate.
        File.WriteAllText(path, SecureLocalStore.Encrypt("hi", ""), new System.Text.UTF8Encoding(true));
        Assert.True(SecureLocalStore.TryReadEncrypted(path, "", out var plain));
        Assert.Equal("hi", plain);
    }

    [Fact]
    public void AFailedWriteIsLoggedWithTheFileName()
    {
        // The parent folder does not exist and is not created, so the write fails. The warning
        // begins with the bare file name, not the full path.
        var path = Path.Combine(_env.Folder, "missing-folder", "x.json");
        using var log = LogCapture.Start();
        Assert.False(SecureLocalStore.TryWriteEncrypted(path, "x", ""));
        Assert.Contains(log.Warnings, w => w.StartsWith("Encrypted write failed (x.json): ", StringComparison.Ordinal));
    }

    [Fact]
    public void DeviceIdComesFromTheMachineIdElseAKeptGeneratedOne()
    {
        var machineId = Path.Combine(_env.Folder, "machine-id");
        var config = Path.Combine(_env.Folder, "config", "Brinehold");
        // The padding shows that the id is trimmed. With a usable machine id nothing is generated,
        // so the config folder is not even created.
        File.WriteAllText(machineId, "  abc123\n");
        Assert.Equal("abc123", DeviceIdentity.GetDeviceId(machineId, config));
        Assert.False(Directory.Exists(config));

        var generated = DeviceIdentity.GetDeviceId(Path.Combine(_env.Folder, "absent"), config);
        Assert.Matches("^[0-9a-f]{32}$", generated);
        // A null machine id path falls back like an absent file, and the same id comes back
        // because the first call kept it in the config folder. A new id on each call would change
        // the keys and make earlier saves unreadable.
        Assert.Equal(generated, DeviceIdentity.GetDeviceId(null, config));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere only the owner may read the
        // id file or enter its folder.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(config, "device-id")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(config));
        }
    }

    [Fact]
    public void AKeptDeviceIdThatCannotBeReadIsNeitherReplacedNorGuessed()
    {
        var config = Path.Combine(_env.Folder, "config", "Brinehold");
        var idFile = Path.Combine(config, "device-id");
        // A directory in the id file's place makes it exist but fail to read, on any platform and
        // without changing permissions.
        Directory.CreateDirectory(idFile);
        _env.Engine.ExpectError(@"^\[Save\] The device id file cannot be read");

        Assert.Throws<DeviceIdUnreadableException>(() => DeviceIdentity.GetDeviceId(null, config));
        Assert.True(Directory.Exists(idFile));
        // The store turns the exception from its id source into "no keys": reads and writes return
        // false and no file appears. Falling back to a new id instead would seal data under a key
        // that the kept id could not reproduce.
        SecureLocalStore.UseDeviceIdSource(() => DeviceIdentity.GetDeviceId(null, config));
        Assert.False(SecureLocalStore.KeysAvailable());
        Assert.False(SecureLocalStore.TryDecrypt("{\"Version\":2,\"Iv\":\"AA==\",\"CipherText\":\"AA==\",\"Mac\":\"AA==\"}", "", out _));
        Assert.False(SecureLocalStore.TryWriteEncrypted(Path.Combine(_env.Folder, "x.json"), "x", ""));
        Assert.False(File.Exists(Path.Combine(_env.Folder, "x.json")));
    }
}
