using System.Runtime.InteropServices;

namespace Brinehold.Desktop;

/// <summary>
/// Mesa's own submission thread (<c>mesa_glthread</c>): GL calls are queued and run by a driver
/// thread, so the frame's thread spends less time inside the driver. Mesa reads the setting from
/// the C library's environment when the GL context is made, so it is written there, before the
/// window opens; .NET's <see cref="Environment.SetEnvironmentVariable(string, string?)"/> keeps
/// its own copy on Linux and does not reach it. A value already set in the environment is kept
/// unless the thread is switched off (<c>--no-glthread</c>).
/// </summary>
internal static partial class DriverThread
{
    public const string Variable = "mesa_glthread";

    /// <summary>How many threads Mesa's software rasteriser (llvmpipe) starts; it reads it when the GL context is made.</summary>
    public const string RasteriserThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Sets <c>mesa_glthread</c> for the GL context about to be made: on unless already set, or off
    /// when asked. With the submission thread on, the software rasteriser is also held to two thirds
    /// of the processors (unless <c>LP_NUM_THREADS</c> is set): the driver thread, which works
    /// through the frame's draws one by one, is what a frame waits for, and with one rasteriser
    /// thread per processor it had to share its processor with them.
    /// </summary>
    public static void Apply(bool enabled, int processors)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (enabled)
        {
            SetNative(Variable, "true", overwrite: false);
            SetNative(RasteriserThreadsVariable, RasteriserThreads(processors).ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: false);
        }
        else SetNative(Variable, "false", overwrite: true);
    }

    /// <summary>The software rasteriser's threads for a machine of <paramref name="processors"/>: two thirds of them, at least one.</summary>
    public static int RasteriserThreads(int processors) => Math.Max(1, (int)Math.Round(processors * 2 / 3.0));

    /// <summary>What the C library's environment holds for <paramref name="name"/> (null when unset).</summary>
    public static string? GetNative(string name) => Marshal.PtrToStringUTF8(getenv(name));

    private static void SetNative(string name, string value, bool overwrite)
    {
        if (setenv(name, value, overwrite ? 1 : 0) != 0)
        {
            Brinehold.Engine.Log.Warning($"[Host] Could not set {name} in the process environment (errno {Marshal.GetLastPInvokeError()}).");
            return;
        }
        // Keep .NET's view of the environment the same as the C library's.
        Environment.SetEnvironmentVariable(name, GetNative(name));
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}
