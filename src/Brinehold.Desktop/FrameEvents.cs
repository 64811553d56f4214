namespace Brinehold.Desktop;

/// <summary>
/// Counts of the costly one-off things a frame may do — a shader program compiled, a mesh or a
/// texture sent to the GPU for the first time, a label sent to the atlas, a streamed buffer grown, a
/// save written, methods compiled by the JIT on the frame thread —
/// so that the bench can say what its slowest frames did. Written only on the frame thread.
/// </summary>
internal static class FrameEvents
{
    public static int ShadersCompiled;
    public static int MeshesUploaded;
    public static int TexturesUploaded;
    public static int LabelsUploaded;
    public static int StreamsGrown;

    /// <summary>Stopwatch ticks the cameras spent on opaque geometry (gathered and drawn), the sky, blended draws and world-space UI.</summary>
    public static long OpaqueTicks, SkyTicks, BlendedTicks, WorldUiTicks;

    /// <summary>Adds one camera's sections, given the stopwatch at their boundaries.</summary>
    public static void AddScene(long start, long opaque, long sky, long blended, long worldUi)
    {
        OpaqueTicks += opaque - start;
        SkyTicks += sky - opaque;
        BlendedTicks += blended - sky;
        WorldUiTicks += worldUi - blended;
    }

    /// <summary>The counts so far, for the difference over one frame.</summary>
    public static FrameEventCounts Now => new(ShadersCompiled, MeshesUploaded, TexturesUploaded, LabelsUploaded, StreamsGrown,
        (int)Brinehold.Core.SaveSession.Shared.WriteCount, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        OpaqueTicks, SkyTicks, BlendedTicks, WorldUiTicks,
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks,
        System.Runtime.JitInfo.GetCompiledMethodCount());
}

/// <summary>A snapshot of <see cref="FrameEvents"/> and of the garbage collector's counts per generation.</summary>
internal readonly record struct FrameEventCounts(int Shaders, int Meshes, int Textures, int Labels, int Streams, int Saves, int Gen0, int Gen1, int Gen2,
    long OpaqueTicks = 0, long SkyTicks = 0, long BlendedTicks = 0, long WorldUiTicks = 0, long JitMethods = 0, long JitTimeTicks = 0, long JitTotalAfter = 0)
{
    public static FrameEventCounts operator -(FrameEventCounts a, FrameEventCounts b) =>
        new(a.Shaders - b.Shaders, a.Meshes - b.Meshes, a.Textures - b.Textures, a.Labels - b.Labels, a.Streams - b.Streams, a.Saves - b.Saves,
            a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2,
            a.OpaqueTicks - b.OpaqueTicks, a.SkyTicks - b.SkyTicks, a.BlendedTicks - b.BlendedTicks, a.WorldUiTicks - b.WorldUiTicks,
            a.JitMethods - b.JitMethods, a.JitTimeTicks - b.JitTimeTicks, a.JitTotalAfter);

    /// <summary>The scene's sections in milliseconds, as in <c>opaque 4.1, sky 0.3, blended 2.0, world UI 0.5</c>.</summary>
    public string SceneSections()
    {
        static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"opaque {Ms(OpaqueTicks):0.00}, sky {Ms(SkyTicks):0.00}, blended {Ms(BlendedTicks):0.00}, world UI {Ms(WorldUiTicks):0.00}");
    }

    /// <summary>The non-zero counts in words, as in <c>1 shader, 2 labels, gen0 GC</c>; <c>nothing one-off</c> when all are zero.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        void Add(int n, string one, string many) { if (n > 0) parts.Add(n == 1 ? "1 " + one : n + " " + many); }
        Add(Shaders, "shader compiled", "shaders compiled");
        Add(Meshes, "mesh uploaded", "meshes uploaded");
        Add(Textures, "texture uploaded", "textures uploaded");
        Add(Labels, "label to the atlas", "labels to the atlas");
        Add(Streams, "stream grown", "streams grown");
        Add(Saves, "save write", "save writes");
        if (JitMethods > 0)
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{JitMethods} method{(JitMethods == 1 ? "" : "s")} compiled by the JIT in {TimeSpan.FromTicks(JitTimeTicks).TotalMilliseconds:0.0} ms (process count {JitTotalAfter})"));
        if (Gen2 > 0) parts.Add("gen2 GC");
        else if (Gen1 > 0) parts.Add("gen1 GC");
        else if (Gen0 > 0) parts.Add("gen0 GC");
        return parts.Count == 0 ? "nothing one-off" : string.Join(", ", parts);
    }
}
