using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// Opens the hidden window (and its GL context) a drawing test draws in. A busy X server now and
/// then refuses the first context; a test then failed at its first shader with no compiler message,
/// so the opening is tried again before the test goes on, and fails plainly if it never succeeds.
/// </summary>
internal static class HiddenWindow
{
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady() && Rlgl.GetShaderIdDefault() != 0) return;
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            if (attempt == 3) throw new InvalidOperationException($"could not open a {width}x{height} window with a GL context after {attempt} tries");
            Thread.Sleep(200 * attempt);
        }
    }
}
