using System.Reflection;

namespace Brinehold.Engine;

/// <summary>
/// One running engine: its objects, clock, routines, scenes, input, physics and application state.
/// The host (or a test) creates it and calls <see cref="Tick"/> once per frame. The static facades
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Input"/> …) read the current engine.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;
    private static long s_sequence;

    private readonly List<GameObject> _objects = new(256);
    private readonly UpdatePhase _updaters = new(late: false, capacity: 256);
    private readonly UpdatePhase _lateUpdaters = new(late: true, capacity: 64);
    private readonly List<Behaviour> _appListeners = new(32);
    private readonly List<Behaviour> _pendingStarts = new(64);
    private readonly List<(EngineObject Obj, double Due)> _pendingDestroys = new(16);
    private int _batchDepth;
    private readonly List<Behaviour> _batch = new(64);
    private readonly HashSet<Assembly> _extraAssemblies = [];
    private bool _beforeFirstSceneRan;
    private bool _afterFirstSceneRan;

    public EngineRuntime()
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Input = new InputState(this);
        Physics = new PhysicsWorld(this);
        App = new ApplicationState();
    }

    /// <summary>The engine the static facades use; set by <see cref="MakeCurrent"/>.</summary>
    public static EngineRuntime? Current => s_current;

    /// <summary>The current engine, or a fresh one when none exists yet (tools and plain tests).</summary>
    internal static EngineRuntime CurrentOrDefault => s_current ??= new EngineRuntime();

    public GameClock Clock { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public ApplicationState App { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Routines started and not yet finished or stopped, over all behaviours.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised at the end of every frame, after destruction (the host draws after it).</summary>
    public event Action? FrameEnded;

    /// <summary>Makes this engine the one the static facades use.</summary>
    public EngineRuntime MakeCurrent()
    {
        s_current = this;
        return this;
    }

    /// <summary>Adds an assembly whose <see cref="LaunchHookAttribute"/> methods this engine runs.</summary>
    public void RegisterAssembly(Assembly assembly) => _extraAssemblies.Add(assembly);

    internal IReadOnlyList<GameObject> Objects => _objects;

    internal void RegisterObject(GameObject go) => _objects.Add(go);

    // ---- frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        MakeCurrent();
        if (InFrame) throw new InvalidOperationException("Tick called from inside a frame.");
        InFrame = true;
        var probe = AllocationProbe;
        long mark = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Clock.Advance(realDeltaSeconds);
            Input.BeginFrame();
            RunPendingStarts();
            if (probe is not null) mark = ProbeMark(probe, "engine: clock, input, starts", mark);

            mark = RunPhase(_updaters, probe, mark);

            Routines.Resume(endOfFrame: false);
            if (probe is not null) mark = ProbeMark(probe, "engine: routine list", mark);

            mark = RunPhase(_lateUpdaters, probe, mark);

            Routines.Resume(endOfFrame: true);
            if (probe is not null) mark = ProbeMark(probe, "engine: routine list", mark);
            Scenes.EndOfFrame();
            ProcessDestroys();
            if (probe is not null) mark = ProbeMark(probe, "engine: scene loads, destruction", mark);
        }
        finally
        {
            InFrame = false;
        }
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[Engine] Frame-end listener failed"); }
        if (probe is not null)
        {
            ProbeMark(probe, "engine: frame-end listeners", mark);
            probe.Frames++;
        }
    }

    /// <summary>While set, every frame counts what each behaviour and the engine allocate (slower; a diagnostic).</summary>
    internal AllocationProbe? AllocationProbe { get; set; }

    private static long ProbeMark(AllocationProbe probe, string source, long mark) => probe.Mark(source, mark);

    /// <summary>Calls the phase on every started, enabled and active member; returns the probe's new mark.</summary>
    private static long RunPhase(UpdatePhase phase, AllocationProbe? probe, long mark)
    {
        foreach (var b in phase.Walk())
        {
            if (!b.StartCalled || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            if (probe is null) phase.Call(b);
            else
            {
                mark = ProbeMark(probe, phase.ProbeSource, mark);
                phase.Call(b);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
                if (phase.Late) probe.AddLateUpdate(b, bytes);
                else probe.AddUpdate(b, bytes);
                // What the probe itself allocated is nobody's.
                mark = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        if (probe is not null) mark = ProbeMark(probe, phase.ProbeSource, mark);
        return mark;
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        var list = _pendingStarts.ToArray();
        _pendingStarts.Clear();
        Array.Sort(list, CompareOrder);
        foreach (var b in list)
        {
            b.StartQueued = false;
            if (b.StartCalled || b.IsDestroyed || IsDestroyPending(b)) continue;
            if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            b.StartCalled = true;
            b.CallStart();
        }
    }

    // A duplicate that destroyed itself while being created (the singleton pattern) must not start:
    // its start would initialise a second copy of what the first one owns.
    private static bool IsDestroyPending(Behaviour b)
    {
        if (b.DestroyRequested) return true;
        for (var t = b.GameObject.Transform; t is not null; t = t.Parent)
            if (t.GameObject.DestroyRequested) return true;
        return false;
    }

    private static int CompareOrder(Behaviour a, Behaviour b)
    {
        int c = a.Hooks.Order.CompareTo(b.Hooks.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], b) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, b);
    }
}
