namespace Brinehold.Engine;

/// <summary>
/// Counts the bytes each behaviour type allocates in its frame hooks and routines, and the bytes of
/// the engine's own frame work, while attached to an engine (<see cref="EngineRuntime.AllocationProbe"/>).
/// A diagnostic for finding per-frame allocations; nothing is measured while none is attached.
/// </summary>
internal sealed class AllocationProbe
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _updateNames = new();
    private readonly Dictionary<Type, string> _lateNames = new();
    private readonly Dictionary<Type, string> _routineNames = new();

    /// <summary>Frames measured since the last <see cref="Clear"/>.</summary>
    public int Frames { get; internal set; }

    /// <summary>Bytes per source ("Type.Update", "Type.LateUpdate", "Type routines", "engine: …").</summary>
    public IReadOnlyDictionary<string, long> Bytes => _bytes;

    public void Clear()
    {
        _bytes.Clear();
        Frames = 0;
    }

    internal void AddUpdate(Behaviour b, long bytes) => Add(NameOf(_updateNames, b, ".Update"), bytes);

    internal void AddLateUpdate(Behaviour b, long bytes) => Add(NameOf(_lateNames, b, ".LateUpdate"), bytes);

    // Routine steps are counted inside the engine's routine pass; the pass itself is charged the rest.
    private long _counted;

    internal void AddRoutine(Behaviour? owner, long bytes)
    {
        _counted += bytes;
        Add(owner is null ? "(ownerless) routines" : NameOf(_routineNames, owner, " routines"), bytes);
    }

    /// <summary>Leaves bytes the probe allocated itself inside a pass out of that pass.</summary>
    internal void Exclude(long bytes) => _counted += bytes;

    /// <summary>Charges <paramref name="source"/> the bytes since <paramref name="mark"/> that no routine was charged.</summary>
    internal long Mark(string source, long mark)
    {
        Add(source, GC.GetAllocatedBytesForCurrentThread() - mark - _counted);
        _counted = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Add(string source, long bytes)
    {
        if (bytes == 0) return;
        _bytes[source] = _bytes.GetValueOrDefault(source) + bytes;
    }

    private static string NameOf(Dictionary<Type, string> names, Behaviour b, string suffix)
    {
        var type = b.GetType();
        if (!names.TryGetValue(type, out var name)) names[type] = name = type.Name + suffix;
        return name;
    }
}
