/*
 * Exercises the life of engine objects: cloning, delayed and immediate destruction, survival
 * across scene loads, lookup, and the local-to-world maths of transforms. A test first creates an
 * engine with TestEngine.Create, then builds objects, and moves time on only through Step or
 * StepSeconds, so anything due at the end of a frame shows after the next step and not before.
 * Launcher and TuningRecord hold one example of each kind of field the clone test needs.
 * PlainRecorder writes hook names into a journal list the test shares with it, which turns hook
 * order into something that can be compared.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Core;

/// <summary>
/// A plain class rather than an engine object, so a clone must get its own copy of it instead of
/// sharing the reference. The nested list checks that the copying goes deeper than one level.
/// </summary>
[Serializable]
public sealed class TuningRecord
{
    public float Speed = 1f;
    public List<int> Steps = new();
}

/// <summary>
/// Gathers the kinds of field cloning treats differently: a plain value, references into the cloned
/// hierarchy, a reference to itself, a reference outside it, collections of references, a nested
/// record, and private state with and without the attribute.
/// </summary>
public sealed class Launcher : Behaviour
{
    public float Power = 1f;
    public Transform? Muzzle;
    public Launcher? Self;
    public GameObject? Outside;
    public List<Transform> Points = new();
    public Transform[] Array = [];
    public TuningRecord Tuning = new();
    /// <summary>
    /// Private but marked for serialization, so its value travels to a clone: 9 on the template
    /// gives 9 on the copy. The unmarked field below starts again from its default, so 4 on the
    /// template gives 0.
    /// </summary>
    [SerializeField] private int _hidden;
    private int _runtimeOnly;
    /// <summary>
    /// Records what Power was when Awake ran. The start value -1 means Awake has not run, which
    /// stays distinct from the 7 the test expects.
    /// </summary>
    public int AwakePowerSeen = -1;

    public int Hidden { get => _hidden; set => _hidden = value; }
    public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

    protected override void Awake() => AwakePowerSeen = (int)Power;
}

public class ObjectLifetimeTests
{
    [Fact]
    public void InstantiateClonesTheHierarchyAndRemapsInnerReferences()
    {
        using var engine = TestEngine.Create();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("launcher");
        var muzzle = new GameObject("muzzle");
        // The muzzle is a child of the template, so references to it count as inner ones and must
        // point at the copied child in the clone.
        muzzle.Transform.SetParent(template.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 1, 2);
        var l = template.AddComponent<Launcher>();
        l.Power = 7; l.Muzzle = muzzle.Transform; l.Self = l; l.Outside = outside;
        // The array mixes an inner and an outer transform on purpose: element 0 must be remapped
        // to the clone's muzzle while element 1 must stay the very same outside transform.
        l.Points.Add(muzzle.Transform); l.Array = [muzzle.Transform, outside.Transform];
        l.Tuning.Speed = 3; l.Tuning.Steps.Add(5);
        l.Hidden = 9; l.RuntimeOnly = 4;
        Assert.Equal(-1, l.AwakePowerSeen); // templates never run hooks

        // Instantiating a component copies its whole object with all children, and returns the
        // matching component on the copy, not the object itself.
        var clone = EngineObject.Instantiate(l);

        var cloneMuzzle = clone.Transform.Find("muzzle");
        Assert.NotNull(cloneMuzzle);
        Assert.NotSame(muzzle.Transform, cloneMuzzle);
        // Field, list element and array element must all agree on one copied muzzle. A clone that
        // copied references as they are would still point at the template's muzzle and move the
        // wrong object.
        Assert.Same(cloneMuzzle, clone.Muzzle);
        Assert.Same(clone, clone.Self);
        Assert.Same(outside, clone.Outside);
        Assert.Same(cloneMuzzle, clone.Points[0]);
        // Sharing the list would let an Add on the clone change the template, and with it later
        // clones.
        Assert.NotSame(l.Points, clone.Points);
        Assert.Same(cloneMuzzle, clone.Array[0]);
        Assert.Same(outside.Transform, clone.Array[1]);
        Assert.NotSame(l.Tuning, clone.Tuning);
        Assert.Equal(3, clone.Tuning.Speed);
        Assert.NotSame(l.Tuning.Steps, clone.Tuning.Steps);
        Assert.Equal(9, clone.Hidden);
        Assert.Equal(0, clone.RuntimeOnly);
        Assert.Equal(7, clone.AwakePowerSeen); // settings were in place before Awake
        Assert.Equal(new Vector3(0, 1, 2), cloneMuzzle!.LocalPosition);
        Assert.Equal("launcher(Clone)", clone.Name);
        Assert.True(clone.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameAndTheObjectThenCountsAsAbsent()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<PlainRecorder>();
        r.Journal = journal; r.Label = "c";
        // Runs one frame so that start-up hooks are over, and then empties the journal. What
        // remains to compare is the frame of the destroy alone.
        engine.Step();
        journal.Clear();

        EngineObject.Destroy(parent);
        // Destroy only schedules the removal, so the object still counts as alive here and its
        // child still gets Update and LateUpdate in the coming frame before OnDisable and
        // OnDestroy.
        Assert.True(EngineObject.IsAlive(parent));
        engine.Step();
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(r));
        Assert.Equal(new[] { "c:Update", "c:LateUpdate", "c:OnDisable", "c:OnDestroy" }, journal);
        // Even a search that includes inactive objects must not return the destroyed recorder, so
        // it has left the lookup and is not merely switched off.
        Assert.Null(EngineObject.FindFirstObjectByType<PlainRecorder>(includeInactive: true));
    }

    [Fact]
    public void DestroyWithDelayWaitsForGameTime()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        // The delay counts scaled time. After 0.4 s the 0.5 s are not up, a full second at scale 0
        // adds nothing, and 0.2 s more brings game time to about 0.6 s, which is past the limit.
        engine.StepSeconds(0.4f);
        Assert.True(EngineObject.IsAlive(go));
        engine.TimeScale = 0f;
        engine.StepSeconds(1f);
        Assert.True(EngineObject.IsAlive(go));
        engine.TimeScale = 1f;
        engine.StepSeconds(0.2f);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("x");
        var r = go.AddComponent<PlainRecorder>();
        // The target decides the extent of the destroy: a component goes alone, whereas a game
        // object takes its components and children with it.
        EngineObject.Destroy(r);
        engine.Step();
        Assert.False(EngineObject.IsAlive(r));
        Assert.True(EngineObject.IsAlive(go));
        Assert.Null(go.GetComponent<PlainRecorder>());
    }

    /// <summary>
    /// Pairs a label, used as the failure message, with a call that must log at least one warning
    /// and not throw. The calls are delegates because they need a running engine and an active log
    /// capture, neither of which exists while this table is built. A new case must therefore do its
    /// own set-up inside its delegate.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "Destroy(null)", () => EngineObject.Destroy(null) },
        { "Instantiate(null)", () => Assert.Null(EngineObject.Instantiate<GameObject>(null!)) },
        { "DontDestroyOnLoad(null)", () => EngineObject.DontDestroyOnLoad(null) },
        { "ClosestPoint(null)", () => Physics.ClosestPoint(Vector3.One, null) },
        { "StartCoroutine(null)", () => new GameObject("h").AddComponent<Host>().StartCoroutine(null!) },
        { "AddComponent on a destroyed object", () =>
            {
                var dead = new GameObject("dead");
                // DestroyImmediate acts without waiting for a frame, so the object is already dead
                // on the next line and no Step is needed in these cases.
                EngineObject.DestroyImmediate(dead);
                Assert.Null(dead.AddComponent<SphereCollider>());
                // A null return alone would not show that nothing was left behind. The empty
                // overlap query shows that no collider reached the physics world either.
                Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, new Collider[4]));
            }
        },
        { "Instantiate under a destroyed parent", () =>
            {
                var dead = new GameObject("dead");
                EngineObject.DestroyImmediate(dead);
                // A dead parent does not cancel the cloning: the copy is still made, but it ends
                // up at the scene root.
                var clone = EngineObject.Instantiate(new GameObject("t"), dead.Transform);
                Assert.Null(clone.Transform.Parent);
            }
        },
        { "Layer out of range", () =>
            {
                var go = new GameObject("g") { Layer = 5 };
                // An out-of-range layer is refused rather than clamped or wrapped, so the earlier
                // value 5 stays in place.
                go.Layer = 40;
                Assert.Equal(5, go.Layer);
            }
        },
        { "OverlapSphereNonAlloc(null buffer)", () => Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!)) },
        { "SetParent(destroyed)", () =>
            {
                var dead = new GameObject("dead");
                EngineObject.DestroyImmediate(dead);
                new GameObject("a").Transform.SetParent(dead.Transform);
            }
        },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void NullOrDestroyedArgumentsWarnAndDoNothing(string name, Action call)
    {
        using var engine = TestEngine.Create();
        // Capture has to start before the call, or its warning would be missed. Being declared
        // after the engine, it is also disposed before it.
        using var logs = LogCapture.Start();
        call();
        Assert.True(logs.Warnings.Any(), name);
    }

    [Fact]
    public void DontDestroyOnLoadKeepsTheRootAcrossSceneLoads()
    {
        using var engine = TestEngine.Create();
        // Assigned inside scene A's set-up callback but declared out here, so that the same
        // objects can still be examined after scene B has replaced that scene.
        GameObject? keep = null, keepChild = null, drop = null;
        engine.LoadScene("A", () =>
        {
            keep = new GameObject("keep");
            keepChild = new GameObject("child");
            keepChild.Transform.SetParent(keep.Transform);
            // Called on the child, yet it is the whole tree from the root down that must survive.
            // Keeping only the child would leave it without its parent after the load.
            EngineObject.DontDestroyOnLoad(keepChild);
            drop = new GameObject("drop");
        });
        engine.LoadScene("B", () => { });
        Assert.True(EngineObject.IsAlive(keep));
        Assert.True(EngineObject.IsAlive(keepChild));
        Assert.False(EngineObject.IsAlive(drop));
    }

    [Fact]
    public void FindsByTypeNameAndPath()
    {
        using var engine = TestEngine.Create();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var button = new GameObject("Button");
        button.Transform.SetParent(panel.Transform);
        var host = button.AddComponent<Host>();
        var hiddenHost = new GameObject("Hidden").AddComponent<Host>();
        // Switching off the object, not just the behaviour, is what hides it from searches by name
        // and from type searches that do not ask for inactive objects.
        hiddenHost.GameObject.SetActive(false);

        // A name with slashes is followed as a path from the root, while a bare name also matches
        // an object deep in the hierarchy. A path whose last part does not exist gives null, not
        // the nearest ancestor.
        Assert.Same(button, GameObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, GameObject.Find("Button"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Canvas/Nope"));
        Assert.Equal(new[] { host }, EngineObject.FindObjectsByType<Host>());
        Assert.Equal(new[] { host, hiddenHost }, EngineObject.FindObjectsByType<Host>(includeInactive: true));
        Assert.Same(host, canvas.GetComponentInChildren<Host>());
        // Transform.Find takes its path relative to the transform it is called on, so "Canvas"
        // itself is not part of it.
        Assert.Same(button.Transform, canvas.Transform.Find("Panel/Button"));
    }

    [Fact]
    public void FindsIncludingInactiveObjectsLeaveTemplatesAndTheirChildrenOut()
    {
        using var engine = TestEngine.Create();
        var template = GameObject.CreateTemplate("ship");
        var part = new GameObject("hud");
        // The child was made as an ordinary object and becomes part of the template only through
        // this parenting, so searches have to judge it by where it hangs.
        part.Transform.SetParent(template.Transform);
        part.AddComponent<Host>();
        template.AddComponent<Host>();
        var live = new GameObject("live").AddComponent<Host>();
        live.GameObject.SetActive(false);

        Assert.Equal(new[] { live }, EngineObject.FindObjectsByType<Host>(includeInactive: true));
        Assert.Same(live, EngineObject.FindFirstObjectByType<Host>(includeInactive: true));
        var clone = EngineObject.Instantiate(template);
        // The clone is live, unlike its template, so its two hosts, on the root and on "hud", join
        // the inactive one: 1 + 2 = 3.
        Assert.Equal(3, EngineObject.FindObjectsByType<Host>(includeInactive: true).Length);
        Assert.Same(clone, EngineObject.FindObjectsByType<Host>()[0].GameObject);
    }

    [Fact]
    public void TransformHierarchyConvertsBetweenLocalAndWorld()
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // Traced by hand: scale 2 turns (0, 0, 1) into (0, 0, 2), the 90 degree turn about Y takes
        // +Z to +X and gives (2, 0, 0), and the parent's position adds 10, hence (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        AssertNear(Vector3.UnitX, child.Forward);

        var world = child.Position;
        // Detaching while keeping the world pose must rewrite the local values, since the parent's
        // turn, scale and offset no longer apply.
        child.SetParent(null, worldPositionStays: true);
        AssertNear(world, child.Position);
    }

    // The inverse is kept between reads: it must follow every later change of the transform or an
    // ancestor, and a flattened axis still comes back as 0 rather than as the identity's guess.
    [Fact]
    public void PointsComeBackIntoLocalSpaceAfterEveryChange()
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalRotation = Rotation.Euler(10f, 20f, 30f);
        child.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var local = new Vector3(0.3f, -0.7f, 1.1f);
        AssertNear(local, child.InverseTransformPoint(child.TransformPoint(local)));

        // The steps build on each other: the ancestor changes first, then the child, then the link
        // between them. Only the round trip is compared, so the check does not depend on the world
        // pose staying exactly equal when the child leaves its unevenly scaled parent.
        var steps = new Action[]
        {
            () => parent.Position = new Vector3(-4f, 1f, 9f),
            () => parent.Rotation = Rotation.Euler(0f, 75f, 5f),
            () => parent.LocalScale = new Vector3(2f, 3f, 0.5f),
            () => child.LocalPosition = new Vector3(-2f, 0f, 0.5f),
            () => child.SetParent(null, worldPositionStays: true),
        };
        foreach (var step in steps)
        {
            step();
            AssertNear(local, child.InverseTransformPoint(child.TransformPoint(local)));
            // Takes the way back through the matrix property as well, so that it and
            // InverseTransformPoint cannot drift apart.
            AssertNear(local, Vector3.Transform(child.TransformPoint(local), child.WorldToLocalMatrix));
        }

        // A zero scale on Y makes the matrix singular, so a plain inverse does not exist. The
        // point (0.3, -0.7, 1.1) loses its Y on the way out and must come back as (0.3, 0, 1.1),
        // with the other two axes intact.
        child.LocalScale = new Vector3(1f, 0f, 1f);
        var back = child.InverseTransformPoint(child.TransformPoint(local));
        AssertNear(new Vector3(local.X, 0f, local.Z), back);
    }

    /// <summary>
    /// Compares by distance because rotations and matrix products leave small float errors that
    /// exact equality would reject. The limit itself does not pass, and a NaN result fails too, as
    /// any comparison with NaN is false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
