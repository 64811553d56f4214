using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brinehold.Engine;
using Raylib_cs;

namespace Brinehold.Desktop;

/// <summary>
/// Receives Raylib's own log: warnings and errors go to the engine log, and the recent lines are
/// kept so a failure (no display, a shader that does not compile) can be reported with its cause.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly List<string> s_recent = new();
    private static readonly object s_lock = new();
    private static bool s_installed;
    private static int s_quiet;

    public static bool Verbose { get; set; }

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Keeps Raylib's warnings out of the engine log until disposed (they are still recorded).</summary>
    public static IDisposable Quiet()
    {
        Interlocked.Increment(ref s_quiet);
        return new QuietScope();
    }

    private sealed class QuietScope : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref s_quiet);
        }
    }

    /// <summary>Lines logged since <paramref name="mark"/> (from <see cref="Mark"/>).</summary>
    public static List<string> Since(int mark)
    {
        lock (s_lock) return s_recent.Skip(Math.Min(mark, s_recent.Count)).ToList();
    }

    public static int Mark
    {
        get { lock (s_lock) return s_recent.Count; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch { message = new string(text); }
        lock (s_lock)
        {
            s_recent.Add(message);
            if (s_recent.Count > 400) s_recent.RemoveRange(0, 200);
        }
        var l = (TraceLogLevel)level;
        if (Volatile.Read(ref s_quiet) > 0) return;
        if (l >= TraceLogLevel.Error) Log.Error("[Raylib] " + message);
        else if (l == TraceLogLevel.Warning) Log.Warning("[Raylib] " + message);
        else if (Verbose) Log.Info("[Raylib] " + message);
    }
}
