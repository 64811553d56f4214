/*
 * Measures what a busy battle allocates by driving the battle benchmark class as a plain object:
 * its setup builds and warms the scene, then the requested frames are ticked with a probe attached
 * to the engine. Two views are gathered side by side: the probe books bytes by engine source,
 * while an event listener counts the runtime's sampled allocations by type. The report is printed
 * before the battle is torn down.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Brinehold.Engine;

namespace Brinehold.Benchmarks;

/// <summary>
/// `allocs [N]`: runs N frames (default 600) of the busy battle of <see cref="GameplayBattleTickBenchmark"/>
/// after its warm-up and prints what allocated: bytes per frame for each behaviour hook, routine
/// owner and engine phase, then the types the runtime's allocation samples saw (one sample about
/// every 100 KB, so small totals may show no type).
/// </summary>
internal static class BattleAllocationsCommand
{
    public static int Run(string[] args)
    {
        int frames = 600;
        // With no second argument the default stands; "allocs 0" or "allocs x" prints the usage
        // and returns 2 before any scene is built.
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine("usage: allocs [N]   (N frames to measure, at least 1)");
            return 2;
        }
        var bench = new GameplayBattleTickBenchmark();
        bench.Setup();
        var engine = bench.Engine;
        var probe = new AllocationProbe();
        using var samples = new AllocationSampleListener();
        // The counter covers this thread alone, and is read after the probe and listener exist so
        // that creating them is not counted.
        long total = GC.GetAllocatedBytesForCurrentThread();
        engine.AllocationProbe = probe;
        for (int i = 0; i < frames; i++) engine.Tick(1.0 / 60.0);
        engine.AllocationProbe = null;
        total = GC.GetAllocatedBytesForCurrentThread() - total;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "{0} frames, {1:0} B per frame in all", probe.Frames, (double)total / frames));
        foreach (var (source, bytes) in probe.Bytes.OrderByDescending(p => p.Value))
            Console.WriteLine(string.Format(inv, "{0,10:0.0} B/frame  {1}", (double)bytes / frames, source));
        Console.WriteLine("allocation samples by type:");
        foreach (var (type, count) in samples.Counts.OrderByDescending(p => p.Value))
            Console.WriteLine(string.Format(inv, "{0,6}  {1}", count, type));
        bench.Cleanup();
        return 0;
    }

    private sealed class AllocationSampleListener : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly object _gate = new();
        private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

        public Dictionary<string, int> Counts
        {
            // Events can arrive on other threads while the report enumerates, so callers get a
            // copy made under the lock.
            get { lock (_gate) return new Dictionary<string, int>(_counts); }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The base constructor can call this for sources that already exist; the lock and
            // dictionary are ready by then because C# runs field initialisers first.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime appends a version to the event name, as in
            // GCAllocationTick_V4.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int index = e.PayloadNames.IndexOf("TypeName");
            if (index < 0 || e.Payload?[index] is not string type) return;
            lock (_gate) _counts[type] = _counts.GetValueOrDefault(type) + 1;
        }
    }
}
