using System.Diagnostics;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

/// <summary>
/// Kills a child process that writes the save over and over at random instants, then loads: the
/// last write the child reported as finished (or a later one) must always come back, whether it
/// wrote at once, streamed commits as a battle does, or committed paid actions (then the loaded
/// state also holds every price together with its goods).
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const string DeviceId = "crash-test-device";
    private readonly SaveTestEnvironment _env = new(DeviceId);

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("flush", "saved ")]
    [InlineData("stream", "written ")]
    [InlineData("purchase", "written ")]
    public void NoKillAtAnyInstantLosesTheLastWrittenSaveOrBringsBackAnOlderOne(string mode, string report)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Brinehold.SaveCrashHelper.dll");
        Assert.True(File.Exists(helper), "the crash helper was not built next to the tests");
        var random = new Random(4242);
        var budget = Stopwatch.StartNew();
        int lastConfirmed = 0;
        int rounds = 0;

        while (rounds < 12 && budget.Elapsed < TimeSpan.FromSeconds(12))
        {
            int firstOil = 1000 + rounds * 100_000;
            int confirmed = RunAndKill(helper, mode, report, firstOil, TimeSpan.FromMilliseconds(random.Next(0, 40)));
            if (confirmed > 0) lastConfirmed = confirmed;

            Assert.True(File.Exists(_env.MainPath) || File.Exists(_env.BackupPath));
            var loaded = SaveSystem.LoadOrCreate();
            Assert.NotEqual(250, loaded.Oil);
            Assert.True(loaded.Oil >= lastConfirmed, $"round {rounds}: loaded {loaded.Oil}, last finished write {lastConfirmed}");
            if (mode == "purchase")
            {
                int cards = loaded.PowerupCards.Sum(c => c.Count);
                Assert.Equal(SaveCrashHelper.Program.PurchaseTotal, loaded.Gold + SaveCrashHelper.Program.CardPrice * cards);
            }
            rounds++;
        }
        Assert.True(rounds >= 3, $"only {rounds} rounds ran in the time budget");
    }

    /// <summary>Starts the helper, waits for its first finished flush, kills it after <paramref name="delay"/>.</summary>
    private int RunAndKill(string helper, string mode, string report, int firstOil, TimeSpan delay)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { helper, _env.Folder, DeviceId, firstOil.ToString(System.Globalization.CultureInfo.InvariantCulture), mode })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        int confirmed = 0;
        var firstSave = new ManualResetEventSlim();
        var gate = new object();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !e.Data.StartsWith(report, StringComparison.Ordinal)) return;
            lock (gate) confirmed = int.Parse(e.Data.AsSpan(report.Length), System.Globalization.CultureInfo.InvariantCulture);
            firstSave.Set();
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(10)), "the helper never finished a write");
            Thread.Sleep(delay);
        }
        finally
        {
            // Read the count before the kill: a flush reported afterwards may still be the last on disk, never an earlier one.
            int before;
            lock (gate) before = confirmed;
            child.Kill(entireProcessTree: true);
            child.WaitForExit(5000);
            lock (gate) confirmed = before;
        }
        return confirmed;
    }
}
