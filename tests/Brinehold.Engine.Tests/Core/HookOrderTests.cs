/*
 * Fixes the order and number of hook calls in ordinary use: scene creation, activation,
 * reparenting, a throwing hook, and the pause and quit notices. Recorders write "label:hook"
 * entries to a journal that the test assigns after AddComponent. Outside a scene build the
 * creation hooks of an active object have already run by then, so those tests see later hooks
 * only. A second test class checks that the same pause and quit notices also save pending
 * settings.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

/// <summary>
/// Lower numbers run first. PlainRecorder has no attribute and falls between this and the 1000 of
/// LateRecorder.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EarlyRecorder : RecordingBehaviour;

[ExecutionOrder(1000)]
public sealed class LateRecorder : RecordingBehaviour;

public sealed class PlainRecorder : RecordingBehaviour;

public sealed class ThrowingUpdate : Behaviour
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

public class HookOrderTests
{
    [Fact]
    public void SceneCreationHooksFollowExecutionOrderThenCreationOrder()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        engine.LoadScene("S", () =>
        {
            // Created in the "wrong" order on purpose.
            Add<LateRecorder>("late");
            Add<PlainRecorder>("plain1");
            Add<EarlyRecorder>("early");
            Add<PlainRecorder>("plain2");
        });
        // The label serves as both object name and journal prefix, so entries can be matched to
        // the order of creation above.
        void Add<T>(string label) where T : RecordingBehaviour, new()
        {
            var r = new GameObject(label).AddComponent<T>();
            r.Journal = journal; r.Label = label;
        }

        // Journal is assigned after AddComponent, so creation hooks inside a scene build are only
        // visible because the build defers them until the builder returns.
        Assert.Equal(new[]
        {
            "early:Awake", "early:OnEnable", "plain1:Awake", "plain1:OnEnable",
            "plain2:Awake", "plain2:OnEnable", "late:Awake", "late:OnEnable",
        }, journal);

        journal.Clear();
        engine.Step();
        // Each phase finishes for all four objects before the next begins, and the same order
        // holds inside each phase: early, plain1, plain2, late.
        Assert.Equal(new[]
        {
            "early:Start", "plain1:Start", "plain2:Start", "late:Start",
            "early:Update", "plain1:Update", "plain2:Update", "late:Update",
            "early:LateUpdate", "plain1:LateUpdate", "plain2:LateUpdate", "late:LateUpdate",
        }, journal);
    }

    [Fact]
    public void ActivationChangesRunEnableDisableAndStartOnlyOnce()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Switched off before the component is added, so its Awake waits and the journal can be
        // attached in time to record it.
        parent.SetActive(false);
        var r = child.AddComponent<PlainRecorder>();
        r.Journal = journal; r.Label = "r";

        Assert.Empty(journal); // inactive parent: nothing is created yet
        engine.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        engine.Step();
        // Off and on again with no step between still gives an OnDisable and OnEnable pair, so
        // these run inside SetActive. Awake and Start do not repeat.
        parent.SetActive(false);
        parent.SetActive(true);
        engine.Step();
        // Disabling the component alone gives the final OnDisable, and the step after it adds no
        // Update.
        r.Enabled = false;
        engine.Step();

        Assert.Equal(new[]
        {
            "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate",
            "r:OnDisable", "r:OnEnable", "r:Update", "r:LateUpdate",
            "r:OnDisable",
        }, journal);
    }

    [Fact]
    public void ReparentingUnderInactiveParentDisables()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var r = new GameObject("r").AddComponent<PlainRecorder>();
        // Awake and OnEnable ran during AddComponent, before this list was attached, so the
        // journal holds just the effects of the two SetParent calls.
        r.Journal = journal; r.Label = "r";
        r.Transform.SetParent(hidden.Transform);
        r.Transform.SetParent(null);
        Assert.Equal(new[] { "r:OnDisable", "r:OnEnable" }, journal);
    }

    [Fact]
    public void ExceptionInOneHookIsLoggedAndOthersStillRun()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start().ExpectError("ThrowingUpdate.Update");
        // Created before ok and of the same execution order, so its exception comes first and
        // would stop ok's Update if it were not caught per hook.
        new GameObject("bad").AddComponent<ThrowingUpdate>();
        var journal = new List<string>();
        var ok = new GameObject("ok").AddComponent<PlainRecorder>();
        ok.Journal = journal; ok.Label = "ok";
        engine.Step();
        Assert.Contains("ok:Update", journal);
        Assert.Contains(logs.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void PauseFocusAndQuitReachActiveBehavioursOnce()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var r = new GameObject("r").AddComponent<PlainRecorder>();
        r.Journal = journal; r.Label = "r";
        var off = new GameObject("off").AddComponent<PlainRecorder>();
        off.Journal = journal; off.Label = "off";
        off.GameObject.SetActive(false);
        // Drops the OnDisable entry that switching "off" has just recorded.
        journal.Clear();

        engine.Runtime.SetPaused(true);
        // Repeating the current state must not send a second Pause, and the second NotifyQuit
        // below must not send another Quit.
        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        engine.Runtime.NotifyQuit();
        engine.Runtime.NotifyQuit();
        Assert.Equal(new[] { "r:Pause", "r:Resume", "r:Quit" }, journal);
    }
}

public class SettingsFlushTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void PendingSettingsReachTheDiskOnPauseAndQuit(string how)
    {
        // Declared before the engine, so it is disposed after it and the data folder still exists
        // while the engine shuts down.
        using var folder = new TempDataFolder();
        using var engine = TestEngine.Create();
        StoredSettings.SetInt("volume", 7);
        if (how == "pause") engine.Runtime.SetPaused(true);
        else engine.Runtime.NotifyQuit();
        Assert.False(StoredSettings.Store.IsDirty);
        // Without the simulated restart the 7 could come from memory, and the read would prove
        // nothing about the disk.
        folder.SimulateRestart();
        Assert.Equal(7, StoredSettings.GetInt("volume"));
    }
}
