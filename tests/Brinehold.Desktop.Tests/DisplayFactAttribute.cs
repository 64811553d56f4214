namespace Brinehold.Desktop.Tests;

/// <summary>A test that needs a display (scripts/test.sh provides one through xvfb-run); skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HostProcess.HasDisplay)
            Skip = "No DISPLAY or WAYLAND_DISPLAY is set: run the tests through scripts/test.sh (it starts xvfb-run).";
    }
}
