/*
 * Forwards application facts, settings and events to the state object of the current engine. That
 * object is looked up on each access, so nothing is stored here, and values or handlers belong to
 * the engine that was current when they were set.
 */
namespace Brinehold.Engine;

/// <summary>Static view of the running engine's <see cref="ApplicationState"/>.</summary>
public static class Application
{
    /// <summary>Screen-sleep value that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    private static ApplicationState State => EngineRuntime.CurrentOrDefault.App;

    public static string Version => State.Version;
    public static string ProductName => State.ProductName;
    public static string CompanyName => State.CompanyName;
    public static string Identifier => State.Identifier;
    public static RuntimePlatform Platform => State.Platform;
    public static bool IsMobilePlatform => State.Platform == RuntimePlatform.Android;
    public static bool IsDevelopmentBuild => State.IsEditorOrDevelopmentBuild;
    public static bool IsFocused => State.IsFocused;
    public static bool IsPaused => State.IsPaused;
    /// <summary>
    /// Reads HasQuit, not QuitRequested, so calling Quit does not by itself make this true.
    /// </summary>
    public static bool IsQuitting => State.HasQuit;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>Asks the host to close; the quit hooks run before it does.</summary>
    public static void Quit() => State.QuitRequested = true;

    /// <summary>
    /// Handlers attach to the state that is current when they subscribe. Unsubscribing while
    /// another engine is current leaves the first subscription in place; the same holds for the two
    /// events below.
    /// </summary>
    public static event Action<bool>? Paused
    {
        add => State.Paused += value;
        remove => State.Paused -= value;
    }

    public static event Action<bool>? FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }

    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }
}
