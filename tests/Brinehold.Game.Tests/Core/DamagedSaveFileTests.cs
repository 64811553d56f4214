/*
 * Puts damaged, oversized or odd files where SaveSystem expects its main save and checks what
 * loading, repairing and saving make of them. The main file and the backup live at the paths of
 * SaveTestEnvironment, and the static SaveSystem calls work on those same paths. Tests either
 * write sealed text there directly, to get past Save, or build a SaveData in memory and call
 * EnsureValidShape or Save. The size tests tie the two sides together: what the repair leaves must
 * fit under the limit that the reader accepts.
 */
using System.Diagnostics;
using System.Text;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core;

/// <summary>
/// Damaged and hostile files in place of the save: loading never throws, never hangs, and a good
/// backup always wins over a damaged main file.
/// </summary>
public sealed class DamagedSaveFileTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The oil amount serves as a marker: after loading it tells which file the record came from,
    /// for example 111 for the main file and 222 for the backup.
    /// </summary>
    private string GoodEnvelope(int oil)
    {
        var s = SaveSystem.CreateNew();
        s.Oil = oil;
        return SecureLocalStore.Encrypt(s.ToJson(), SecureLocalStore.GameSaveDomain);
    }

    /// <summary>
    /// Joins the members by hand so that the raw value enters the text exactly as given, even one
    /// such as 1e400 or half of a surrogate pair that a JSON writer would not produce. The envelope
    /// must hold no null member, and a key it does not have leaves it unchanged in content.
    /// </summary>
    private static string ReplaceMember(string envelope, string key, string rawJsonValue)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(envelope)!.AsObject();
        var parts = new List<string>();
        foreach (var (k, v) in node)
            parts.Add("\"" + k + "\":" + (k == key ? rawJsonValue : v!.ToJsonString()));
        return "{" + string.Join(",", parts) + "}";
    }

    // The version is not authenticated and not needed to open the file: a damaged one keeps the main file
    // readable. A damaged IV, ciphertext or MAC makes it unreadable, and the backup takes its place.
    public static TheoryData<string, string, int> DamagedEnvelopeMembers => new()
    {
        { "Version", "\"2\"", 111 },
        { "Version", "null", 111 },
        { "Version", "[2]", 111 },
        { "Version", "{\"v\":2}", 111 },
        { "Version", "1e400", 111 },
        { "Iv", "\"\\ud800AAAA\"", 222 },
        { "CipherText", "\"AAAA\\udc00\"", 222 },
        { "Mac", "\"\\ud83d\"", 222 },
        { "Mac", "12", 222 },
    };

    [Theory]
    [MemberData(nameof(DamagedEnvelopeMembers))]
    public void AnEnvelopeMemberOfTheWrongKindNeverThrowsAndAnUnreadableMainGivesWayToTheBackup(string key, string value, int expectedOil)
    {
        var damaged = ReplaceMember(GoodEnvelope(111), key, value);
        // The expected oil doubles as the expected result: 111 means that the main text itself
        // must open, and 222 means that it must not.
        Assert.Equal(expectedOil == 111, SaveSystem.TryLoadFromRaw(damaged, out _));

        File.WriteAllText(_env.MainPath, damaged);
        File.WriteAllText(_env.BackupPath, GoodEnvelope(222));
        var loaded = SaveSystem.LoadOrCreate();
        Assert.Equal(expectedOil, loaded.Oil);
        // Rows whose main file stays readable end here, since there was nothing to restore.
        if (expectedOil != 222) return;
        // The backup was written back over the damaged main file.
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var repaired));
        Assert.Equal(222, repaired!.Oil);
    }

    /// <summary>
    /// Here the envelope is intact and only the record inside is bad: a lone surrogate as a value
    /// or in a list, text where a number belongs, and a list instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerName\":\"\\ud800\",\"Oil\":5}")]
    [InlineData("{\"CompletedTutorialStepIds\":[\"\\udfff\"]}")]
    [InlineData("{\"Oil\":\"many\"}")]
    [InlineData("[1,2,3]")]
    public void ASealedRecordTheReaderObjectsToIsUnreadableNotAnException(string json)
    {
        // Sealed with the game's own domain, so that decryption succeeds and the reader actually
        // gets to the bad JSON.
        var sealedText = SecureLocalStore.Encrypt(json, SecureLocalStore.GameSaveDomain);
        var ex = Record.Exception(() => SaveSystem.TryLoadFromRaw(sealedText, out _));
        Assert.Null(ex);
    }

    [Fact]
    public void ACloudPatchWithALoneSurrogateThrowsOnlyTheDocumentedJsonError()
    {
        var s = SaveSystem.CreateNew();
        s.Oil = 77;
        var ex = Record.Exception(() => s.ApplyCloudPatch("{\"PlayerName\":\"\\ud800\"}", null, false, SaveData.CurrentVersion));
        // Both outcomes are allowed, a patch that is taken in and one that fails with
        // JsonException; another exception type is not. The oil must be 77 either way, because the
        // patch does not mention it.
        Assert.True(ex is null or System.Text.Json.JsonException, ex?.GetType().Name);
        Assert.Equal(77, s.Oil);
    }

    // Tens of thousands of entries, half of them repeats, in every list that the repair de-duplicates.
    private static SaveData HugeRecord()
    {
        var s = SaveSystem.CreateNew();
        // The modulo makes the repeats: 40,000 entries over 20,000 ids means that each id comes
        // twice, the second time far from the first. A repair that scanned the list for each entry
        // would take hundreds of millions of comparisons.
        for (int i = 0; i < 40_000; i++) s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "c" + (i % 20_000), Progress = i });
        for (int i = 0; i < 2_000; i++) s.Locations.Add(new LocationProgress { LocationId = "loc-" + (i % 1_000) });
        for (int i = 0; i < 10_000; i++) s.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = "p" + (i % 5_000) });
        for (int i = 0; i < 20_000; i++) s.CompletedTutorialStepIds.Add("t" + (i % 10_000));
        // Cards repeat more often than the others: 10,000 entries over 1,000 ids, ten for each.
        for (int i = 0; i < 10_000; i++) s.PowerupCards.Add(new PowerupCardStack { CardId = "card" + (i % 1_000), Count = 1, Level = 1 });
        // These grants have no id and carry nothing, so the repair is expected to remove them all.
        for (int i = 0; i < 6_000; i++) s.UnboundIapGrants.Add(new UnboundIapGrant());
        return s;
    }

    [Fact]
    public void AHugeRecordLoadsLinearlyAndItsRepairStaysUnderTheReadLimit()
    {
        // Sealed as the game would, but with tens of thousands of entries in every list.
        var json = JsonRecord.ToJson(HugeRecord());
        var sealedText = SecureLocalStore.Encrypt(json, SecureLocalStore.GameSaveDomain);
        // A precondition: above the limit the file could be refused for its size, and the repair
        // would not be tested.
        Assert.True(sealedText.Length < SecureLocalStore.MaxFileBytes, sealedText.Length + " bytes");
        // Written straight to the path, because Save is not what should bring the record into
        // shape here.
        File.WriteAllText(_env.MainPath, sealedText);

        var loaded = SaveSystem.LoadOrCreate();

        Assert.True(loaded.LevelChallenges.Count <= 768);
        Assert.True(loaded.Locations.Count <= 8);
        Assert.True(loaded.MenuPromoCampaignProgress.Count <= 256);
        Assert.True(loaded.CompletedTutorialStepIds.Count <= 512);
        Assert.Empty(loaded.UnboundIapGrants);
        // Trimming 1,000 locations to 8 must not remove the one that the player is in.
        Assert.Contains(loaded.Locations, p => p.LocationId == loaded.ActiveLocationId);
        // Closes the circle: the repaired record must save, stay within the limit and open again.
        Assert.True(SaveSystem.Save(loaded));
        Assert.True(new FileInfo(_env.MainPath).Length <= SecureLocalStore.MaxFileBytes);
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out _));
    }

    [Fact]
    public void RepeatedChallengesMergeIntoTheFirstAndTheNewestAreKeptPastTheCap()
    {
        var s = SaveSystem.CreateNew();
        // The spaces are trimmed before ids are compared, so this entry and the "a" added last are
        // the same challenge.
        s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = " a ", Progress = 1 });
        for (int i = 0; i < 1000; i++) s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "x" + i, Progress = i });
        s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "a", Progress = 9, Claimed = true });
        s.EnsureValidShape();
        // 1,002 entries hold 1,001 different ids, so 233 must go to reach 768. The merged "a" sits
        // in first place, where its earliest entry was, and falls with the oldest, although its
        // repeat came last.
        Assert.Equal(768, s.LevelChallenges.Count);
        Assert.Equal("x999", s.LevelChallenges[^1].ChallengeId);
        Assert.DoesNotContain(s.LevelChallenges, c => c.ChallengeId == "a");

        // The same merge below the cap, where its result can be seen: "a" keeps its first place
        // and takes over progress 9 and the claimed mark from the later entry.
        var small = SaveSystem.CreateNew();
        small.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = " a ", Progress = 1 });
        small.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "b", Progress = 2 });
        small.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "a", Progress = 9, Claimed = true });
        small.EnsureValidShape();
        Assert.Equal(new[] { "a", "b" }, small.LevelChallenges.Select(c => c.ChallengeId));
        Assert.Equal(9, small.LevelChallenges[0].Progress);
        Assert.True(small.LevelChallenges[0].Claimed);
    }

    [Fact]
    public void UnboundGrantsPastTheCapFoldIntoTheLastKeptOneSoNoGoodsAreLost()
    {
        var s = SaveSystem.CreateNew();
        // The totals to preserve are 200 times 10 gold, which is 2,000, and 200 times 1 oil.
        for (int i = 0; i < 200; i++) s.UnboundIapGrants.Add(new UnboundIapGrant { Sku = "pack", Gold = 10, Oil = 1 });
        s.UnboundIapGrants.Add(new UnboundIapGrant { SpecialPackBought = true });
        // An empty grant and a null one hold no goods, so losing them changes no total.
        s.UnboundIapGrants.Add(new UnboundIapGrant());
        s.UnboundIapGrants.Add(null!);
        s.EnsureValidShape();

        // 201 grants carry something and 64 may stay, so the last one takes in the 137 from its
        // own place onward: 1,370 gold there and 630 in the other 63.
        Assert.Equal(64, s.UnboundIapGrants.Count);
        Assert.Equal(2000, s.UnboundIapGrants.Sum(g => g.Gold));
        Assert.Equal(200, s.UnboundIapGrants.Sum(g => g.Oil));
        // The mark came from the 201st grant, past the cap, so it survives only if folding merges
        // flags as well as amounts.
        Assert.True(s.UnboundIapGrants[^1].SpecialPackBought);
    }

    [Fact]
    public void TheLargestRecordTheRepairCanLeaveIsWrittenAndReadBack()
    {
        // Every list at its cap, every id at its longest and made of characters that the JSON writer escapes.
        string Id(int i) => (i.ToString("D6") + new string('\u0001', 64)).Substring(0, 64);
        // An Id has six digits, which keep it unique, and 58 control characters. JSON writes each
        // of those as six characters, so 64 characters grow to 6 + 58 × 6 = 354 in the file.
        var s = SaveSystem.CreateNew();
        // 2,000 lies above the caps that the other tests show (768, 512, 256 and 64), and the ids
        // differ, so merging cannot shrink the lists below their caps.
        for (int i = 0; i < 2000; i++)
        {
            s.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = Id(i), Progress = int.MaxValue, Claimed = true });
            s.CompletedTutorialStepIds.Add(Id(i));
            s.SkippedTutorialSequenceIds.Add(Id(i));
            s.SeenShipTutorialIds.Add(Id(i));
            s.ClaimedMapRewardLocationIds.Add(Id(i));
            s.PowerupCards.Add(new PowerupCardStack { CardId = Id(i), Count = int.MaxValue, Level = int.MaxValue });
            s.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = Id(i), Impressions = int.MaxValue });
            // Counting down from int.MaxValue keeps the numbers different and all ten digits long.
            s.ClaimedLevelRewardDayNumbers.Add(int.MaxValue - i);
            s.AccountXpRewardedDayNumbers.Add(int.MaxValue - i);
            s.PendingChestPresentationCardIds.Add(Id(i));
            // Nested lists multiply the size: each grant brings 64 card ids of full length.
            s.UnboundIapGrants.Add(new UnboundIapGrant { Sku = Id(i), Gold = 1, CardIds = Enumerable.Range(0, 64).Select(Id).ToList() });
        }
        s.PendingChestPresentationId = Id(0);
        for (int i = 0; i < SaveData.PowerupSlotCount; i++) s.WeaponPowerupSlotIds[i] = Id(i);
        // More locations than the 8 that may stay, each with its own set of full lists.
        for (int l = 0; l < 20; l++)
        {
            var p = new LocationProgress { LocationId = Id(l), PendingChestPresentationId = Id(l) };
            for (int i = 0; i < 2000; i++)
            {
                p.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = Id(i), Progress = int.MaxValue, Claimed = true });
                p.ClaimedLevelRewardDayNumbers.Add(int.MaxValue - i);
                p.AccountXpRewardedDayNumbers.Add(int.MaxValue - i);
                p.PendingChestPresentationCardIds.Add(Id(i));
            }
            p.WeaponPowerupSlotIds = Enumerable.Range(0, SaveData.PowerupSlotCount).Select(Id).ToArray<string?>();
            s.Locations.Add(p);
        }

        Assert.True(SaveSystem.Save(s));
        var written = new FileInfo(_env.MainPath).Length;
        // The size goes into the message, so a failure shows how far a new field or a higher cap
        // overshot the limit.
        Assert.True(written <= SecureLocalStore.MaxFileBytes, $"{written} bytes");
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(_env.MainPath), out var back));
        Assert.Equal(SaveData.CurrentVersion, back!.Version);
    }

    [Fact]
    public void AFlushThatWouldWriteAnUnreadableFileLeavesBothFilesAsTheyWere()
    {
        // A good save first, so that both files exist and there is something to lose.
        Assert.True(SaveSystem.Save(SaveSystem.CreateNew()));
        var main = File.ReadAllBytes(_env.MainPath);
        var backup = File.ReadAllBytes(_env.BackupPath);
        using var log = Brinehold.Testing.LogCapture.Start();

        // ASCII letters take one byte each in UTF-8, so this text is exactly one byte over the
        // limit. The refusal must come as false plus a warning, before either file is touched.
        Assert.False(SaveSystem.TryWriteBoth(new string('A', (int)SecureLocalStore.MaxFileBytes + 1)));

        Assert.Equal(main, File.ReadAllBytes(_env.MainPath));
        Assert.Equal(backup, File.ReadAllBytes(_env.BackupPath));
        Assert.Contains(log.Warnings, w => w.StartsWith("Save write failed:", StringComparison.Ordinal));
    }

    public static TheoryData<string> OddFilesInPlaceOfTheSave => new() { "fifo", "zero", "urandom", "directory" };

    /// <summary>
    /// Each kind is a trap for a plain read: a pipe blocks until someone writes to it, the two
    /// devices deliver bytes without end, and a directory cannot be read as a file.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddFilesInPlaceOfTheSave))]
    public async Task AnOddFileInPlaceOfTheMainSaveNeitherBlocksNorStreamsAndTheBackupLoads(string kind)
    {
        // On other systems the test passes without checking anything, as it relies on mkfifo and
        // on the /dev files.
        if (!OperatingSystem.IsLinux()) return;
        switch (kind)
        {
            case "fifo":
                // Waits for the command to end, so that the pipe is there before loading starts.
                using (var mk = Process.Start("mkfifo", _env.MainPath)) mk.WaitForExit();
                break;
            case "zero":
                File.CreateSymbolicLink(_env.MainPath, "/dev/zero");
                break;
            case "urandom":
                File.CreateSymbolicLink(_env.MainPath, "/dev/urandom");
                break;
            default:
                Directory.CreateDirectory(_env.MainPath);
                break;
        }
        File.WriteAllText(_env.BackupPath, GoodEnvelope(333));

        // Loading is synchronous; on the pool it can block without holding up the test method,
        // which then gets to its time-out.
        var load = Task.Run(SaveSystem.LoadOrCreate);
        // A hang would stall the whole run; a time-out fails the test instead.
        var result = await load.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(333, result.Oil);
    }
}
