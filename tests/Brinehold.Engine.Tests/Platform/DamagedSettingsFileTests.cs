/*
 * Opens the settings store on files that are damaged, unusual or not regular files, and checks
 * that reading neither throws nor hangs. The content is put at the settings path inside a
 * temporary data folder first, and only then is a setting read, which makes the store load the
 * file. The bit-flip test opens a SettingsStore of its own in each round, while the others go
 * through the static StoredSettings. Where entries cannot be decoded, the damaged file must remain
 * available under a .corrupt-1 name.
 */
using System.Diagnostics;
using System.Text;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Platform;

/// <summary>Damaged, fuzzed and odd files in place of the stored settings: the store always opens.</summary>
public class DamagedSettingsFileTests
{
    private static string SettingsFile(TempDataFolder folder) => folder.File(StoredSettings.FileName);

    private static readonly byte[] GoodFile = Encoding.UTF8.GetBytes(
        "{\n  \"Audio.Music\": {\n    \"t\": \"f\",\n    \"v\": 0.75\n  },\n  \"Notifications.ScheduledRegistry\": {\n    \"t\": \"s\",\n    \"v\": \"energy_full|free_oil_ready\"\n  },\n  \"RateUsCompletedWins\": {\n    \"t\": \"i\",\n    \"v\": 3\n  }\n}\n");

    // Each damages one key or one text value; the other entries still read.
    public static TheoryData<string, byte[], string> DamagedEntries => new()
    {
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("""{"a\ud800":{"t":"i","v":1},"good":{"t":"i","v":4}}"""), "a" },
        { "lone surrogate escape in a text", Encoding.UTF8.GetBytes("""{"name":{"t":"s","v":"x\udc00"},"good":{"t":"i","v":4}}"""), "name" },
        { "invalid UTF-8 in a text", [.. Encoding.UTF8.GetBytes("""{"name":{"t":"s","v":"x"""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("""\"},"good":{"t":"i","v":4}}""")], "name" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void AnUndecodableKeyOrTextNeverThrowsAndTheFileIsKeptAside(string label, byte[] content, string badKey)
    {
        _ = label;
        using var folder = new TempDataFolder();
        File.WriteAllBytes(SettingsFile(folder), content);
        using var log = LogCapture.Start();

        var ex = Record.Exception(() => StoredSettings.GetInt("good"));
        Assert.Null(ex);
        Assert.False(StoredSettings.HasKey(badKey));
        // Either the entry alone was skipped (the good one kept) or the whole file was set aside.
        var aside = SettingsFile(folder) + ".corrupt-1";
        Assert.True(File.Exists(aside));
        // The kept file must hold the damaged bytes unchanged, not a rewritten version.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.NotEmpty(log.Warnings);
        // If the good entry is lost, the whole file must have been moved aside and not just
        // copied, so nothing is left at its path.
        if (StoredSettings.GetInt("good") != 4) Assert.False(File.Exists(SettingsFile(folder)));
        StoredSettings.SetInt("after", 1);
        Assert.True(StoredSettings.Save());
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        using var folder = new TempDataFolder();
        // EF BB BF is the UTF-8 byte order mark, which System.Text.Json rejects in raw bytes
        // unless it is skipped first.
        File.WriteAllBytes(SettingsFile(folder), [0xEF, 0xBB, 0xBF, .. GoodFile]);
        using var log = LogCapture.Start();

        Assert.Equal(3, StoredSettings.GetInt("RateUsCompletedWins"));
        Assert.Equal(0.75f, StoredSettings.GetFloat("Audio.Music"));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(SettingsFile(folder) + ".corrupt-1"));
    }

    public static TheoryData<string> OddFiles => new() { "fifo", "zero", "directory" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task AnOddFileInPlaceOfTheSettingsNeitherBlocksNorStreams(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempDataFolder();
        var path = SettingsFile(folder);
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading normally blocks while nobody has it open for writing.
                using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "zero":
                // The device yields zero bytes without end, so reading to the end of the file
                // would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        using var log = LogCapture.Start();
        // Runs on another thread so that the wait below can give up even if the read blocks.
        var open = Task.Run(() => StoredSettings.GetInt("RateUsCompletedWins", 7));
        // A hang would stall the whole run; a time-out fails the test instead.
        var result = await open.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(7, result);
    }

    [Fact]
    public void EverySingleBitFlipOfATypicalFileOpensWithoutAnException()
    {
        using var folder = new TempDataFolder();
        var path = SettingsFile(folder);
        int opened = 0;
        for (int bit = 0; bit < GoodFile.Length * 8; bit++)
        {
            var damaged = (byte[])GoodFile.Clone();
            // Bit 13, for example, is bit 5 of byte 1: 13 / 8 = 1, 13 % 8 = 5, mask 32.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            // Clears what earlier rounds left behind, so each round starts with the damaged file
            // alone.
            foreach (var leftover in Directory.GetFiles(folder.Path)) File.Delete(leftover);
            File.WriteAllBytes(path, damaged);
            using var log = LogCapture.Start();
            var ex = Record.Exception(() => new SettingsStore(path).GetInt("RateUsCompletedWins"));
            // The value read is not checked, because a flip can leave a valid file with another
            // number: the digit 3 becomes 2 when its lowest bit changes.
            Assert.True(ex is null, $"bit {bit}: {ex}");
            opened++;
        }
        Assert.Equal(GoodFile.Length * 8, opened);
    }
}
