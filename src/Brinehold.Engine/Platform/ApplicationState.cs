/*
 * Holds one engine's application settings and life-cycle flags, and raises the matching events.
 * Outside code can set the settings, but only the engine assembly can set the focus, pause and
 * quit flags.
 */
namespace Brinehold.Engine;

/// <summary>Application facts and pause, focus and quit state of one engine.</summary>
public sealed class ApplicationState
{
    public string Version { get; set; } = typeof(ApplicationState).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public string ProductName { get; set; } = "Brinehold";
    public string CompanyName { get; set; } = "Brinehold";
    public string Identifier { get; set; } = "games.brinehold";
    public RuntimePlatform Platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop : RuntimePlatform.LinuxDesktop;
    public bool IsEditorOrDevelopmentBuild { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public bool IsFocused { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
    public bool HasQuit { get; internal set; }
    /// <summary>
    /// Application.Quit sets this request; HasQuit is a separate flag.
    /// </summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Screen-sleep timeout in seconds; −1 keeps the screen awake.</summary>
    public int SleepTimeout { get; set; } = -2;

    public event Action<bool>? Paused;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>
    /// The raise methods only notify handlers and leave the flags alone, so the caller must update
    /// IsPaused, IsFocused or HasQuit itself.
    /// </summary>
    internal void RaisePaused(bool paused) => EventDispatch.Raise(Paused, paused);
    internal void RaiseFocusChanged(bool focused) => EventDispatch.Raise(FocusChanged, focused);
    internal void RaiseQuitting() => EventDispatch.Raise(Quitting);
}
