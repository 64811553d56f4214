namespace Brinehold.Text;

/// <summary>
/// Where the text library reports problems. The library cannot see the engine's log, so the host
/// points <see cref="WarningSink"/> at it (e.g. <c>TextLog.WarningSink = Log.Warning</c>).
/// Without a sink warnings go to standard error.
/// </summary>
public static class TextLog
{
    private const int MaxRemembered = 256;
    private static readonly object s_gate = new();
    private static readonly HashSet<string> s_seen = new(StringComparer.Ordinal);

    /// <summary>Receives every warning line ("[Text] …").</summary>
    public static Action<string>? WarningSink { get; set; }

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message)
    {
        var sink = WarningSink;
        if (sink is null)
        {
            Console.Error.WriteLine("warning: " + message);
            return;
        }
        try { sink(message); }
        catch (Exception) { /* a broken sink must never break text drawing */ }
    }

    /// <summary>
    /// Writes a warning the first time this exact line is seen. Layout runs every frame, so a bad
    /// setting on a label would otherwise flood the log.
    /// </summary>
    public static void WarningOnce(string message)
    {
        lock (s_gate)
        {
            if (s_seen.Count >= MaxRemembered) s_seen.Clear();
            if (!s_seen.Add(message)) return;
        }
        Warning(message);
    }
}
