namespace Brinehold.Engine;

/// <summary>
/// The engine's log. Game code writes plain lines that start with their bracketed tag
/// ("[CloudSave] …"); sinks decide where lines go. Without a sink lines go to standard error.
/// Never pass secrets, tokens, keys or phone numbers here.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static Action<LogLevel, string>[] s_sinks = [];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When true (the default) lines also go to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Adds a sink; the returned handle removes it again.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate) s_sinks = [.. s_sinks, sink];
        return new SinkHandle(sink);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with its type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var head = string.IsNullOrEmpty(context) ? "" : context + ": ";
        Write(LogLevel.Error, head + exception);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        message ??= "";
        if (WriteToConsole)
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            });
        }
        var sinks = s_sinks;
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch (Exception) { /* a broken sink must never break the caller */ }
        }
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        private Action<LogLevel, string>? _sink = sink;

        public void Dispose()
        {
            var s = Interlocked.Exchange(ref _sink, null);
            if (s is null) return;
            lock (s_gate) s_sinks = s_sinks.Where(x => x != s).ToArray();
        }
    }
}
