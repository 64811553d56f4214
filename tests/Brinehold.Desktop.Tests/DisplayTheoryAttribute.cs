namespace Brinehold.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped without one (see <see cref="DisplayFactAttribute"/>).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!HostProcess.HasDisplay)
            Skip = "No DISPLAY or WAYLAND_DISPLAY is set: run the tests through scripts/test.sh (it starts xvfb-run).";
    }
}
