/*
 * Turns a new component, a flipped enabled flag or a changed hierarchy into Awake, OnEnable and
 * OnDisable calls. Switching on ends in Activate and switching off in Deactivate; the AwakeCalled
 * and EnabledCalled flags they share keep repeated requests from running a hook twice. While a
 * creation batch is open, activations wait in _batch until the outermost EndCreationBatch sorts
 * and runs them. Start is merely queued here, in _pendingStarts, and called by a later Tick.
 */
namespace Brinehold.Engine;

// Creation and activation: the creation batch, Awake/OnEnable/OnDisable, hierarchy changes.
public sealed partial class EngineRuntime
{
    /// <summary>Queues creation hooks until <see cref="EndCreationBatch"/>, so they run sorted by execution order.</summary>
    internal void BeginCreationBatch() => _batchDepth++;

    internal void EndCreationBatch()
    {
        // Batches nest: with two open, the first end leaves depth 1 and returns, the second
        // reaches 0 and runs the hooks. An unmatched end gives -1, which the next line resets to
        // 0.
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        if (_batch.Count == 0) return;
        // Copied and cleared before any hook runs, because a hook may add components or open a
        // batch of its own and so change _batch.
        var list = _batch.ToArray();
        _batch.Clear();
        Array.Sort(list, CompareOrder);
        foreach (var b in list) Activate(b);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Collider col) Physics.Add(col);
        if (c is not Behaviour b) return;
        // Must precede InsertSorted, since CompareOrder breaks ties between equal execution orders
        // by Sequence.
        b.Sequence = Interlocked.Increment(ref s_sequence);
        if (b.Hooks.HasUpdate) _updaters.Add(b);
        if (b.Hooks.HasLateUpdate) _lateUpdaters.Add(b);
        if (b.Hooks.HasPause || b.Hooks.HasFocus || b.Hooks.HasQuit) InsertSorted(_appListeners, b);
        // On an inactive object the behaviour is listed but gets no hooks yet; ChangeHierarchy
        // activates it when the object switches on.
        if (!b.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) _batch.Add(b);
        else Activate(b);
    }

    /// <summary>Runs the hooks due when a behaviour becomes active: Awake once, OnEnable when enabled.</summary>
    private void Activate(Behaviour b)
    {
        // Checked again because an earlier hook in the same batch or sort may have destroyed the
        // behaviour or switched its object off.
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.AwakeCalled)
        {
            // Set before the call, so a hook that leads back into Activate does not run Awake
            // again.
            b.AwakeCalled = true;
            b.CallAwake();
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        // A disabled behaviour on an active object has had its Awake by now, but OnEnable and
        // Start wait until it is enabled.
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.CallOnEnable();
            // StartQueued stops a second entry when the behaviour goes off and on again before its
            // start has run.
            if (!b.StartCalled && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStarts.Add(b);
            }
        }
    }

    private void Deactivate(Behaviour b)
    {
        // Pairs OnDisable with an earlier OnEnable; a behaviour that was not enabled gets no call.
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

    /// <summary>
    /// A move can switch behaviours too: an active child put under an inactive parent turns off,
    /// although its own flag is unchanged.
    /// </summary>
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
            // Has to be read before apply changes the state; WasActive[i] belongs to Before[i].
            for (int i = 0; i < before.Count; i++) change.WasActive.Add(before[i].GameObject.ActiveInHierarchy);
            apply(state);
            var turningOn = change.TurningOn;
            for (int i = 0; i < before.Count; i++)
            {
                var b = before[i];
                bool now = b.GameObject.ActiveInHierarchy;
                // An object switched on under an inactive parent was false and is still false, so
                // nothing runs for it.
                if (change.WasActive[i] == now) continue;
                if (now) turningOn.Add(b);
                else
                {
                    // Switch-offs run during this walk, parents before children, and so ahead of
                    // the switch-ons, which are sorted first. Routines stop even if the behaviour
                    // was disabled.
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
            // Runs even when a hook throws. Clearing first keeps the spare lists from holding on
            // to behaviours.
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
}
