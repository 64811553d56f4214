/*
 * Pins down when a routine resumes and what stops it. StartCoroutine runs the body at once up to
 * its first unfinished wait, and later steps of the engine carry it on, so the tests count frames
 * from 0 and read captured counters or flags between steps. The waits covered are null, game and
 * real time, conditions, end of frame, nested enumerators and other routines. Routines are tied to
 * their game object being active and alive, not to the behaviour being enabled.
 */
using System.Collections;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

/// <summary>
/// Adds nothing to Behaviour: it exists so that tests have a component to start routines on without
/// hooks of its own getting in the way.
/// </summary>
public sealed class Host : Behaviour;

public class RoutineTests
{
    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        using var engine = TestEngine.Create();
        var steps = new List<int>();
        IEnumerator R()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }
        NewHost().StartCoroutine(R());
        Assert.Equal(new[] { 0 }, steps);
        engine.Step();
        Assert.Equal(new[] { 0, 1 }, steps);
    }

    /// <summary>
    /// Holds factories rather than finished waits, so that each wait is made inside the running
    /// routine, after the test has created its engine.
    /// </summary>
    public static TheoryData<string, Func<object?>> ExpiredWaits => new()
    {
        { "zero seconds", () => new WaitForSeconds(0f) },
        { "negative seconds", () => new WaitForSeconds(-1f) },
        { "zero real seconds", () => new WaitForSecondsRealtime(0f) },
        { "true condition", () => new WaitUntil(() => true) },
        { "false while", () => new WaitWhile(() => false) },
        { "empty nested routine", () => Empty() },
    };

    private static IEnumerator Empty() { yield break; }

    [Theory]
    [MemberData(nameof(ExpiredWaits))]
    public void AWaitThatHasAlreadyRunOutCostsNoFrame(string name, Func<object?> wait)
    {
        using var engine = TestEngine.Create();
        bool after = false;
        IEnumerator R()
        {
            yield return wait();
            after = true;
        }
        NewHost().StartCoroutine(R());
        // No Step comes before this check, so the routine must have passed its yield within the
        // StartCoroutine call itself.
        Assert.True(after, name);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeWaits()
    {
        using var engine = TestEngine.Create();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator Rt() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        var host = NewHost();
        host.StartCoroutine(G());
        host.StartCoroutine(Rt());
        engine.TimeScale = 0f;
        // One real second at scale 0 exceeds the 0.5 s real-time wait but adds no game time. The
        // later 0.6 s at scale 1 is what ends the other wait.
        engine.StepSeconds(1f);
        Assert.True(real);
        Assert.False(game);
        engine.TimeScale = 1f;
        engine.StepSeconds(0.6f);
        Assert.True(game);
    }

    [Fact]
    public void WaitForSecondsResumesOnTheFirstFrameAtOrPastItsEnd()
    {
        using var engine = TestEngine.Create();
        int resumedFrame = -1;
        IEnumerator R() { yield return new WaitForSeconds(0.1f); resumedFrame = Time.FrameCount; }
        NewHost().StartCoroutine(R());
        // Four frames of 0.025 s make 0.1 s, so the wait ends in frame 4. The other frames are
        // there to catch a late resume, which would give 5.
        engine.StepFrames(10, 0.025f);
        Assert.Equal(4, resumedFrame);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop-all")]
    public void RoutinesStopWithTheirObject(string how)
    {
        using var engine = TestEngine.Create();
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var host = NewHost();
        var c = host.StartCoroutine(R());
        engine.Step();
        switch (how)
        {
            case "deactivate": host.GameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(host.GameObject); break;
            case "stop-all": host.StopAllCoroutines(); break;
        }
        // Destroy waits for the end of a frame, so one more tick may still come. These frames let
        // every variant settle before the count is taken as the baseline.
        engine.StepFrames(3);
        int seen = ticks;
        engine.StepFrames(3);
        Assert.Equal(seen, ticks);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutines()
    {
        using var engine = TestEngine.Create();
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var host = NewHost();
        host.StartCoroutine(R());
        host.Enabled = false;
        engine.StepFrames(2);
        // One tick at the start plus one for each of the two frames, so disabling the behaviour
        // cost none.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void StoppingTheOuterRoutineStopsTheNestedOne()
    {
        using var engine = TestEngine.Create();
        int inner = 0;
        bool outerAfter = false;
        IEnumerator Inner() { while (true) { inner++; yield return null; } }
        // Inner is yielded directly and has no handle of its own, so stopping the outer routine is
        // the only way to reach it here.
        IEnumerator Outer() { yield return Inner(); outerAfter = true; }
        var host = NewHost();
        var c = host.StartCoroutine(Outer());
        engine.StepFrames(2);
        host.StopCoroutine(c);
        int seen = inner;
        engine.StepFrames(3);
        Assert.Equal(seen, inner);
        Assert.False(outerAfter);
    }

    [Fact]
    public void NestedRoutineFinishingLetsTheOuterGoOnInTheSameFrame()
    {
        using var engine = TestEngine.Create();
        var frames = new List<int>();
        IEnumerator Inner() { yield return null; frames.Add(Time.FrameCount); }
        IEnumerator Outer() { yield return Inner(); frames.Add(Time.FrameCount); }
        NewHost().StartCoroutine(Outer());
        engine.StepFrames(2);
        Assert.Equal(new[] { 1, 1 }, frames);
    }

    [Fact]
    public void StoppingFromInsideAHandlerTheRoutineSetOffIsSafe()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        Coroutine? self = null;
        Action? handler = null;
        // Reads self when it is called, not when it is created. The routine must therefore yield
        // before calling it, because self is set only once StartCoroutine has returned.
        handler = () => host.StopCoroutine(self);
        int after = 0;
        IEnumerator R()
        {
            yield return null;
            handler!();
            after++;
            yield return null;
            after++;
        }
        self = host.StartCoroutine(R());
        engine.StepFrames(3);
        Assert.Equal(1, after); // the step in progress completes, nothing after it runs
        Assert.True(self.IsDone);
    }

    [Fact]
    public void YieldingAnotherCoroutineWaitsForIt()
    {
        using var engine = TestEngine.Create();
        var host = NewHost();
        bool done = false;
        IEnumerator Slow() { yield return new WaitForSeconds(0.2f); }
        IEnumerator R() { yield return host.StartCoroutine(Slow()); done = true; }
        host.StartCoroutine(R());
        // After 0.1 s the 0.2 s wait is still open. The next 0.2 s brings the total to 0.3 s,
        // which ends the inner routine and with it the outer one.
        engine.StepSeconds(0.1f);
        Assert.False(done);
        engine.StepSeconds(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void EndOfFrameWaitRunsAfterLateUpdate()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var r = new GameObject("r").AddComponent<PlainRecorder>();
        r.Journal = journal; r.Label = "r";
        IEnumerator R() { yield return WaitForEndOfFrame.Instance; journal.Add("eof"); }
        // Gets the recorder's start-up hooks out of the way, so the journal of the next frame
        // holds just the update hooks and the routine's entry.
        engine.Step();
        journal.Clear();
        r.StartCoroutine(R());
        engine.Step();
        Assert.Equal(new[] { "r:Update", "r:LateUpdate", "eof" }, journal);
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndReturnsAFinishedRoutine()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start();
        var host = NewHost();
        host.GameObject.SetActive(false);
        var c = host.StartCoroutine(Empty());
        // The caller gets a routine object even though nothing ran, so code that asks for IsDone
        // needs no null check.
        Assert.True(c.IsDone);
        Assert.True(logs.Contains("Routine not started", LogLevel.Warning));
    }
}
