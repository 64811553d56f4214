using System.Globalization;
using System.Text;
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// What the frames of a test engine allocate on the main thread: <see cref="Measure"/> counts the
/// bytes of each frame; <see cref="Explain"/> runs more frames and names the hooks, routines and
/// engine phases that allocated, for a failure message.
/// </summary>
public static class FrameAllocations
{
    /// <summary>Steps <paramref name="frames"/> frames and returns the bytes each allocated, in order.</summary>
    public static long[] Measure(TestEngine engine, int frames, float delta = TestEngine.DefaultDelta)
    {
        var perFrame = new long[frames];
        var runtime = engine.Runtime;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(delta);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        engine.ThrowIfUnexpectedErrors();
        return perFrame;
    }

    /// <summary>Steps <paramref name="frames"/> more frames and lists the bytes per source, largest first.</summary>
    public static string Explain(TestEngine engine, int frames, float delta = TestEngine.DefaultDelta)
    {
        var runtime = engine.Runtime;
        var probe = new AllocationProbe();
        runtime.AllocationProbe = probe;
        try
        {
            for (int i = 0; i < frames; i++) runtime.Tick(delta);
        }
        finally
        {
            runtime.AllocationProbe = null;
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"allocated over {frames} more frames:\n");
        foreach (var (source, bytes) in probe.Bytes.OrderByDescending(p => p.Value))
            text.Append(CultureInfo.InvariantCulture, $"{bytes,10} B  {source}\n");
        return text.ToString();
    }
}
