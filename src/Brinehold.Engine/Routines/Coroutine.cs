using System.Collections;

namespace Brinehold.Engine;

/// <summary>
/// A running routine. Yield it from another routine to wait for it to finish. Nested enumerators
/// yielded by the routine run as part of it: stopping the routine stops them too.
/// </summary>
public sealed class Coroutine : CustomYieldInstruction
{
    internal enum WaitKind : byte { None, NextFrame, GameTime, RealTime, UnscaledTime, Custom, EndOfFrame }

    /// <summary>A routine that never ran (returned when a routine cannot start).</summary>
    internal static Coroutine Finished => new(null, null) { IsDone = true };

    private readonly List<IEnumerator> _stack = new(2);
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal CustomYieldInstruction? WaitFor;
    internal bool Running;
    private bool _stopRequested;
    // Routines that yielded this one while it ran; the scheduler resumes them in the step it ends.
    private List<Coroutine>? _waiters;

    internal Coroutine(Behaviour? owner, IEnumerator? routine)
    {
        Owner = owner;
        if (routine is not null) _stack.Add(routine);
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine ended, was stopped or failed.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Stops the routine; when called from inside it, it ends as soon as its current step returns.</summary>
    public void Stop()
    {
        if (IsDone) return;
        if (Running)
        {
            _stopRequested = true;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        Wait = WaitKind.None;
        WaitFor = null;
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, "[Engine] Routine clean-up failed"); }
            }
        }
        _stack.Clear();
    }

    /// <summary>
    /// Runs steps until the routine waits on something that has not run out yet, or ends.
    /// </summary>
    internal void Step(GameClock clock, bool inEndOfFrame)
    {
        Wait = WaitKind.None;
        WaitFor = null;
        while (!IsDone)
        {
            if (_stack.Count == 0) { Finish(); return; }
            var top = _stack[^1];
            bool moved;
            Running = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Running = false;
                Log.Exception(e, $"[Engine] Routine on '{Owner?.Name}' failed");
                Finish();
                return;
            }
            Running = false;
            if (_stopRequested) { Finish(); return; }
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (top is IDisposable d)
                {
                    try { d.Dispose(); }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"[Engine] Routine on '{Owner?.Name}' failed");
                        Finish();
                        return;
                    }
                }
                continue;
            }
            if (TrySetWait(top.Current, clock, inEndOfFrame)) return;
        }
    }

    /// <summary>Records the wait; false when it has already run out and the routine goes on at once.</summary>
    /// <summary>Waits <paramref name="seconds"/> on the clock that reads <paramref name="now"/>; false (run on at once) for no wait at all.</summary>
    private bool TrySetTimedWait(WaitKind kind, double now, float seconds)
    {
        if (seconds <= 0f) return false;
        Wait = kind;
        WaitUntilTime = now + seconds;
        return true;
    }

    private bool TrySetWait(object? y, GameClock clock, bool inEndOfFrame)
    {
        switch (y)
        {
            case null:
                Wait = WaitKind.NextFrame;
                WaitFrame = clock.FrameCount;
                return true;
            case WaitForSeconds s:
                return TrySetTimedWait(WaitKind.GameTime, clock.GameTimeExact, s.Seconds);
            case WaitForSecondsRealtime r:
                return TrySetTimedWait(WaitKind.RealTime, clock.RealtimeSinceStartup, r.Seconds);
            case WaitForSecondsUnscaled u:
                return TrySetTimedWait(WaitKind.UnscaledTime, clock.UnscaledTimeExact, u.Seconds);
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                WaitFrame = inEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                return true;
            case IEnumerator nested:
                _stack.Add(nested);
                return false;
            case CustomYieldInstruction c:
                if (ReferenceEquals(c, this))
                {
                    Log.Warning("[Engine] A routine yielded itself; treated as next frame.");
                    Wait = WaitKind.NextFrame;
                    WaitFrame = clock.FrameCount;
                    return true;
                }
                bool keepWaiting;
                try { keepWaiting = c.KeepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, "[Engine] Routine wait condition failed");
                    Finish();
                    return true;
                }
                if (!keepWaiting) return false;
                Wait = WaitKind.Custom;
                WaitFor = c;
                if (c is Coroutine other) (other._waiters ??= new List<Coroutine>(1)).Add(this);
                return true;
            default:
                Wait = WaitKind.NextFrame;
                WaitFrame = clock.FrameCount;
                return true;
        }
    }

    /// <summary>Hands over (and forgets) the routines that still wait for this one to end.</summary>
    internal List<Coroutine>? TakeWaiters()
    {
        var waiters = _waiters;
        _waiters = null;
        return waiters;
    }

    /// <summary>True while this routine is suspended on <paramref name="other"/>.</summary>
    internal bool IsWaitingOn(Coroutine other) => !IsDone && Wait == WaitKind.Custom && ReferenceEquals(WaitFor, other);

    /// <summary>True when the current wait lets the routine go on in this phase of the frame.</summary>
    internal bool IsReady(GameClock clock, bool endOfFramePhase)
    {
        switch (Wait)
        {
            case WaitKind.NextFrame: return !endOfFramePhase && clock.FrameCount > WaitFrame;
            case WaitKind.GameTime: return !endOfFramePhase && clock.GameTimeExact >= WaitUntilTime - 1e-9;
            case WaitKind.RealTime: return !endOfFramePhase && clock.RealtimeSinceStartup >= WaitUntilTime - 1e-9;
            case WaitKind.UnscaledTime: return !endOfFramePhase && clock.UnscaledTimeExact >= WaitUntilTime - 1e-9;
            case WaitKind.Custom:
                if (endOfFramePhase) return false;
                try { return !WaitFor!.KeepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, "[Engine] Routine wait condition failed");
                    Finish();
                    return false;
                }
            case WaitKind.EndOfFrame: return endOfFramePhase && clock.FrameCount >= WaitFrame;
            default: return false;
        }
    }
}
