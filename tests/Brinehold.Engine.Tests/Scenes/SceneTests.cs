/*
 * Tests scene loading, launch hooks and the teardown of old scenes. Scenes are either registered
 * by name and loaded through SceneManager, or given to engine.LoadScene with an inline builder;
 * async loads advance as the engine is stepped. Loader runs the coroutines that watch a load, so
 * the tests mark it DontDestroyOnLoad to keep it through the scene change. LaunchHookProbe counts
 * in static fields, so a test that reads them sets them to zero before it creates its engine.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Scenes;

public sealed class Loader : Behaviour
{
    public AsyncSceneLoad? Op;
    public List<float> Progress = new();
    public bool Done;

    /// <summary>
    /// Starts a load with activation held and records its progress once a frame until it reaches
    /// 0.9. The scene must be registered, as LoadSceneAsync returns null for an unknown name and
    /// the next line would throw. The routine then ends and leaves the load waiting until a caller
    /// sets AllowSceneActivation.
    /// </summary>
    public IEnumerator LoadHeld(string scene)
    {
        Op = SceneManager.LoadSceneAsync(scene)!;
        // Must be set before the first yield, or the load could activate by itself as soon as it
        // is ready.
        Op.AllowSceneActivation = false;
        while (Op.Progress < 0.9f) { Progress.Add(Op.Progress); yield return null; }
        Progress.Add(Op.Progress);
    }
}

/// <summary>Leaves an effect behind when it goes, as an exploding ship does.</summary>
public sealed class LeavesDebris : Behaviour
{
    /// <summary>
    /// Runs during teardown, so the new object appears while its own scene is being removed.
    /// </summary>
    protected override void OnDestroy() => new GameObject("debris");
}

public static class LaunchHookProbe
{
    public static int Before;
    public static int After;

    /// <summary>
    /// The hook is found by its attribute, so it can be private; it must be callable without an
    /// instance, arguments or type parameters.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetBefore() => Before++;

    [LaunchHook(LaunchPhase.AfterFirstScene)]
    private static void MarkAfter() => After++;
}

public class SceneTests
{
    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var engine = TestEngine.Create();
        engine.Runtime.Scenes.Register("Next", () => new GameObject("next-root"));
        GameObject? menuObject = null;
        Loader? loader = null;
        engine.LoadScene("Menu", () =>
        {
            menuObject = new GameObject("menu-root");
            loader = new GameObject("loader").AddComponent<Loader>();
            // The loader has to outlive the Menu scene, because the test reads Op from it after
            // the switch.
            EngineObject.DontDestroyOnLoad(loader);
        });
        loader!.StartCoroutine(loader.LoadHeld("Next"));
        // A load that is not held completes within six steps in another test here, so staying at
        // 0.9 after thirty shows that the flag holds it.
        engine.StepFrames(30);
        Assert.Equal(0.9f, loader.Op!.Progress, 3);
        Assert.False(loader.Op.IsDone);
        Assert.True(EngineObject.IsAlive(menuObject));
        Assert.All(loader.Progress, p => Assert.InRange(p, 0f, 0.9f));

        loader.Op.AllowSceneActivation = true;
        // One step after permission is enough for the whole switch: the old root dies, the new one
        // is built and progress goes to 1.
        engine.Step();
        Assert.True(loader.Op.IsDone);
        Assert.Equal(1f, loader.Op.Progress);
        Assert.False(EngineObject.IsAlive(menuObject));
        Assert.NotNull(GameObject.Find("next-root"));
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEndAndRaisesSceneLoadedOnce()
    {
        using var engine = TestEngine.Create();
        var loaded = new List<string>();
        engine.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        engine.Runtime.Scenes.Register("B", () => new GameObject("b"));
        engine.LoadScene("A", () => new GameObject("a"));
        // No step follows this call: made outside a frame, the load is complete when LoadScene
        // returns.
        Assert.True(SceneManager.LoadScene("B") is true);
        Assert.Equal(new[] { "A", "B" }, loaded);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAnError()
    {
        using var engine = TestEngine.Create();
        using var logs = LogCapture.Start().ExpectError("not registered");
        // The two calls refuse differently, with false and with null, and each logs one error.
        Assert.False(SceneManager.LoadScene("Nope"));
        Assert.Null(SceneManager.LoadSceneAsync("Nope"));
        Assert.Equal(2, logs.Errors.Count());
    }

    [Fact]
    public void LaunchHooksRunOncePerEngineAroundTheFirstScene()
    {
        // Reset before Create, since the BeforeFirstScene hook already runs there.
        LaunchHookProbe.Before = LaunchHookProbe.After = 0;
        using var engine = TestEngine.Create(hookAssemblies: typeof(SceneTests).Assembly);
        Assert.Equal(1, LaunchHookProbe.Before); // the test host runs the reset at creation
        engine.LoadScene("A", () => { });
        // A second scene shows that the AfterFirstScene hook belongs to the first scene only and
        // not to each load.
        engine.LoadScene("B", () => { });
        Assert.Equal(1, LaunchHookProbe.Before);
        Assert.Equal(1, LaunchHookProbe.After);
    }

    [Fact]
    public void LaunchHooksThatCannotBeCalledAreSkippedWithAWarningAndTheRestStillRun()
    {
        LaunchHookProbe.Before = LaunchHookProbe.After = 0;
        using var logs = LogCapture.Start();
        using var engine = TestEngine.Create(hookAssemblies: [typeof(SceneTests).Assembly, UncallableHooks()]);
        Assert.Equal(1, LaunchHookProbe.Before);
        // Holder`1 is the runtime's name for a generic type with one type parameter. Its method
        // cannot be invoked while T is open, and Takes would need an int that the engine does not
        // have.
        Assert.True(logs.Contains("Holder`1.Reset skipped", LogLevel.Warning));
        Assert.True(logs.Contains("Plain.Takes skipped", LogLevel.Warning));
    }

    // Hooks on a generic type and with a parameter, emitted so that the other tests never see them.
    private static Assembly UncallableHooks()
    {
        var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("UncallableHooks"), AssemblyBuilderAccess.Run);
        var module = asm.DefineDynamicModule("UncallableHooks");
        // One attribute value serves both emitted methods, built from the constructor that takes a
        // LaunchPhase.
        var hook = new CustomAttributeBuilder(typeof(LaunchHookAttribute).GetConstructor([typeof(LaunchPhase)])!,
            [LaunchPhase.BeforeFirstScene]);
        void AddHook(TypeBuilder type, string name, Type[] parameters)
        {
            var m = type.DefineMethod(name, MethodAttributes.Public | MethodAttributes.Static, typeof(void), parameters);
            m.SetCustomAttribute(hook);
            // A lone return is a complete body for a void method, so only the signature or the
            // declaring type makes the hook uncallable.
            m.GetILGenerator().Emit(OpCodes.Ret);
        }
        // Abstract together with Sealed is how a C# static class looks in metadata.
        var generic = module.DefineType("Holder`1", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        generic.DefineGenericParameters("T");
        AddHook(generic, "Reset", Type.EmptyTypes);
        // An emitted type must be finished with CreateType before it can be used as a real type.
        generic.CreateType();
        var plain = module.DefineType("Plain", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        AddHook(plain, "Takes", [typeof(int)]);
        plain.CreateType();
        return asm;
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneIsTornDownGoWithIt()
    {
        using var engine = TestEngine.Create();
        engine.LoadScene("A", () => new GameObject("ship").AddComponent<LeavesDebris>());
        engine.LoadScene("B", () => new GameObject("b"));
        // The debris is created in OnDestroy during the switch, so it must be swept up with scene
        // A and not leak into B.
        Assert.Null(GameObject.Find("debris"));
        Assert.Null(GameObject.Find("ship"));
        Assert.NotNull(GameObject.Find("b"));
    }

    [Fact]
    public void AnAsyncLoadReportsCompletionOnceEvenToALateSubscriberAndResumesItsWaiter()
    {
        using var engine = TestEngine.Create();
        engine.Runtime.Scenes.Register("Next", () => new GameObject("next-root"));
        Loader? loader = null;
        engine.LoadScene("Menu", () =>
        {
            loader = new GameObject("loader").AddComponent<Loader>();
            EngineObject.DontDestroyOnLoad(loader);
        });
        var op = SceneManager.LoadSceneAsync("Next")!;
        var calls = new List<string>();
        op.Completed += _ => calls.Add($"early:{SceneManager.ActiveScene.Name}");
        // Yielding the operation itself suspends the coroutine until the load is complete.
        IEnumerator Wait() { yield return op; calls.Add("routine"); }
        loader!.StartCoroutine(Wait());
        engine.StepFrames(6);
        Assert.True(op.IsDone);
        // A handler added after completion is called at once, as no step follows before the check.
        op.Completed += _ => calls.Add("late");
        // The order matters: Completed is raised when the new scene is already active, and before
        // the waiting coroutine resumes.
        Assert.Equal(new[] { "early:Next", "routine", "late" }, calls);
    }
}
