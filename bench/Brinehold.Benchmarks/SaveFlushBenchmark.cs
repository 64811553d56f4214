using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>
/// One save flush of a played record (10 locations, 200 owned cards): the whole write with its two
/// flushed atomic file replacements, the CPU part alone (sanitise, serialise, encrypt), and the
/// sanitising pass that nearly every record operation runs first.
/// </summary>
[MemoryDiagnoser]
public class SaveFlushBenchmark
{
    private string _folder = "";
    private SaveData _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brinehold-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataFolder.Override(_folder);
        SecureLocalStore.ResetKeyMaterial("benchmark-device");
        _save = BuildPlayedRecord();
        Console.WriteLine("// save JSON length: " + _save.ToJson().Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The allocation figure of the benchmark counts every thread, the writer's sealing included; this is the game thread's share.
        for (int i = 0; i < 20; i++) SaveSession.Shared.Commit(_save);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) SaveSession.Shared.Commit(_save);
        long perCommit = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Console.WriteLine("// commit allocates " + perCommit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B on the game thread");
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveSession.Shared.WaitUntilWritten(TimeSpan.FromSeconds(10));
        DataFolder.ResetOverride();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    internal static SaveData BuildPlayedRecord()
    {
        var save = SaveSystem.CreateNew();
        for (int c = 0; c < 200; c++) save.AddPowerupCard("card-" + c.ToString(System.Globalization.CultureInfo.InvariantCulture), 1 + c % 7);
        for (int l = 10; l >= 1; l--)
        {
            save.SwitchLocation("location-" + l.ToString(System.Globalization.CultureInfo.InvariantCulture), l % 4);
            save.HighestDayUnlocked = 10 + l;
            save.CurrentDayNumber = 9 + l;
            for (int d = 1; d <= 10; d++)
            {
                save.MarkLevelRewardClaimed(d);
                save.MarkAccountXpRewardedDay(d);
                save.SetLevelChallengeProgress($"d{d}:kills:{d * 5}", d);
            }
            for (int w = 0; w < SaveData.WeaponCount; w++)
            {
                save.UnlockWeaponPowerupSlot(w, 0);
                save.SetWeaponPowerupSlotId(w, 0, "card-" + (l * 4 + w).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        save.EnsureValidShape();
        return save;
    }

    [Benchmark(Description = "SaveSystem.Save (two atomic writes)")]
    public bool Flush() => SaveSystem.Save(_save);

    /// <summary>
    /// The game thread's share of a commit: sanitise, stamp, serialise into a pooled buffer and hand
    /// it to the writer thread. The writer's work (seal, two file replacements) runs off this thread;
    /// waiting for it after each call would measure the disk, so the writer is left to coalesce.
    /// </summary>
    [Benchmark(Description = "SaveSession.Commit (game thread)")]
    public bool Commit() => SaveSession.Shared.Commit(_save);

    [Benchmark(Description = "Sanitise + serialise + encrypt")]
    public string CpuPartOfFlush()
    {
        _save.EnsureValidShape();
        return SecureLocalStore.Encrypt(_save.ToJson(), SecureLocalStore.GameSaveDomain);
    }

    [Benchmark(Description = "Serialise only")]
    public string Serialise() => _save.ToJson();

    [Benchmark(Description = "EnsureValidShape")]
    public int EnsureValidShape()
    {
        _save.EnsureValidShape();
        return _save.Version;
    }
}
