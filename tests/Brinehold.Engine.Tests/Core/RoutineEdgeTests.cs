/*
 * Checks what happens to routines that wait on one another when one of them ends, is stopped,
 * throws or cleans up. Two ways of waiting are contrasted: yielding an enumerator directly makes
 * it part of the same routine, whereas yielding the result of StartCoroutine waits on a separate
 * one that lives and fails by itself. The local iterator functions write frame numbers, flags or
 * journal entries into captured variables, and the tests compare these after stepping the engine
 * by hand.
 */
using System.Collections;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

public class RoutineEdgeTests
{
    /// <summary>
    /// The default name matters: the failure tests expect it in the logged text "Routine on 'host'
    /// failed".
    /// </summary>
    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AStartedRoutineThatIsYieldedLetsItsStarterGoOnInTheFrameItEnds(int childFrames)
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        var frames = new List<string>();
        IEnumerator Child()
        {
            // The first pass runs inside StartCoroutine in frame 0, so n yields end the child in
            // frame n: 1 gives frame 1 and 3 gives frame 3.
            for (int i = 0; i < childFrames; i++) yield return null;
            frames.Add($"child:{Time.FrameCount}");
        }
        IEnumerator Parent()
        {
            yield return host.StartCoroutine(Child());
            frames.Add($"parent:{Time.FrameCount}");
        }
        host.StartCoroutine(Parent());
        // The two spare frames let a starter that resumes late still write its entry, so the
        // failure shows the wrong frame number instead of a missing entry.
        engine.StepFrames(childFrames + 2);
        Assert.Equal(new[] { $"child:{childFrames}", $"parent:{childFrames}" }, frames);
    }

    [Fact]
    public void AChainOfStartedRoutinesUnwindsInOneFrame()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        var frames = new List<int>();
        IEnumerator Leaf() { yield return null; frames.Add(Time.FrameCount); }
        IEnumerator Middle() { yield return host.StartCoroutine(Leaf()); frames.Add(Time.FrameCount); }
        // Three levels deep, so resuming just one waiting routine per frame would give 1, 2, 3
        // instead of 1, 1, 1.
        IEnumerator Top() { yield return host.StartCoroutine(Middle()); frames.Add(Time.FrameCount); }
        host.StartCoroutine(Top());
        engine.StepFrames(3);
        Assert.Equal(new[] { 1, 1, 1 }, frames);
    }

    [Fact]
    public void StoppingARoutineThatWaitsOnAnotherLeavesTheOtherRunning()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        int childTicks = 0;
        bool parentAfter = false;
        // Ticks once at the start and once in each of the next four frames, then needs one more
        // resume to leave the loop. The seven steps in this test cover that.
        IEnumerator Child() { for (int i = 0; i < 5; i++) { childTicks++; yield return null; } }
        Coroutine? child = null;
        IEnumerator Parent() { yield return child = host.StartCoroutine(Child()); parentAfter = true; }
        var parent = host.StartCoroutine(Parent());
        engine.Step();
        host.StopCoroutine(parent);
        engine.StepFrames(6);
        Assert.True(parent.IsDone);
        Assert.False(parentAfter);
        Assert.Equal(5, childTicks);
        Assert.True(child!.IsDone);
    }

    [Fact]
    public void StoppingTheYieldedRoutineLetsItsStarterGoOn()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        bool parentAfter = false;
        // Never ends by itself, so the starter can get past its yield only because the child was
        // stopped.
        IEnumerator Forever() { while (true) yield return null; }
        Coroutine? child = null;
        IEnumerator Parent() { yield return child = host.StartCoroutine(Forever()); parentAfter = true; }
        host.StartCoroutine(Parent());
        engine.Step();
        host.StopCoroutine(child);
        engine.Step();
        Assert.True(parentAfter);
    }

    [Fact]
    public void AnExceptionInANestedRoutineEndsTheWholeRoutineRunsItsCleanUpAndSparesTheFrame()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start().ExpectError("Routine on 'host' failed");
        var host = NewHost();
        var journal = new List<string>();
        IEnumerator Inner()
        {
            // The yield puts the throw into a later frame, inside the engine's own stepping and
            // not inside the StartCoroutine call.
            try { yield return null; throw new InvalidOperationException("inner boom"); }
            finally { journal.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            // Inner is yielded directly, so its exception ends this routine too: the line after
            // the yield is skipped, but both finally blocks still run.
            try { yield return Inner(); journal.Add("outer after"); }
            finally { journal.Add("outer finally"); }
        }
        var c = host.StartCoroutine(Outer());
        var other = new GameObject("other").AddComponent<PlainRecorder>();
        other.Journal = journal; other.Label = "other";
        engine.Step();
        engine.Step();
        Assert.True(c.IsDone);
        Assert.Contains("inner finally", journal);
        Assert.Contains("outer finally", journal);
        Assert.DoesNotContain("outer after", journal);
        // One LateUpdate for each of the two steps shows that the frame with the exception still
        // ran to its end for other objects.
        Assert.Equal(2, journal.Count(j => j == "other:LateUpdate"));
        Assert.Contains(logs.Errors, e => e.Contains("inner boom"));
    }

    [Fact]
    public void AnExceptionInAYieldedStartedRoutineLetsItsStarterGoOn()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start().ExpectError("Routine on 'host' failed");
        var host = NewHost();
        bool parentAfter = false;
        // Started as a routine of its own, so its failure ends only itself. To the waiting parent
        // that counts as finished, and no exception is raised at its yield.
        IEnumerator Child() { yield return null; throw new InvalidOperationException("child boom"); }
        IEnumerator Parent() { yield return host.StartCoroutine(Child()); parentAfter = true; }
        host.StartCoroutine(Parent());
        engine.StepFrames(2);
        Assert.True(parentAfter);
    }

    [Theory]
    [InlineData("at the yield")]
    [InlineData("while waiting")]
    public void AFailingWaitConditionEndsOnlyItsRoutine(string when)
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start().ExpectError("failed");
        var host = NewHost();
        // With true the condition throws as soon as it is first tested, inside StartCoroutine.
        // With false the routine begins to wait, and arming it afterwards makes the test in the
        // next frame throw.
        bool armed = when == "at the yield";
        bool after = false;
        IEnumerator R()
        {
            yield return new WaitUntil(() => armed ? throw new InvalidOperationException("condition boom") : false);
            after = true;
        }
        var c = host.StartCoroutine(R());
        armed = true;
        engine.Step();
        Assert.True(c.IsDone);
        Assert.False(after);
        Assert.Contains(logs.Errors, e => e.Contains("condition boom"));
    }

    [Fact]
    public void ACleanUpThatStartsARoutineWhileItsObjectIsDestroyedDoesNotBreakTheDestroy()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        var other = NewHost("other");
        bool started = false;
        IEnumerator Later() { started = true; yield break; }
        IEnumerator R()
        {
            // The finally block runs when the routine is stopped by the destroy, so a new routine
            // gets started while the engine is still ending others.
            try { while (true) yield return null; }
            finally { other.StartCoroutine(Later()); }
        }
        host.StartCoroutine(R());
        // A second copy means that one routine is still to be stopped when the first clean-up
        // starts a new one.
        host.StartCoroutine(R());
        engine.Step();
        EngineObject.Destroy(host.GameObject);
        engine.Step();
        Assert.False(EngineObject.IsAlive(host));
        Assert.True(started);
    }
}
