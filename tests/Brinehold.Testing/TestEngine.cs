using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// A headless engine with a manual clock for tests: each <see cref="Step"/> is one frame of a chosen
/// delta. Creating one resets static state (the engine's launch hooks) and seeds the shared random
/// generator, so tests do not see each other.
/// An error logged while the engine lives (a hook that throws, a failed listener, any
/// <see cref="Log.Error"/>) fails the test at the next step or at disposal, unless the test declared
/// it with <see cref="ExpectError"/> or <see cref="AllowErrors"/>.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private static TestEngine? s_live;

    private readonly object _gate = new();
    private readonly List<string> _unexpected = new();
    private readonly List<Regex> _expected = new();
    private IDisposable? _sink;
    private bool _allowAll;

    private TestEngine(int seed, Assembly[] hookAssemblies)
    {
        // A test that never disposed its engine must not keep collecting the next test's errors.
        s_live?.DetachSink();
        s_live = this;
        _sink = Log.AddSink(OnLog);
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

    /// <summary>
    /// Declares that error lines matching <paramref name="pattern"/> (a regular expression) are part of
    /// what the test exercises.
    /// </summary>
    public TestEngine ExpectError(string pattern)
    {
        var regex = new Regex(pattern, RegexOptions.CultureInvariant);
        lock (_gate) _expected.Add(regex);
        ExpectedErrors.Add(regex);
        return this;
    }

    /// <summary>Lets any error line pass: for tests about error paths whose wording is not the point.</summary>
    public TestEngine AllowErrors()
    {
        lock (_gate) _allowAll = true;
        return ExpectError("");
    }

    /// <summary>Fails the test now if an unexpected error was logged since the last check.</summary>
    public void ThrowIfUnexpectedErrors()
    {
        string[] lines;
        lock (_gate)
        {
            if (_unexpected.Count == 0) return;
            lines = _unexpected.ToArray();
            _unexpected.Clear();
        }
        throw new Xunit.Sdk.XunitException(
            "Unexpected error log lines (declare them with TestEngine.ExpectError if the test means them):\n"
            + string.Join("\n", lines));
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds of real time.</summary>
    public void Step(float delta = DefaultDelta)
    {
        Runtime.Tick(delta);
        ThrowIfUnexpectedErrors();
    }

    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(delta);
        ThrowIfUnexpectedErrors();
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
            if (condition()) { ThrowIfUnexpectedErrors(); return; }
            Runtime.Tick(delta);
        }
        ThrowIfUnexpectedErrors();
        if (!condition()) throw new Xunit.Sdk.XunitException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>
    /// Steps frames until the condition holds, giving background work (sockets, threads) real time
    /// between frames; fails once <paramref name="timeout"/> of wall-clock time has passed.
    /// </summary>
    public void StepUntilReal(Func<bool> condition, TimeSpan timeout, float delta = DefaultDelta)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout)
            {
                ThrowIfUnexpectedErrors();
                throw new Xunit.Sdk.XunitException($"Condition not met within {timeout.TotalSeconds:0.###} s.");
            }
            Runtime.Tick(delta);
            Thread.Sleep(1);
        }
        ThrowIfUnexpectedErrors();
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
        ThrowIfUnexpectedErrors();
    }

    public void Dispose()
    {
        try { Runtime.Dispose(); }
        finally { DetachSink(); }
        ThrowIfUnexpectedErrors();
    }

    private void DetachSink()
    {
        _sink?.Dispose();
        _sink = null;
        lock (_gate)
        {
            foreach (var r in _expected) ExpectedErrors.Remove(r);
        }
        if (ReferenceEquals(s_live, this)) s_live = null;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level < LogLevel.Error) return;
        lock (_gate)
        {
            if (_allowAll) return;
            foreach (var r in _expected)
                if (r.IsMatch(message)) return;
        }
        if (ExpectedErrors.Matches(message)) return;
        lock (_gate) _unexpected.Add(message);
    }
}
