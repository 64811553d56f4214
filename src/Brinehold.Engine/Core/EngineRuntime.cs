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
    private readonly List<Behaviour> _updaters = new(256);
    private readonly List<Behaviour> _lateUpdaters = new(64);
    private readonly List<Behaviour> _appListeners = new(32);
    private readonly List<Behaviour> _pendingStarts = new(64);
    private readonly List<(EngineObject Obj, double Due)> _pendingDestroys = new(16);
    // What the frame walks: copies of the lists, refilled in place when objects come and go, so a
    // hook that adds or removes a behaviour does not change the walk under way.
    private Behaviour[] _updateSnapshot = [];
    private int _updateCount;
    private Behaviour[] _lateSnapshot = [];
    private int _lateCount;
    private bool _updatersDirty;
    private bool _lateDirty;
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

            if (_updatersDirty) { _updateCount = Snapshot(_updaters, ref _updateSnapshot); _updatersDirty = false; }
            var ups = _updateSnapshot;
            int upCount = _updateCount;
            for (int i = 0; i < upCount; i++)
            {
                var b = ups[i];
                if (!b.StartCalled || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
                if (probe is null) b.CallUpdate();
                else
                {
                    mark = ProbeMark(probe, "engine: update list", mark);
                    b.CallUpdate();
                    probe.AddUpdate(b, GC.GetAllocatedBytesForCurrentThread() - mark);
                    // What the probe itself allocated is nobody's.
                    mark = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            if (probe is not null) mark = ProbeMark(probe, "engine: update list", mark);

            Routines.Resume(endOfFrame: false);
            if (probe is not null) mark = ProbeMark(probe, "engine: routine list", mark);

            if (_lateDirty) { _lateCount = Snapshot(_lateUpdaters, ref _lateSnapshot); _lateDirty = false; }
            var lates = _lateSnapshot;
            int lateCount = _lateCount;
            for (int i = 0; i < lateCount; i++)
            {
                var b = lates[i];
                if (!b.StartCalled || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
                if (probe is null) b.CallLateUpdate();
                else
                {
                    mark = ProbeMark(probe, "engine: late update list", mark);
                    b.CallLateUpdate();
                    probe.AddLateUpdate(b, GC.GetAllocatedBytesForCurrentThread() - mark);
                    // What the probe itself allocated is nobody's.
                    mark = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            if (probe is not null) mark = ProbeMark(probe, "engine: late update list", mark);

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

    private static int Snapshot(List<Behaviour> list, ref Behaviour[] into)
    {
        int n = list.Count;
        if (into.Length < n) into = new Behaviour[Math.Max(n, into.Length * 2)];
        list.CopyTo(into);
        // Entries past the count would keep destroyed behaviours alive.
        Array.Clear(into, n, into.Length - n);
        return n;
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

    private static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], b) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, b);
    }

    // ---- creation and activation ----

    /// <summary>Queues creation hooks until <see cref="EndCreationBatch"/>, so they run sorted by execution order.</summary>
    internal void BeginCreationBatch() => _batchDepth++;

    internal void EndCreationBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        if (_batch.Count == 0) return;
        var list = _batch.ToArray();
        _batch.Clear();
        Array.Sort(list, CompareOrder);
        foreach (var b in list) Activate(b);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Collider col) Physics.Add(col);
        if (c is not Behaviour b) return;
        b.Sequence = Interlocked.Increment(ref s_sequence);
        if (b.Hooks.HasUpdate) { InsertSorted(_updaters, b); _updatersDirty = true; }
        if (b.Hooks.HasLateUpdate) { InsertSorted(_lateUpdaters, b); _lateDirty = true; }
        if (b.Hooks.HasPause || b.Hooks.HasFocus || b.Hooks.HasQuit) InsertSorted(_appListeners, b);
        if (!b.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) _batch.Add(b);
        else Activate(b);
    }

    /// <summary>Runs the hooks due when a behaviour becomes active: Awake once, OnEnable when enabled.</summary>
    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.AwakeCalled)
        {
            b.AwakeCalled = true;
            b.CallAwake();
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.CallOnEnable();
            if (!b.StartCalled && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStarts.Add(b);
            }
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.CallOnDisable();
        }
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            if (_batchDepth > 0) _batch.Add(b);
            else Activate(b);
        }
        else Deactivate(b);
    }

    /// <summary>Applies an activation change and runs the hooks of every behaviour it switches.</summary>
    internal void ChangeActive(GameObject go, bool value) =>
        ChangeHierarchy(go.Transform, (go, value), static s => s.go.SetActiveSilently(s.value));

    internal void ChangeParent<TState>(Transform t, TState state, Action<TState> apply) => ChangeHierarchy(t, state, apply);

    // Hooks run from here may switch other hierarchies, so each nesting level has its own lists;
    // they are kept for reuse so pooled objects switch on and off without allocating.
    private readonly Stack<HierarchyChange> _spareChanges = new();

    private sealed class HierarchyChange
    {
        public readonly List<Behaviour> Before = new();
        public readonly List<bool> WasActive = new();
        public readonly List<Behaviour> TurningOn = new();

        public void Clear()
        {
            Before.Clear();
            WasActive.Clear();
            TurningOn.Clear();
        }
    }

    private static readonly Comparison<Behaviour> s_compareOrder = CompareOrder;

    private void ChangeHierarchy<TState>(Transform root, TState state, Action<TState> apply)
    {
        var change = _spareChanges.Count > 0 ? _spareChanges.Pop() : new HierarchyChange();
        try
        {
            var before = change.Before;
            CollectBehaviours(root, before);
            for (int i = 0; i < before.Count; i++) change.WasActive.Add(before[i].GameObject.ActiveInHierarchy);
            apply(state);
            var turningOn = change.TurningOn;
            for (int i = 0; i < before.Count; i++)
            {
                var b = before[i];
                bool now = b.GameObject.ActiveInHierarchy;
                if (change.WasActive[i] == now) continue;
                if (now) turningOn.Add(b);
                else
                {
                    Deactivate(b);
                    Routines.StopAll(b);
                }
            }
            if (turningOn.Count == 0) return;
            if (_batchDepth > 0) { _batch.AddRange(turningOn); return; }
            turningOn.Sort(s_compareOrder);
            for (int i = 0; i < turningOn.Count; i++) Activate(turningOn[i]);
        }
        finally
        {
            change.Clear();
            _spareChanges.Push(change);
        }
    }

    private static void CollectBehaviours(Transform t, List<Behaviour> into)
    {
        var components = t.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.IsDestroyed) into.Add(b);
        for (int i = 0; i < t.ChildCount; i++) CollectBehaviours(t.GetChild(i), into);
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Warning("[Engine] A transform cannot be destroyed on its own; destroy its object.");
            return;
        }
        if (delay <= 0f || float.IsNaN(delay)) obj.DestroyRequested = true;
        _pendingDestroys.Add((obj, Clock.GameTimeExact + Math.Max(0f, float.IsNaN(delay) ? 0f : delay)));
    }

    private void ProcessDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        // Destroy hooks may destroy more objects; those wait for their own due time.
        var now = Clock.GameTimeExact;
        var due = _dueDestroys;
        due.Clear();
        for (int i = _pendingDestroys.Count - 1; i >= 0; i--)
        {
            if (_pendingDestroys[i].Due <= now + 1e-9)
            {
                due.Add(_pendingDestroys[i].Obj);
                _pendingDestroys.RemoveAt(i);
            }
        }
        // Kept for the next frame; a destroy hook that destroys at once does not come back here.
        for (int i = due.Count - 1; i >= 0; i--) DestroyNow(due[i]);
        due.Clear();
    }

    private readonly List<EngineObject> _dueDestroys = new(16);

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Assets (meshes, materials, textures, profiles) hold no hooks: they just count as absent.
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var all = new List<Behaviour>();
        CollectBehaviours(go.Transform, all);
        foreach (var b in all)
        {
            Deactivate(b);
            Routines.StopAll(b);
        }
        foreach (var b in all)
        {
            if (b.AwakeCalled && !b.IsDestroyed) b.CallOnDestroy();
        }
        go.Transform.DetachRaw();
        MarkDestroyed(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) MarkDestroyed(child.GameObject);
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Unlist(c);
        }
        go.IsDestroyed = true;
        _objects.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            Routines.StopAll(b);
            if (b.AwakeCalled) b.CallOnDestroy();
        }
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
        Unlist(c);
    }

    private void Unlist(Component c)
    {
        if (c is Collider col) Physics.Remove(col);
        if (c is not Behaviour b) return;
        if (b.Hooks.HasUpdate && _updaters.Remove(b)) _updatersDirty = true;
        if (b.Hooks.HasLateUpdate && _lateUpdaters.Remove(b)) _lateDirty = true;
        if (b.Hooks.HasPause || b.Hooks.HasFocus || b.Hooks.HasQuit) _appListeners.Remove(b);
        _pendingStarts.Remove(b);
    }

    // ---- application events ----

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasPause && b.IsActiveAndEnabled) b.CallPause(paused);
        App.RaisePaused(paused);
        // The process may be killed while in the background: settings reach the disk now.
        if (paused) StoredSettings.SaveIfOpen();
    }

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void SetFocused(bool focused)
    {
        MakeCurrent();
        if (App.IsFocused == focused) return;
        App.IsFocused = focused;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasFocus && b.IsActiveAndEnabled) b.CallFocus(focused);
        App.RaiseFocusChanged(focused);
    }

    /// <summary>Runs the quit hooks once; the host stops its loop afterwards.</summary>
    public void NotifyQuit()
    {
        MakeCurrent();
        if (App.HasQuit) return;
        App.HasQuit = true;
        foreach (var b in _appListeners.ToArray())
            if (b.Hooks.HasQuit && b.IsActiveAndEnabled) b.CallQuit();
        App.RaiseQuitting();
        StoredSettings.SaveIfOpen();
    }

    // ---- launch hooks ----

    internal void RunLaunchHooks(LaunchPhase phase)
    {
        if (phase == LaunchPhase.BeforeFirstScene) { if (_beforeFirstSceneRan) return; _beforeFirstSceneRan = true; }
        else { if (_afterFirstSceneRan) return; _afterFirstSceneRan = true; }
        foreach (var m in LaunchHookMethods(phase))
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"[Engine] Launch hook {m.DeclaringType?.Name}.{m.Name} failed"); }
            catch (Exception e) { Log.Exception(e, $"[Engine] Launch hook {m.DeclaringType?.Name}.{m.Name} could not run"); }
        }
    }

    private IEnumerable<MethodInfo> LaunchHookMethods(LaunchPhase phase)
    {
        var engineName = typeof(EngineRuntime).Assembly.GetName().Name;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == typeof(EngineRuntime).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == engineName))
            .Concat(_extraAssemblies)
            .Distinct()
            .OrderBy(a => a.FullName, StringComparer.Ordinal);
        var found = new List<MethodInfo>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var a = m.GetCustomAttribute<LaunchHookAttribute>();
                    if (a is null || a.Phase != phase) continue;
                    // Reflection cannot call these; running the rest beats failing the scene load.
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    {
                        Log.Warning($"[Engine] Launch hook {t.Name}.{m.Name} skipped: it must be a static method without parameters in a non-generic type.");
                        continue;
                    }
                    found.Add(m);
                }
            }
        }
        return found.OrderBy(m => m.DeclaringType?.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal);
    }

    // ---- finds ----

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsInTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        CollectAll(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsInTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    internal GameObject? FindObject(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in _objects)
            {
                if (go.IsDestroyed || go.IsTemplate || go.Transform.Parent is not null || go.Name != parts[0]) continue;
                var t = parts.Length == 1 ? go.Transform : go.Transform.Find(parts[1]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in _objects)
            if (!go.IsDestroyed && !go.IsTemplate && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Destroys every object of the scenes (not persistent ones, not templates) at once.</summary>
    internal void UnloadSceneObjects()
    {
        // Destroy hooks may create objects (debris, effects) in the scene being torn down; they go
        // too, in further passes, rather than leaking into the next scene.
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            foreach (var go in _objects.ToArray())
            {
                if (go.IsDestroyed || go.IsTemplate || go.Transform.Parent is not null) continue;
                if (go.IsPersistent) continue;
                DestroyNow(go);
                any = true;
            }
            if (!any) break;
        }
        _pendingDestroys.RemoveAll(p => p.Obj.IsDestroyed);
    }

    /// <summary>Destroys every object and stops every routine; the static facades forget this engine.</summary>
    public void Dispose()
    {
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyNow(go);
        Routines.Clear();
        if (s_current == this) s_current = null;
    }
}
