namespace Brinehold.Desktop.Tests;

/// <summary>The bench's list of its slowest frames, which names what each of them spent its time on.</summary>
public class BenchRecorderTests
{
    [Fact]
    public void KeepsTheSlowestFramesAfterTheFirstTwoSecondsSlowestFirst()
    {
        var bench = new BenchRecorder(100);
        // Frame i takes (i * 37) % 101 ms: all different, in no order; the frames of the first two seconds are slower still.
        for (int frame = 0; frame < bench.TotalFrames; frame++)
        {
            double total = frame < BenchRecorder.SettleFrames ? 500 : (frame * 37) % 101;
            bench.Record(frame, total, 1, 0, 0, total, 0, 0);
        }
        var expected = Enumerable.Range(BenchRecorder.SettleFrames, bench.TotalFrames - BenchRecorder.SettleFrames)
            .OrderByDescending(f => (f * 37) % 101).Take(BenchRecorder.SlowestShown).ToArray();
        Assert.Equal(expected, bench.Slowest.Select(f => f.Frame).ToArray());
        Assert.Equal(bench.WorstAfterSettle.Frame, bench.Slowest[0].Frame);
    }

    public static TheoryData<double, double, double, double, double, string> Phases => new()
    {
        // whole frame, tick, UI list, scene, UI draw: the phase named
        { 120, 100, 5, 5, 5, "tick" },
        { 120, 5, 100, 5, 5, "UI list" },
        { 120, 5, 5, 100, 5, "scene" },
        { 120, 5, 5, 5, 100, "UI draw" },
        // The time outside the four phases is the swap and the sound.
        { 120, 5, 5, 5, 5, "present" },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void ASlowFrameIsNamedByItsLongestPhase(double total, double tick, double uiList, double scene, double uiDraw, string phase)
    {
        var bench = new BenchRecorder(10);
        bench.Record(BenchRecorder.SettleFrames, total, 8, tick, uiList, scene, uiDraw, 0,
            new FrameEventCounts(Shaders: 1, Meshes: 0, Textures: 2, Labels: 0, Streams: 0, Saves: 0, Gen0: 1, Gen1: 0, Gen2: 0));
        var slow = Assert.Single(bench.Slowest);
        Assert.Equal(phase, slow.Phase);
        var line = Assert.Single(bench.Lines("Gameplay", 540, 960, 0, 0, 1), l => l.Contains("slow frame", StringComparison.Ordinal));
        Assert.Contains("mostly " + phase + ":", line, StringComparison.Ordinal);
        Assert.Contains("1 shader compiled, 2 textures uploaded, gen0 GC", line, StringComparison.Ordinal);
    }
}
