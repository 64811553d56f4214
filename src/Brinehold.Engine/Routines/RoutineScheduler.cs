using System.Collections;

namespace Brinehold.Engine;

/// <summary>Runs every routine of one engine; resumed after the updates and at the end of the frame.</summary>
internal sealed class RoutineScheduler(EngineRuntime runtime)
{
    private readonly List<Coroutine> _routines = new(64);
    private bool _inEndOfFrame;

    public int Count => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        _routines.Add(c);
        c.Step(runtime.Clock, _inEndOfFrame);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        // By index: a stopped routine's clean-up may start new routines.
        for (int i = 0; i < _routines.Count; i++)
        {
            var c = _routines[i];
            if (c.Owner == owner) c.Stop();
        }
    }

    /// <summary>Resumes every routine whose wait has run out. Routines started during the pass wait for the next one.</summary>
    public void Resume(bool endOfFrame)
    {
        _inEndOfFrame = endOfFrame;
        var clock = runtime.Clock;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _routines[i];
            if (c.IsDone) continue;
            var owner = c.Owner;
            if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)) c.Stop();
            else if (c.IsReady(clock, endOfFrame))
            {
                var probe = runtime.AllocationProbe;
                if (probe is null) c.Step(clock, endOfFrame);
                else
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    c.Step(clock, endOfFrame);
                    long after = GC.GetAllocatedBytesForCurrentThread();
                    probe.AddRoutine(owner, after - before);
                    // The probe's own bytes are left out of the pass it ran in.
                    probe.Exclude(GC.GetAllocatedBytesForCurrentThread() - after);
                }
            }
            if (c.IsDone) ResumeWaiters(c, clock, endOfFrame);
        }
        _inEndOfFrame = false;
        Compact();
    }

    /// <summary>
    /// A routine that yielded another goes on in the same step the other ends, as a nested routine
    /// does, rather than a frame later because it was checked before the other ran.
    /// </summary>
    private static void ResumeWaiters(Coroutine ended, GameClock clock, bool endOfFrame)
    {
        var waiters = ended.TakeWaiters();
        if (waiters is null) return;
        foreach (var w in waiters)
        {
            if (!w.IsWaitingOn(ended)) continue;
            var owner = w.Owner;
            if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)) w.Stop();
            else w.Step(clock, endOfFrame);
            if (w.IsDone) ResumeWaiters(w, clock, endOfFrame);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _routines.Count; r++)
        {
            var c = _routines[r];
            if (!c.IsDone) _routines[w++] = c;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    public void Clear()
    {
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }
}
