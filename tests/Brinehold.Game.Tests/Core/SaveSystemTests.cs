/*
 * Checks loading and saving of the game record through SaveSystem, using real encrypted files in a
 * temporary folder. Tests usually plant a main and a backup file, call LoadOrCreate or Save, then
 * compare the returned record, the bytes on disk, the warnings and the number of Saved
 * announcements. Loading prefers the main file, falls back to the backup, and ends with a fresh
 * record when neither can be used. Folder, clock and key material are static state set up by
 * SaveTestEnvironment, so a file must be written under the key that its test expects to read it
 * with.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class SaveSystemTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    /// <summary>
    /// Counts Saved announcements for this test; zero after a load shows that the load did not
    /// announce a write.
    /// </summary>
    private int _savedCount;

    public SaveSystemTests()
    {
        // Writes of an earlier test that finished after its last frame are announced before this test counts.
        SaveSession.Shared.DispatchWrites();
        SaveSystem.Saved += () => _savedCount++;
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Builds a valid record, encrypts it with the current key material and returns the text as
    /// stored. The oil amount works as a marker: tests give main and backup different amounts to
    /// see which one was loaded.
    /// </summary>
    private string WriteGoodSave(string path, int oil)
    {
        var s = SaveSystem.CreateNew();
        s.Oil = oil;
        s.EnsureValidShape();
        SaveTestEnvironment.WriteEncrypted(path, s.ToJson());
        return File.ReadAllText(path);
    }

    private static string FlipOneMacByte(string envelope)
    {
        var parsed = System.Text.Json.JsonDocument.Parse(envelope).RootElement;
        var mac = Convert.FromBase64String(parsed.GetProperty("Mac").GetString()!);
        // Flipping the top bit of the sixth byte keeps the signature's length and its Base64 form
        // valid, so the file still parses and is rejected for the mismatch alone.
        mac[5] ^= 0x80;
        return envelope.Replace(parsed.GetProperty("Mac").GetString()!, Convert.ToBase64String(mac));
    }

    /// <summary>
    /// Null stands for a missing file, so a comparison before and after also notices a file that
    /// was created or deleted.
    /// </summary>
    private static byte[]? BytesOf(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    [Fact]
    public void FirstLaunchCreatesAndWritesBothFiles()
    {
        var s = SaveSystem.LoadOrCreate();
        // A fresh record starts with 250 oil; other tests use that number to recognise that
        // neither file was loaded.
        Assert.Equal(250, s.Oil);
        Assert.True(File.Exists(_env.MainPath));
        Assert.Equal(File.ReadAllText(_env.MainPath), File.ReadAllText(_env.BackupPath));
        // Writing main and backup counts as one save, so Saved is raised once and not once per
        // file.
        Assert.Equal(1, _savedCount);
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var back));
        Assert.Equal(s.PlayerName, back!.PlayerName);
    }

    [Fact]
    public void AGoodMainFileIsLoadedAndNotRewritten()
    {
        WriteGoodSave(_env.MainPath, 111);
        WriteGoodSave(_env.BackupPath, 222);
        var main = BytesOf(_env.MainPath);
        // The later clock shows that a load stamps the record in memory with the current time,
        // while the unchanged bytes show that the stamp alone causes no write.
        _env.Now = _env.Now.AddHours(5);

        var s = SaveSystem.LoadOrCreate();
        Assert.Equal(111, s.Oil);
        Assert.Equal(_env.Now.Ticks, s.LastUtcTicks);
        Assert.Equal(main, BytesOf(_env.MainPath));
        Assert.Equal(0, _savedCount);
    }

    [Fact]
    public void ATamperedMainFallsBackToTheBackupAndRewritesBoth()
    {
        var main = WriteGoodSave(_env.MainPath, 111);
        WriteGoodSave(_env.BackupPath, 222);
        // Only the main is damaged. The backup's 222 must come back and then be written over both
        // files, which is the one announced save.
        File.WriteAllText(_env.MainPath, FlipOneMacByte(main));

        using var log = LogCapture.Start();
        var s = SaveSystem.LoadOrCreate();
        Assert.Equal(222, s.Oil);
        Assert.Contains(log.Warnings, w => w.StartsWith("Encrypted payload rejected: signature mismatch", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllText(_env.MainPath), File.ReadAllText(_env.BackupPath));
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var rewritten));
        Assert.Equal(222, rewritten!.Oil);
        Assert.Equal(1, _savedCount);
    }

    [Fact]
    public void AMissingMainWithAGoodBackupLoadsTheBackupAndRestoresTheMain()
    {
        WriteGoodSave(_env.BackupPath, 333);
        var s = SaveSystem.LoadOrCreate();
        Assert.Equal(333, s.Oil);
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var main));
        Assert.Equal(333, main!.Oil);
    }

    public static TheoryData<string, bool> BadContents()
    {
        // Seven kinds, each with and without a good backup, give 14 cases. "missing" is listed
        // apart because it has no content for BadContent to make.
        var data = new TheoryData<string, bool> { { "missing", false }, { "missing", true } };
        foreach (var kind in new[] { "truncated", "random", "non-json", "array-json", "foreign", "empty" })
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    private string BadContent(string kind)
    {
        switch (kind)
        {
            case "truncated":
                // The scratch file only serves to obtain a genuine envelope, half of which is then
                // returned; it is neither the main nor the backup.
                var good = WriteGoodSave(Path.Combine(_env.Folder, "scratch"), 1);
                return good[..(good.Length / 2)];
            case "random":
                // The fixed seed repeats the same 600 bytes on each run of a given runtime, and
                // Latin-1 maps each byte to one character, so none is lost in the string.
                var random = new Random(7);
                var bytes = new byte[600];
                random.NextBytes(bytes);
                return System.Text.Encoding.Latin1.GetString(bytes);
            case "non-json": return SecureLocalStore.Encrypt("this is not json", "");
            case "array-json": return SecureLocalStore.Encrypt("[1,2,3]", "");
            // A well-formed record encrypted for the "session" domain: the JSON would parse, so
            // the refusal has to come from the domain it was encrypted for.
            case "foreign": return SecureLocalStore.Encrypt("{\"Oil\":9}", "session");
            default: return "";
        }
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void BadMainLoadsTheBackupOrAFreshRecordAndNeverThrows(string kind, bool goodBackup)
    {
        if (kind != "missing") File.WriteAllText(_env.MainPath, BadContent(kind));
        // Without a good backup both files get the same kind of damage, except for "missing",
        // where neither file exists.
        if (goodBackup) WriteGoodSave(_env.BackupPath, 444);
        else if (kind != "missing") File.WriteAllText(_env.BackupPath, BadContent(kind));
        var mainBefore = BytesOf(_env.MainPath);
        var backupBefore = BytesOf(_env.BackupPath);

        var s = SaveSystem.LoadOrCreate();

        if (goodBackup)
        {
            Assert.Equal(444, s.Oil);
            // Serving from the backup also repairs the main with the identical bytes.
            Assert.Equal(File.ReadAllBytes(_env.BackupPath), File.ReadAllBytes(_env.MainPath));
        }
        else
        {
            Assert.Equal(250, s.Oil);
            // With both files missing the load is a first launch, which does write, so the checks
            // for untouched files apply to damaged ones only.
            if (kind != "missing")
            {
                // Unreadable files are left alone until the next real flush replaces them.
                Assert.Equal(mainBefore, BytesOf(_env.MainPath));
                Assert.Equal(backupBefore, BytesOf(_env.BackupPath));
                Assert.Equal(0, _savedCount);
            }
        }
        Assert.Equal(31, s.Version);
    }

    [Fact]
    public void HugeNumbersInAnAuthenticFileLeaveTheirDefaults()
    {
        // The file is correctly encrypted, so it is the numbers that are refused: 1e999 is beyond
        // a double, 1e300 beyond a float, and 99999999999 beyond an int. Each such field keeps its
        // default, such as Oil 250 and Version 31, while MenuOpenCount 7 still loads, so one bad
        // number does not cost the whole record.
        SaveTestEnvironment.WriteEncrypted(_env.MainPath, "{\"Oil\":1e999,\"Gold\":-1e999,\"PlayerXp\":123456789012345,\"BestDamageDealt\":1e300,\"Version\":99999999999,\"MenuOpenCount\":7}");
        var s = SaveSystem.LoadOrCreate();
        Assert.Equal((250, 0, 0, 0f, 31, 7), (s.Oil, s.Gold, s.PlayerXp, s.BestDamageDealt, s.Version, s.MenuOpenCount));
    }

    [Fact]
    public void AForeignBackupIsNotOverwrittenByAFreshRecordBeforeTheNextFlush()
    {
        // The backup is written under another device's key and the key is then switched back,
        // leaving an intact file that this device cannot open.
        SecureLocalStore.ResetKeyMaterial("the-old-phone");
        WriteGoodSave(_env.BackupPath, 555);
        SecureLocalStore.ResetKeyMaterial("test-device-0001");
        var backup = BytesOf(_env.BackupPath);

        var s = SaveSystem.LoadOrCreate();
        Assert.Equal(250, s.Oil);
        // The fresh record stays in memory. Writing it at load would have replaced a backup that
        // its own device could still read; the explicit Save below does replace it.
        Assert.False(File.Exists(_env.MainPath));
        Assert.Equal(backup, BytesOf(_env.BackupPath));

        Assert.True(SaveSystem.Save(s));
        Assert.NotEqual(backup, BytesOf(_env.BackupPath));
    }

    [Theory]
    [InlineData("oversized")]
    [InlineData("unreadable")]
    public void AnIoErrorOnTheMainIsLoggedAndTheBackupStillServes(string failure)
    {
        WriteGoodSave(_env.MainPath, 1);
        WriteGoodSave(_env.BackupPath, 666);
        if (failure == "oversized")
        {
            using var f = new FileStream(_env.MainPath, FileMode.Open);
            // One byte over the size limit is enough for the read to be refused. The stream closes
            // at the end of this block, before the load opens the file.
            f.SetLength(SecureLocalStore.MaxFileBytes + 1);
        }
        else
        {
            // Unix permission bits do not exist on Windows, so the "unreadable" case ends here on
            // that platform.
            if (OperatingSystem.IsWindows()) return;
            File.SetUnixFileMode(_env.MainPath, UnixFileMode.None);
            try { File.ReadAllBytes(_env.MainPath); return; } // running as root: no I/O error to provoke
            catch (UnauthorizedAccessException) { }
        }

        using var log = LogCapture.Start();
        var s = SaveSystem.LoadOrCreate();
        Assert.Contains(log.Warnings, w => w.StartsWith("Save load failed: ", StringComparison.Ordinal));
        Assert.Equal(666, s.Oil);
    }

    [Fact]
    public void AnIoErrorOnBothFilesGivesAFreshRecordWithoutWriting()
    {
        foreach (var path in new[] { _env.MainPath, _env.BackupPath })
        {
            WriteGoodSave(path, 7);
            using var f = new FileStream(path, FileMode.Open);
            // Growing both files past the limit leaves neither usable; the unchanged length
            // checked below shows that the main was not rewritten.
            f.SetLength(SecureLocalStore.MaxFileBytes + 1);
        }
        using var log = LogCapture.Start();
        var s = SaveSystem.LoadOrCreate();
        Assert.Equal(250, s.Oil);
        Assert.Equal(SecureLocalStore.MaxFileBytes + 1, new FileInfo(_env.MainPath).Length);
        Assert.Equal(0, _savedCount);
    }

    [Fact]
    public void SaveWritesOwnerOnlyFilesThroughATemporaryFile()
    {
        File.WriteAllText(_env.MainPath + ".tmp", "stale");
        // The leftover temporary file is readable and writable by everyone (octal 666). The saved
        // files must still end up owner-only, so neither the old content nor its mode may carry
        // over.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_env.MainPath + ".tmp", (UnixFileMode)0b110_110_110);
        var s = SaveSystem.CreateNew();
        _env.Now = _env.Now.AddMinutes(3);
        Assert.True(SaveSystem.Save(s));

        // Save stamps the time on the record passed in, so the caller's object changes as well as
        // the files.
        Assert.Equal(_env.Now.Ticks, s.LastUtcTicks);
        Assert.False(File.Exists(_env.MainPath + ".tmp"));
        Assert.False(File.Exists(_env.BackupPath + ".tmp"));
        Assert.Equal(File.ReadAllText(_env.MainPath), File.ReadAllText(_env.BackupPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_env.MainPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_env.BackupPath));
        }
    }

    [Fact]
    public void ANewDataFolderIsCreatedOwnerOnly()
    {
        // This folder does not exist yet, so the save has to create it. The owner's execute bit is
        // part of the expected mode because a Unix directory cannot be entered without it.
        var folder = Path.Combine(_env.Folder, "fresh");
        DataFolder.Override(folder);
        Assert.True(SaveSystem.Save(SaveSystem.CreateNew()));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndReportsNoSuccess()
    {
        // A file in the place of the parent folder makes creating "saves" fail. Save then answers
        // false with a warning instead of throwing, and raises no Saved.
        var blocker = Path.Combine(_env.Folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = LogCapture.Start().ExpectError(@"^\[DataFolder\] Cannot create ");
        DataFolder.Override(Path.Combine(blocker, "saves"));
        Assert.False(SaveSystem.Save(SaveSystem.CreateNew()));
        Assert.Contains(log.Warnings, w => w.StartsWith("Save write failed: ", StringComparison.Ordinal));
        Assert.Equal(0, _savedCount);
        // A null record is also answered with false, not with an exception.
        Assert.False(SaveSystem.Save(null));
    }

    [Fact]
    public void BackupCopyTakesOnlyAPlainFileName()
    {
        // Nothing has been saved yet, so there is nothing to copy: the call returns quietly and
        // creates no file.
        SaveSystem.BackupCurrentFileAs("brinehold_save.prev.json");
        Assert.False(File.Exists(Path.Combine(_env.Folder, "brinehold_save.prev.json")));

        SaveSystem.Save(SaveSystem.CreateNew());
        SaveSystem.BackupCurrentFileAs("brinehold_save.prev.json");
        Assert.Equal(File.ReadAllBytes(_env.MainPath), File.ReadAllBytes(Path.Combine(_env.Folder, "brinehold_save.prev.json")));

        using var log = LogCapture.Start();
        // The name would resolve to the parent of the data folder. It is refused with a warning,
        // and the caller sees no exception.
        SaveSystem.BackupCurrentFileAs("../escape.json");
        Assert.False(File.Exists(Path.Combine(_env.Folder, "..", "escape.json")));
        Assert.Contains(log.Warnings, w => w.StartsWith("Save backup copy failed: ", StringComparison.Ordinal));
    }

    // A directory in the file's place fails to read even for root, like a file without read permission;
    // an empty, blank or overlong file reads but holds no id, and a new one over it would lock out the old files just as surely.
    [Theory]
    [InlineData("directory")]
    [InlineData("empty")]
    [InlineData("blank")]
    [InlineData("overlong")]
    public void AnUnreadableDeviceIdLeavesBothFilesAloneAndRefusesEveryFlush(string damage)
    {
        var config = Path.Combine(_env.Folder, "config");
        Directory.CreateDirectory(config);
        var idFile = Path.Combine(config, "device-id");
        File.WriteAllText(idFile, "kept-device-id");
        // The id source is set anew after each change of the id file: here for the good id that
        // keys both saves, later for the damaged one, and last for the restored one.
        SecureLocalStore.UseDeviceIdSource(() => DeviceIdentity.GetDeviceId(null, config));
        WriteGoodSave(_env.MainPath, 111);
        WriteGoodSave(_env.BackupPath, 111);
        var main = BytesOf(_env.MainPath);
        var backup = BytesOf(_env.BackupPath);

        File.Delete(idFile);
        switch (damage)
        {
            case "directory": Directory.CreateDirectory(idFile); break;
            case "empty": File.WriteAllText(idFile, ""); break;
            case "blank": File.WriteAllText(idFile, " \n\t "); break;
            // One character above the allowed length, the smallest overlong id.
            default: File.WriteAllText(idFile, new string('f', DeviceIdentity.MaxIdLength + 1)); break;
        }
        // Null marks the directory case, which has no bytes to compare, and selects the matching
        // check and cleanup further down.
        var damaged = damage == "directory" ? null : File.ReadAllBytes(idFile);
        SecureLocalStore.UseDeviceIdSource(() => DeviceIdentity.GetDeviceId(null, config));
        _env.Engine.ExpectError("device id");
        _env.Engine.ExpectError("^Save load failed: this device's key cannot be made");
        using var log = LogCapture.Start();

        var standIn = SaveSystem.LoadOrCreate();
        Assert.True(SaveSystem.FilesLocked);
        Assert.NotEqual(111, standIn.Oil);
        Assert.False(SaveSystem.Save(standIn));
        Assert.False(SaveSystem.Save(standIn));
        // Two refused saves leave a single warning, so repeated flushes do not fill the log.
        Assert.Single(log.Warnings, w => w.StartsWith("Save write skipped", StringComparison.Ordinal));
        Assert.Equal(0, _savedCount);
        Assert.Equal(main, BytesOf(_env.MainPath));
        Assert.Equal(backup, BytesOf(_env.BackupPath));
        // The damaged id must survive as it was. Replacing it with a new id would change the key
        // and leave the existing saves unreadable for good.
        if (damaged is null) Assert.True(Directory.Exists(idFile), "the unreadable id was replaced");
        else Assert.Equal(damaged, File.ReadAllBytes(idFile));

        // Once the id reads again the untouched files open with it.
        if (damaged is null) Directory.Delete(idFile);
        File.WriteAllText(idFile, "kept-device-id");
        SecureLocalStore.UseDeviceIdSource(() => DeviceIdentity.GetDeviceId(null, config));
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var back));
        Assert.Equal(111, back!.Oil);
    }
}
