using System.Numerics;
using System.Reflection;
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// A headless engine with a manual clock for tests: each <see cref="Step"/> is one frame of a chosen
/// delta. Creating one resets static state (the engine's launch hooks) and seeds the shared random
/// generator, so tests do not see each other.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private TestEngine(int seed, Assembly[] hookAssemblies)
    {
        Runtime = new EngineRuntime().MakeCurrent();
        foreach (var a in hookAssemblies) Runtime.RegisterAssembly(a);
        Screen.Width = 1080;
        Screen.Height = 1920;
        EngineRandom.InitState(seed);
        Runtime.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
    }

    /// <summary>A fresh engine, current for the static facades.</summary>
    public static TestEngine Create(int seed = 12345, params Assembly[] hookAssemblies) => new(seed, hookAssemblies);

    public EngineRuntime Runtime { get; }
    public GameClock Clock => Runtime.Clock;
    public InputState Input => Runtime.Input;

    public float TimeScale
    {
        get => Runtime.Clock.TimeScale;
        set => Runtime.Clock.TimeScale = value;
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds of real time.</summary>
    public void Step(float delta = DefaultDelta) => Runtime.Tick(delta);

    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(delta);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        StepFrames(frames, delta);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Runtime.Tick(delta);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"Condition not met within {maxFrames} frames.");
    }

    public void TouchDown(int id, float x, float y) => Input.PointerDown(id, new Vector2(x, y));
    public void TouchMove(int id, float x, float y) => Input.PointerMove(id, new Vector2(x, y));
    public void TouchUp(int id, float x, float y) => Input.PointerUp(id, new Vector2(x, y));

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(float x, float y, int id = 0)
    {
        TouchDown(id, x, y);
        Step();
        TouchUp(id, x, y);
        Step();
    }

    /// <summary>Registers a scene built by <paramref name="builder"/> and loads it now.</summary>
    public void LoadScene(string name, Action builder)
    {
        Runtime.Scenes.Register(name, builder);
        Runtime.Scenes.Load(name);
    }

    public void Dispose() => Runtime.Dispose();
}
