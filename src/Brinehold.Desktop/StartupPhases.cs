using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brinehold.Desktop;

/// <summary>
/// Times the host's start-up from process start: each mark closes a phase, and the report gives
/// the total to the first drawn frame and what each phase took.
/// </summary>
internal sealed class StartupPhases
{
    private readonly List<(string Name, double AtMs)> _marks = new();
    private readonly double _processStartMs;
    private readonly long _origin = Stopwatch.GetTimestamp();

    public StartupPhases()
    {
        // The stopwatch starts here; the time the runtime took to get here is read off the process.
        double sinceProcessStart;
        try
        {
            using var process = Process.GetCurrentProcess();
            sinceProcessStart = (Brinehold.Core.UtcClock.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            sinceProcessStart = 0d;
        }
        _processStartMs = Math.Max(0d, sinceProcessStart);
    }

    public void Mark(string phase) => _marks.Add((phase, _processStartMs + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds));

    public string Report(string scene)
    {
        double total = _marks.Count == 0 ? _processStartMs : _marks[^1].AtMs;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"first menu frame after {Math.Round(total):0} ms");
        if (scene != Brinehold.Scenes.MenuScene.SceneName) sb.Append(CultureInfo.InvariantCulture, $" (scene {scene})");
        sb.AppendLine();
        double previous = 0d;
        sb.Append(CultureInfo.InvariantCulture, $"  runtime to host start: {_processStartMs:0} ms");
        foreach (var (name, at) in _marks)
        {
            if (name == "host start") { previous = at; continue; }
            sb.AppendLine();
            sb.Append(CultureInfo.InvariantCulture, $"  {name}: {at - previous:0} ms");
            previous = at;
        }
        return sb.ToString();
    }
}
