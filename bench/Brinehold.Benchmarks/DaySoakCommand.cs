/*
 * Plays many battle days in a row, each in its own engine runtime with its own seed, and turns the
 * outcomes into a tally and an exit code. Process-wide state (data folder, key material, console
 * logging) is redirected before the first day and put back in a finally block, while a log sink
 * counts errors throughout. Save statistics are read from the shared session at the end and
 * averaged per day.
 */
using System.Globalization;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Benchmarks;

/// <summary>
/// `soak N`: plays N seeded battle days headlessly with the scripted player and prints the tally
/// on its last line. Saves go to a temporary data folder that is removed afterwards.
/// </summary>
internal static class DaySoakCommand
{
    public static int Run(string[] args)
    {
        int days = 1000;
        // A missing argument keeps the default of 1000 days; a malformed or non-positive one
        // returns 2 before any global state is touched.
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out days) || days < 1))
        {
            Console.Error.WriteLine("usage: soak N   (N a whole number of days, at least 1)");
            return 2;
        }
        var content = ContentLoader.LoadDefault();
        if (content is null)
        {
            Console.Error.WriteLine("soak: the authored content (assets/content) was not found.");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "brinehold-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        SecureLocalStore.ResetKeyMaterial("soak-device");
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        int errors = 0;
        var firstErrors = new List<string>();
        using var sink = Log.AddSink((level, message) =>
        {
            if (level < LogLevel.Error) return;
            // Counting goes on past the five messages that are kept, so the tally stays complete
            // while the printout stays short.
            errors++;
            if (firstErrors.Count < 5) firstErrors.Add(message);
        });

        var soak = new DaySoak(content);
        int won = 0, lost = 0, stuck = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < days; i++)
            {
                // Disposed at the end of each pass, so one day's objects do not carry over into
                // the next.
                using var runtime = new EngineRuntime().MakeCurrent();
                runtime.RegisterAssembly(typeof(DayManager).Assembly);
                // The seed depends only on the day's index: day 0 uses 1000 and day 7 uses 1007,
                // so a given index gets the same seed in every run.
                EngineRandom.InitState(1000 + i);
                runtime.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
                DaySoakOutcome outcome;
                try
                {
                    outcome = soak.PlayDay(runtime, i);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Soak] Day " + i.ToString(CultureInfo.InvariantCulture) + " threw");
                    // A day that throws is tallied as stuck and the soak moves on; the exit code
                    // still reports it.
                    outcome = DaySoakOutcome.Stuck;
                }
                switch (outcome)
                {
                    case DaySoakOutcome.Won: won++; break;
                    case DaySoakOutcome.Lost: lost++; break;
                    default: stuck++; break;
                }
                // Statics outlive the runtime, so the catalogue is reset by hand between days.
                LocationCatalog.ResetStatics();
                if ((i + 1) % 100 == 0)
                {
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} days played in {1:0.0} s", i + 1, clock.Elapsed.TotalSeconds));
                }
            }
        }
        finally
        {
            Log.WriteToConsole = console;
            SecureLocalStore.ResetKeyMaterial();
            DataFolder.ResetOverride();
            // Runs once the override is lifted. A folder that cannot be deleted does not change
            // the result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        foreach (var line in firstErrors) Console.WriteLine("error: " + line);
        // Before commits were batched and written off the frame, every commit asked was a write of both files.
        var save = SaveSession.Shared;
        // Zero writes give an average of 0 instead of a division by zero. For example, 40,000
        // bytes in 10 writes is 4,000 per write; 50 requests over 5 days then give an estimate of
        // 40,000 bytes a day.
        double perWrite = save.WriteCount > 0 ? (double)save.BytesWritten / save.WriteCount : 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "save per day: {0:0.0} commits asked (each a write before), {1:0.0} commits, {2:0.0} writes, {3:0} bytes written (about {4:0} before)",
            (double)save.CommitRequests / days, (double)save.CommitCount / days, (double)save.WriteCount / days,
            (double)save.BytesWritten / days, perWrite * save.CommitRequests / days));
        Console.WriteLine(new DaySoakResult(days, won, lost, stuck, errors).ToString());
        // Lost days are a normal outcome; only logged errors or stuck days make the command return
        // 1.
        return errors == 0 && stuck == 0 ? 0 : 1;
    }
}
