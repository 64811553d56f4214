/*
 * Times SaveSystem.TryLoadFromRaw on two sealed records that setup builds once and the benchmarks
 * only read, so each run loads the same text. One record is bulky and full of repeated ids; the
 * other has passed through the repair before being sealed.
 */
using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>
/// Loading hostile but validly sealed files: a record of about 7.5 MB whose every list holds tens of
/// thousands of entries (half of them repeats), and the largest record the repair can leave. Each
/// must load in well under a second.
/// </summary>
[MemoryDiagnoser]
public class DamagedSaveLoadBenchmark
{
    private string _hugeRaw = "";
    private string _maximalRaw = "";

    [GlobalSetup]
    public void Setup()
    {
        // Must precede both Encrypt calls; the loads then run under the same key material.
        SecureLocalStore.ResetKeyMaterial("benchmark-device");
        var huge = SaveSystem.CreateNew();
        // The modulo makes each id occur twice: entries 0 and 30,000 are both "c0", with progress
        // 0 and 30,000.
        for (int i = 0; i < 60_000; i++) huge.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = "c" + (i % 30_000), Progress = i });
        for (int i = 0; i < 2_000; i++) huge.Locations.Add(new LocationProgress { LocationId = "loc-" + (i % 1_000) });
        for (int i = 0; i < 20_000; i++) huge.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = "p" + (i % 10_000) });
        for (int i = 0; i < 40_000; i++) huge.CompletedTutorialStepIds.Add("t" + (i % 20_000));
        for (int i = 0; i < 8_000; i++) huge.UnboundIapGrants.Add(new UnboundIapGrant());
        _hugeRaw = SecureLocalStore.Encrypt(JsonRecord.ToJson(huge), SecureLocalStore.GameSaveDomain);

        var maximal = SaveSystem.CreateNew();
        // Six digits keep the ids distinct and the cut makes each exactly 64 characters. JSON
        // requires U+0001 to be escaped, so the 58 filler characters take far more room in the
        // text than in memory.
        string Id(int i) => (i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + new string('\u0001', 64))[..64];
        for (int i = 0; i < 2_000; i++)
        {
            maximal.LevelChallenges.Add(new LevelChallengeProgress { ChallengeId = Id(i), Progress = i });
            maximal.CompletedTutorialStepIds.Add(Id(i));
            maximal.PowerupCards.Add(new PowerupCardStack { CardId = Id(i), Count = 1, Level = 1 });
        }
        // Repairing before sealing means the stored text holds what the repair leaves of these
        // lists, not the raw input.
        maximal.EnsureValidShape();
        _maximalRaw = SecureLocalStore.Encrypt(JsonRecord.ToJson(maximal), SecureLocalStore.GameSaveDomain);
        Console.WriteLine("// hostile envelope: " + _hugeRaw.Length + " chars; largest repaired: " + _maximalRaw.Length + " chars");
    }

    [Benchmark(Description = "Load a hostile 7.5 MB record")]
    public bool LoadHuge() => SaveSystem.TryLoadFromRaw(_hugeRaw, out _);

    [Benchmark(Description = "Load the largest repaired record")]
    public bool LoadMaximal() => SaveSystem.TryLoadFromRaw(_maximalRaw, out _);
}
