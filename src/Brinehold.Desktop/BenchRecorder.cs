using System.Globalization;
using System.Runtime.InteropServices;

namespace Brinehold.Desktop;

/// <summary>
/// The figures of a bench run (<c>--bench-frames N</c>): the first <see cref="WarmupFrames"/> frames
/// run untimed while the JIT still optimises and the caches fill, then N frames are timed — the
/// whole frame, the frame thread's own CPU time and the four phases (engine tick, UI draw list, 3D
/// picture and passes, UI drawing). Hitches are looked for in every frame from
/// <see cref="SettleFrames"/> on (two seconds at the bench's fixed 60 Hz step), warm-up included.
/// </summary>
internal sealed class BenchRecorder
{
    /// <summary>Frames run before timing starts.</summary>
    public const int WarmupFrames = 300;

    /// <summary>Frames after which no frame may hitch: the battle's first two seconds at 60 Hz.</summary>
    public const int SettleFrames = 120;

    /// <summary>A frame longer than this after the first two seconds is a hitch (two 60 Hz frames).</summary>
    public const double HitchMs = 33.0;

    private readonly List<double> _times;
    private readonly List<double> _cpu;
    private readonly List<double> _processCpu;
    private readonly List<double>[] _phases;
    private double _worst;
    private int _worstFrame = -1;
    private int _hitches;
    private readonly List<SlowFrame> _slowest = new(SlowestShown + 1);

    /// <summary>How many of the slowest frames after the first two seconds the report names.</summary>
    public const int SlowestShown = 5;

    /// <summary>One of the slowest frames: its number, whole and CPU time, the four phase times and what it did once.</summary>
    public readonly record struct SlowFrame(int Frame, double Total, double Cpu, double ProcessCpu, double Tick, double UiList, double Scene, double UiDraw, FrameEventCounts Events)
    {
        /// <summary>The rest of the frame: presenting it (the swap) and the sound.</summary>
        public double Present => Math.Max(0, Total - Tick - UiList - Scene - UiDraw);

        /// <summary>The phase that took the longest.</summary>
        public string Phase => Max(("tick", Tick), ("UI list", UiList), ("scene", Scene), ("UI draw", UiDraw), ("present", Present)).Name;

        private static (string Name, double Ms) Max(params (string Name, double Ms)[] phases) => phases.MaxBy(p => p.Ms);
    }

    public BenchRecorder(int timedFrames)
    {
        TimedFrames = timedFrames;
        _times = new List<double>(timedFrames);
        _cpu = new List<double>(timedFrames);
        _processCpu = new List<double>(timedFrames);
        _phases = [new(timedFrames), new(timedFrames), new(timedFrames), new(timedFrames)];
    }

    public int TimedFrames { get; }

    public int TotalFrames => WarmupFrames + TimedFrames;

    /// <summary>Whether <paramref name="frame"/> is one of the timed frames.</summary>
    public bool IsTimed(int frame) => frame >= WarmupFrames;

    /// <summary>Bytes the drawing allocated over the second half of the timed frames (the steady state).</summary>
    public long SteadyAllocated { get; private set; }

    /// <summary>The frame thread's CPU time so far, in milliseconds (0 where the clock is not available).</summary>
    public static double ThreadCpuMs() => CpuMs(ThreadCpuClock);

    /// <summary>The whole process's CPU time so far (every thread: the driver's and the rasteriser's too), in milliseconds.</summary>
    public static double ProcessCpuMs() => CpuMs(ProcessCpuClock);

    private static double CpuMs(int clock)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        Timespec t;
        return ClockGettime(clock, out t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    /// <summary>Records one frame: its whole time, its CPU time and the four phase times, in ms.</summary>
    public void Record(int frame, double total, double cpu, double tick, double uiList, double scene, double uiDraw, long drawAllocated,
        FrameEventCounts events = default, double processCpu = 0)
    {
        if (frame >= SettleFrames)
        {
            if (total > _worst) { _worst = total; _worstFrame = frame; }
            if (total > HitchMs) _hitches++;
            KeepIfSlow(new SlowFrame(frame, total, cpu, processCpu, tick, uiList, scene, uiDraw, events));
        }
        if (!IsTimed(frame)) return;
        _times.Add(total);
        _cpu.Add(cpu);
        _processCpu.Add(processCpu);
        _phases[0].Add(tick);
        _phases[1].Add(uiList);
        _phases[2].Add(scene);
        _phases[3].Add(uiDraw);
        if (frame >= TotalFrames - TimedFrames / 2) SteadyAllocated += drawAllocated;
    }

    public double Median => Percentile(_times, 0.5);

    public double P99 => Percentile(_times, 0.99);

    /// <summary>The longest frame from two seconds on and its number (-1 when none was recorded).</summary>
    public (double Ms, int Frame) WorstAfterSettle => (_worst, _worstFrame);

    /// <summary>The slowest frames from two seconds on, slowest first (at most <see cref="SlowestShown"/>).</summary>
    public IReadOnlyList<SlowFrame> Slowest => _slowest;

    private void KeepIfSlow(SlowFrame f)
    {
        if (_slowest.Count == SlowestShown && f.Total <= _slowest[^1].Total) return;
        int at = _slowest.FindIndex(s => f.Total > s.Total);
        _slowest.Insert(at < 0 ? _slowest.Count : at, f);
        if (_slowest.Count > SlowestShown) _slowest.RemoveAt(_slowest.Count - 1);
    }

    /// <summary>Frames from two seconds on that took longer than <see cref="HitchMs"/>.</summary>
    public int Hitches => _hitches;

    /// <summary>The report's lines about the frames; the last, <c>battle X ms, …</c>, is the one compare scripts read.</summary>
    public IEnumerable<string> Lines(string scene, int width, int height, int meshes, int particles, double empty)
    {
        var c = CultureInfo.InvariantCulture;
        double median = Median, p99 = P99;
        yield return string.Create(c, $"Median frame time {median:0.00} ms over {_times.Count} frames after {WarmupFrames} warm-up frames ({width}x{height}, {meshes} meshes, {particles} particles, scene {scene})");
        yield return string.Create(c, $"Medians: tick {Percentile(_phases[0], 0.5):0.00} ms, UI list {Percentile(_phases[1], 0.5):0.00} ms, scene {Percentile(_phases[2], 0.5):0.00} ms, UI draw {Percentile(_phases[3], 0.5):0.00} ms, frame thread CPU {Percentile(_cpu, 0.5):0.00} ms, all threads' CPU {Percentile(_processCpu, 0.5):0.00} ms; drawing allocated {SteadyAllocated} B over the last {TimedFrames / 2} frames");
        yield return string.Create(c, $"99th percentiles: frame {p99:0.00} ms ({(median > 0 ? p99 / median : 0):0.00} x median), tick {Percentile(_phases[0], 0.99):0.00} ms, UI list {Percentile(_phases[1], 0.99):0.00} ms, scene {Percentile(_phases[2], 0.99):0.00} ms, UI draw {Percentile(_phases[3], 0.99):0.00} ms, frame thread CPU {Percentile(_cpu, 0.99):0.00} ms");
        yield return string.Create(c, $"After the first 2 s: worst frame {_worst:0.00} ms (frame {_worstFrame}), {_hitches} frames over {HitchMs:0} ms");
        foreach (var f in _slowest)
            yield return string.Create(c, $"  slow frame {f.Frame}: {f.Total:0.00} ms (frame thread CPU {f.Cpu:0.00}, all threads {f.ProcessCpu:0.00}), mostly {f.Phase}: tick {f.Tick:0.00}, UI list {f.UiList:0.00}, scene {f.Scene:0.00} ({f.Events.SceneSections()}), UI draw {f.UiDraw:0.00}, present {f.Present:0.00} ms; {f.Events.Describe()}");
        yield return string.Create(c, $"battle {median:0.00} ms, p99 {p99:0.00} ms, empty {empty:0.00} ms, ratio {(empty > 0 ? median / empty : 0):0.00}");
    }

    /// <summary>The value below which the given share of the values lie (nearest rank); sorts a copy.</summary>
    public static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (share == 0.5 && sorted.Length % 2 == 0) return (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec time);
}
