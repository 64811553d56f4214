namespace Brinehold.Text.Tests;

/// <summary>Collects <see cref="TextLog"/> warnings for the length of a test; restores the sink after.</summary>
internal sealed class WarningCapture : IDisposable
{
    private readonly Action<string>? _previous;
    private readonly List<string> _lines = [];

    public WarningCapture()
    {
        _previous = TextLog.WarningSink;
        TextLog.WarningSink = line => { lock (_lines) _lines.Add(line); };
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public void Dispose() => TextLog.WarningSink = _previous;
}
