/*
 * Exercises the settings store against real files: values are set in memory, written by Save and
 * read again after SimulateRestart drops what was not saved. StoredSettings is static, so each
 * test first takes a TempDataFolder to get a store of its own. The file is loaded by the first
 * settings call, which is why tests that plant a damaged file or capture the load's warnings do so
 * before touching any setting.
 */
using System.Text;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Platform;

public class StoredSettingsTests
{
    /// <summary>
    /// The store's side files sit next to this path: the tests add ".tmp" for the file being
    /// written and ".corrupt-N" for one put aside.
    /// </summary>
    private static string SettingsFile(TempDataFolder folder) => folder.File(StoredSettings.FileName);

    [Fact]
    public void SavedValuesSurviveARestartAndUnsavedOnesDoNot()
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetInt("RateUsCompletedWins", int.MaxValue);
        StoredSettings.SetInt("negative", int.MinValue);
        // Floats are compared exactly after the restart, so their stored text must hold enough
        // digits to give back the same value.
        StoredSettings.SetFloat("volume", 0.1f);
        StoredSettings.SetFloat("tiny", 1e-7f);
        // JSON has no number literal for NaN or infinity, so these two need a stored form other
        // than a plain number.
        StoredSettings.SetFloat("nan", float.NaN);
        StoredSettings.SetFloat("inf", float.NegativeInfinity);
        StoredSettings.SetString("name", "ناوی ۱۲۳ \"quoted\"\n");
        Assert.True(StoredSettings.Save());
        // Set after Save, so it exists only in memory and the restart must lose it.
        StoredSettings.SetInt("unsaved", 1);

        folder.SimulateRestart();

        Assert.Equal(int.MaxValue, StoredSettings.GetInt("RateUsCompletedWins"));
        Assert.Equal(int.MinValue, StoredSettings.GetInt("negative"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
        Assert.Equal(1e-7f, StoredSettings.GetFloat("tiny"));
        Assert.True(float.IsNaN(StoredSettings.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, StoredSettings.GetFloat("inf"));
        Assert.Equal("ناوی ۱۲۳ \"quoted\"\n", StoredSettings.GetString("name"));
        Assert.False(StoredSettings.HasKey("unsaved"));
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetInt("b", 2);
        StoredSettings.Save();
        // The key is already on disk from the first Save, so it is gone after the restart only if
        // the second Save writes a file without it.
        StoredSettings.DeleteKey("a");
        StoredSettings.Save();
        folder.SimulateRestart();
        Assert.False(StoredSettings.HasKey("a"));
        Assert.Equal(2, StoredSettings.GetInt("b"));

        StoredSettings.DeleteAll();
        StoredSettings.Save();
        folder.SimulateRestart();
        Assert.False(StoredSettings.HasKey("b"));
    }

    /// <summary>
    /// Nothing is converted between types, even where it would be easy: 3, 3f and "3" are each
    /// readable only through the getter of their own type. The defaults differ from the stored
    /// values, so a converted result would show.
    /// </summary>
    [Fact]
    public void EachKeyHoldsOneTypeAndOtherTypesReadAsTheDefault()
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetInt("i", 3);
        StoredSettings.SetFloat("f", 3f);
        StoredSettings.SetString("s", "3");
        StoredSettings.Save();
        // Reading after a restart shows that the type of each entry is stored in the file and not
        // just remembered.
        folder.SimulateRestart();

        Assert.Equal((3, -1f, "d"), (StoredSettings.GetInt("i", -1), StoredSettings.GetFloat("i", -1f), StoredSettings.GetString("i", "d")));
        Assert.Equal((-1, 3f, "d"), (StoredSettings.GetInt("f", -1), StoredSettings.GetFloat("f", -1f), StoredSettings.GetString("f", "d")));
        Assert.Equal((-1, -1f, "3"), (StoredSettings.GetInt("s", -1), StoredSettings.GetFloat("s", -1f), StoredSettings.GetString("s", "d")));

        // Setting a key with another type replaces the old entry, so the integer 3 is no longer
        // there to read.
        StoredSettings.SetString("i", "now text");
        Assert.Equal(-1, StoredSettings.GetInt("i", -1));
        Assert.Equal("now text", StoredSettings.GetString("i"));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b\\c")]
    [InlineData("Brinehold.Leaderboard.AllTime.player-1.Rank")]
    [InlineData("..")]
    [InlineData("")]
    public void KeysAreOnlyKeysAndNeverFiles(string key)
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetString(key, "v");
        StoredSettings.Save();
        folder.SimulateRestart();

        Assert.Equal("v", StoredSettings.GetString(key));
        // Exactly one entry may exist in the folder, so a key such as "a/b\c" has made neither a
        // file nor a subfolder, and no temporary file is left.
        Assert.Equal(new[] { StoredSettings.FileName }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row is a label, which only tells the cases apart in test results, and the raw content
    /// of the file. The truncated row breaks off inside "volume", the key the test asks for, so a
    /// half-read entry would be noticed.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated mid-write", Encoding.UTF8.GetBytes("{\n  \"volume\": {\n    \"t\": \"f\",\n    \"v\": 0.") },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "binary", [0x00, 0xFF, 0xFE, 0x7B, 0x01] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileStartsEmptyWithAWarningAndIsKeptAside(string label, byte[] content)
    {
        _ = label;
        using var folder = new TempDataFolder();
        File.WriteAllBytes(SettingsFile(folder), content);
        // With number 1 taken, the store has to move on to ".corrupt-2" and must not overwrite the
        // copy kept earlier.
        File.WriteAllText(SettingsFile(folder) + ".corrupt-1", "an earlier casualty");
        using var log = LogCapture.Start();

        // This first call loads the file, so the warning, the move and the empty store all result
        // from it.
        Assert.False(StoredSettings.HasKey("volume"));

        Assert.Contains(log.Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
        // A file that cannot be parsed at all is moved, not copied, so the settings path is free
        // for the next Save.
        Assert.False(File.Exists(SettingsFile(folder)));
        Assert.Equal(content, File.ReadAllBytes(SettingsFile(folder) + ".corrupt-2"));
        Assert.Equal("an earlier casualty", File.ReadAllText(SettingsFile(folder) + ".corrupt-1"));

        // The store works normally afterwards.
        StoredSettings.SetInt("volume", 1);
        Assert.True(StoredSettings.Save());
        folder.SimulateRestart();
        Assert.Equal(1, StoredSettings.GetInt("volume"));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndTheOriginalIsCopiedAside()
    {
        using var folder = new TempDataFolder();
        // One entry of five is good. The others fail on an unknown tag, a text where a number
        // belongs, a number above the int limit of 2147483647, and a bare value in place of an
        // object, which gives the 4 in the warning.
        const string text = """{"good":{"t":"i","v":4},"badTag":{"t":"x","v":1},"badValue":{"t":"i","v":"4"},"tooBig":{"t":"i","v":9999999999},"flat":5}""";
        File.WriteAllText(SettingsFile(folder), text);
        using var log = LogCapture.Start();

        Assert.Equal(4, StoredSettings.GetInt("good"));
        Assert.False(StoredSettings.HasKey("badTag"));
        Assert.False(StoredSettings.HasKey("tooBig"));
        Assert.Contains(log.Warnings, w => w.Contains("Skipped 4 unreadable entries", StringComparison.Ordinal));
        // The copy holds the whole original text, so the skipped entries can still be recovered
        // once a later Save has written only the good ones.
        Assert.Equal(text, File.ReadAllText(SettingsFile(folder) + ".corrupt-1"));
    }

    [Fact]
    public void SaveReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        using var folder = new TempDataFolder();
        // A leftover from an interrupted write must neither stop the next Save nor survive it.
        File.WriteAllText(SettingsFile(folder) + ".tmp", "stale half-written content");
        StoredSettings.SetInt("k", 1);
        Assert.True(StoredSettings.Save());

        Assert.False(File.Exists(SettingsFile(folder) + ".tmp"));
        Assert.False(StoredSettings.Store.IsDirty);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsFile(folder)));
    }

    [Fact]
    public void AFailedSaveIsReportedAndKeepsTheChangesPending()
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetInt("k", 1);
        // Puts 1 on disk, so that the failed save of 2 can be told from the state before it.
        StoredSettings.Save();
        // A directory where the temporary file must go makes the write fail.
        Directory.CreateDirectory(SettingsFile(folder) + ".tmp");
        StoredSettings.SetInt("k", 2);
        using var log = LogCapture.Start();

        Assert.False(StoredSettings.Save());

        Assert.Contains(log.Warnings, w => w.Contains("Could not save", StringComparison.Ordinal));
        Assert.True(StoredSettings.Store.IsDirty);
        // A new SettingsStore on the same path reads what is on disk, whereas StoredSettings would
        // answer 2 from memory.
        Assert.Equal(1, new SettingsStore(SettingsFile(folder)).GetInt("k"));

        Directory.Delete(SettingsFile(folder) + ".tmp");
        // Nothing is set again before this call: the store stayed dirty after the failure, so Save
        // still has the 2 to write.
        Assert.True(StoredSettings.Save());
        Assert.Equal(2, new SettingsStore(SettingsFile(folder)).GetInt("k"));
    }

    [Fact]
    public void SettingsTooLargeToReadBackAreNotWrittenAndTheLastGoodFileStays()
    {
        using var folder = new TempDataFolder();
        StoredSettings.SetInt("k", 1);
        Assert.True(StoredSettings.Save());
        var good = File.ReadAllBytes(SettingsFile(folder));
        // Nine texts of a mebibyte each put the file past what a launch reads.
        var big = new string('x', 1024 * 1024);
        // The letters take one byte each, so the nine texts alone come to 9 x 1,048,576 =
        // 9,437,184 bytes.
        for (int i = 0; i < 9; i++) StoredSettings.SetString("big" + i, big);
        using var log = LogCapture.Start();

        Assert.False(StoredSettings.Save());

        Assert.Contains(log.Warnings, w => w.Contains("more than the", StringComparison.Ordinal) && w.Contains("last saved file is kept", StringComparison.Ordinal));
        // The refusal has to come before the settings file is replaced, so its bytes are the same
        // as after the first Save.
        Assert.Equal(good, File.ReadAllBytes(SettingsFile(folder)));
        Assert.False(File.Exists(SettingsFile(folder) + ".tmp"));
        Assert.True(StoredSettings.Store.IsDirty);
        Assert.Equal(1, new SettingsStore(SettingsFile(folder)).GetInt("k"));

        // Once it fits again the store is written as usual.
        for (int i = 0; i < 9; i++) StoredSettings.DeleteKey("big" + i);
        // A new value for "k" makes sure that the last check reads a newly written file and not
        // the one kept from before.
        StoredSettings.SetInt("k", 2);
        Assert.True(StoredSettings.Save());
        Assert.Equal(2, new SettingsStore(SettingsFile(folder)).GetInt("k"));
    }
}
