using System.Text.RegularExpressions;
using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// Collects log lines while alive. Disposing fails the test when an error was logged that the test
/// did not expect with <see cref="ExpectError"/> (or that a live test engine was told to expect).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly List<Regex> _expectedErrors = new();
    private readonly IDisposable _sink;
    private readonly object _gate = new();

    private LogCapture()
    {
        _sink = Log.AddSink((level, message) => { lock (_gate) _lines.Add((level, message)); });
    }

    public static LogCapture Start() => new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Lines.Any(l => (level is null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Allows error lines matching <paramref name="pattern"/> (a regular expression).</summary>
    public LogCapture ExpectError(string pattern)
    {
        var regex = new Regex(pattern, RegexOptions.CultureInvariant);
        _expectedErrors.Add(regex);
        ExpectedErrors.Add(regex);
        return this;
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public void Dispose()
    {
        _sink.Dispose();
        foreach (var r in _expectedErrors) ExpectedErrors.Remove(r);
        var unexpected = Errors.Where(e => !_expectedErrors.Any(r => r.IsMatch(e)) && !ExpectedErrors.Matches(e)).ToArray();
        if (unexpected.Length > 0)
            throw new Xunit.Sdk.XunitException("Unexpected error log lines:\n" + string.Join("\n", unexpected));
    }
}
