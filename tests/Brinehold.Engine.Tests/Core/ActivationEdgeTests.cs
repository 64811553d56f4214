/*
 * Pins down the order of life-cycle hooks when objects are created, switched, cloned or destroyed
 * from inside a hook. The helper components misbehave on purpose and write "label:hook" entries to
 * a journal, which the tests compare with the exact sequence expected. AmbientRecorder descendants
 * share a static journal, so a test must replace it before creating them; RecordingBehaviour
 * descendants are handed a list after creation, so hooks that have already run by then are missing
 * from it. Engine steps then drive the frame hooks and deferred destruction.
 */
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

/// <summary>Records into one journal shared by every instance, so components made inside hooks
/// (and clones, whose list fields are copied) are heard from their first hook on.</summary>
public class AmbientRecorder : Behaviour
{
    /// <summary>
    /// Static, so a component can record before anyone has a reference to it. A test installs a new
    /// list to shut out entries left by earlier tests.
    /// </summary>
    public static List<string> Journal = new();

    /// <summary>
    /// Falls back to the object's name, which lets a clone show up as "src(Clone)" without any
    /// setup.
    /// </summary>
    protected virtual string Label => Name;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public sealed class AddedRecorder : AmbientRecorder
{
    protected override string Label => "added";
}

/// <summary>Adds a recorder to its own object from inside its Awake.</summary>
public sealed class AddsInAwake : AmbientRecorder
{
    protected override string Label => "adder";

    protected override void Awake()
    {
        base.Awake();
        // Runs after the base call, so "adder:Awake" is in the journal before anything the new
        // component records.
        GameObject.AddComponent<AddedRecorder>();
    }
}

/// <summary>The duplicate-singleton pattern: destroys its own object from Awake or OnEnable.</summary>
public sealed class SelfDestroyer : RecordingBehaviour
{
    /// <summary>
    /// Names the hook that triggers the destruction. It must be set before that hook runs, which is
    /// why the test keeps the object inactive while filling it in.
    /// </summary>
    public string When = "Awake";
    public bool Immediate;

    protected override void Awake()
    {
        base.Awake();
        // The base hook has already journalled the call, so the entry exists even when the object
        // is destroyed on the spot.
        if (When == "Awake") Kill();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (When == "OnEnable") Kill();
    }

    private void Kill()
    {
        if (Immediate) DestroyImmediate(GameObject);
        else Destroy(GameObject);
    }
}

/// <summary>Switches its own object off from inside OnEnable.</summary>
public sealed class HidesInOnEnable : RecordingBehaviour
{
    /// <summary>
    /// Cleared by the test before the second activation, so that the object can stay on.
    /// </summary>
    public bool Armed = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Armed) GameObject.SetActive(false);
    }
}

public class ActivationEdgeTests
{
    /// <summary>
    /// Gives the recorders one common list, so the order between components can be compared and not
    /// just the order within one.
    /// </summary>
    private static List<string> Journal(params RecordingBehaviour[] all)
    {
        var journal = new List<string>();
        foreach (var r in all) r.Journal = journal;
        return journal;
    }

    [Fact]
    public void AComponentAddedInsideAnotherAwakeDuringASceneBuildGetsEveryHook()
    {
        using var engine = TestEngine.Create();
        var journal = AmbientRecorder.Journal = new List<string>();
        engine.LoadScene("S", () => new GameObject("host").AddComponent<AddsInAwake>());
        engine.Step();
        // The added component gets Awake and OnEnable at once, nested inside the adder's Awake and
        // so ahead of the adder's own OnEnable. From Start onwards the two follow creation order,
        // adder first.
        Assert.Equal(new[]
        {
            "adder:Awake", "added:Awake", "added:OnEnable", "adder:OnEnable",
            "adder:Start", "added:Start", "adder:Update", "added:Update", "adder:LateUpdate", "added:LateUpdate",
        }, journal);
    }

    [Theory]
    [InlineData("Awake", false)]
    [InlineData("OnEnable", false)]
    [InlineData("Awake", true)]
    [InlineData("OnEnable", true)]
    public void AnObjectThatDestroysItselfWhileBeingCreatedNeverStarts(string when, bool immediate)
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        SelfDestroyer? dup = null;
        engine.LoadScene("S", () =>
        {
            var go = new GameObject("dup");
            // Awake must not run until When and Immediate hold the values of this row, so the
            // object stays off while they are assigned.
            go.SetActive(false);
            dup = go.AddComponent<SelfDestroyer>();
            dup.Journal = journal; dup.Label = "dup"; dup.When = when; dup.Immediate = immediate;
            go.SetActive(true);
        });
        // The first frame lets a deferred destroy take effect; the second would expose a Start or
        // Update that arrived late.
        engine.StepFrames(2);
        Assert.False(EngineObject.IsAlive(dup));
        Assert.DoesNotContain("dup:Start", journal);
        Assert.DoesNotContain("dup:Update", journal);
        Assert.Equal(1, journal.Count(j => j == "dup:OnDestroy"));
        // Compared with each other and not with a fixed number, because an object destroyed in
        // Awake may never be enabled. Zero and zero is as valid as one and one; an unpaired call
        // is not.
        Assert.Equal(journal.Count(j => j == "dup:OnEnable"), journal.Count(j => j == "dup:OnDisable"));
    }

    [Fact]
    public void SwitchingOffInsideOnEnableDisablesOnceAndStartsOnlyWhenOnAgain()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("h");
        go.SetActive(false);
        var h = go.AddComponent<HidesInOnEnable>();
        // Added after h, so its turn comes second. By then h has switched the object off, which is
        // why the first journal has no "o" entry at all.
        var other = go.AddComponent<PlainRecorder>();
        var journal = Journal(h, other);
        h.Label = "h"; other.Label = "o";
        go.SetActive(true);
        engine.Step();
        Assert.False(go.ActiveSelf);
        Assert.Equal(new[] { "h:Awake", "h:OnEnable", "h:OnDisable" }, journal);

        journal.Clear();
        h.Armed = false;
        go.SetActive(true);
        engine.Step();
        // h is already awake and gets just OnEnable, while o has its first Awake now. Both still
        // get Start, since h was switched off before its own could run.
        Assert.Equal(new[]
        {
            "h:OnEnable", "o:Awake", "o:OnEnable", "h:Start", "o:Start", "h:Update", "o:Update", "h:LateUpdate", "o:LateUpdate",
        }, journal);
    }

    /// <summary>
    /// The rows cover two requests for the same frame, a later request after a due one, and an
    /// earlier request after a pending one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void DestroyingAnObjectAlreadyScheduledRunsItsDestroyHooksOnce(float first, float second)
    {
        using var engine = TestEngine.Create();
        var r = new GameObject("r").AddComponent<PlainRecorder>();
        var journal = Journal(r);
        r.Label = "r";
        EngineObject.Destroy(r.GameObject, first);
        EngineObject.Destroy(r.GameObject, second);
        // Asks for the component too, so its hooks could be reached both directly and through its
        // object.
        EngineObject.Destroy(r, second);
        // Two seconds outlast the longest delay of one second, so every request has come due by
        // the time of the checks.
        engine.StepSeconds(2f);
        Assert.False(EngineObject.IsAlive(r.GameObject));
        Assert.Equal(1, journal.Count(j => j == "r:OnDestroy"));
        Assert.Equal(1, journal.Count(j => j == "r:OnDisable"));
    }

    [Fact]
    public void InstantiatingAnActiveObjectFromItsOwnUpdateCreatesTheCloneAtOnceAndStartsItNextFrame()
    {
        using var engine = TestEngine.Create();
        var journal = AmbientRecorder.Journal = new List<string>();
        var src = new GameObject("src").AddComponent<CloningRecorder>();
        // Takes src past its Start, so the journal cleared next will hold just the frame in which
        // the clone is made.
        engine.Step();
        journal.Clear();
        src.CloneOnNextUpdate = true;
        engine.Step();
        Assert.NotNull(src.Clone);
        Assert.Equal("src(Clone)", src.Clone!.Name);
        Assert.False(src.Clone.CloneOnNextUpdate); // the flag was cleared before cloning
        // The clone's Awake and OnEnable run inside the Instantiate call, between the Update and
        // LateUpdate of src. It gets no Start, Update or LateUpdate in this frame.
        Assert.Equal(new[] { "src:Update", "src(Clone):Awake", "src(Clone):OnEnable", "src:LateUpdate" }, journal);
        journal.Clear();
        engine.Step();
        // The clone's Start comes before any Update of the frame, even that of the older src.
        Assert.Equal(new[] { "src(Clone):Start", "src:Update", "src(Clone):Update", "src:LateUpdate", "src(Clone):LateUpdate" }, journal);
    }
}

/// <summary>Clones its own object once, from inside Update.</summary>
public sealed class CloningRecorder : AmbientRecorder
{
    public bool CloneOnNextUpdate;
    public CloningRecorder? Clone;

    protected override void Update()
    {
        base.Update();
        if (!CloneOnNextUpdate) return;
        // Must come before Instantiate, which copies field values: a clone with the flag still set
        // would clone itself in its first Update, and so would its copies.
        CloneOnNextUpdate = false;
        Clone = Instantiate(this);
    }
}
