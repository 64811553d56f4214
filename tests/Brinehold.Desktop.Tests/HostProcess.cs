/*
 * Starts the host with given arguments and environment, and returns its exit code and both output
 * streams. Run prepares the start and owns a temporary data folder for the length of the call;
 * RunToEnd waits for the process and enforces the time limit. HasDisplay tells the display
 * attributes whether to skip their tests.
 */
using System.Diagnostics;

namespace Brinehold.Desktop.Tests;

/// <summary>Runs the desktop host as a child process, as a player or CI would.</summary>
internal static class HostProcess
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The host program beside the test binaries.</summary>
    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Brinehold.Desktop.dll");

    public static (int ExitCode, string Out, string Err) Run(string hostDll, IDictionary<string, string?>? env, params string[] args)
    {
        // Prefers the dotnet executable named by the environment, and falls back to the one on the
        // PATH when that is unset or gone.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(hostDll)!,
        };
        psi.ArgumentList.Add(hostDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The host keeps settings and analytics in its data folder: a test run gets a fresh one, never the user's.
        var dataDir = Path.Combine(Path.GetTempPath(), $"brinehold-host-data-{Environment.ProcessId}-{Guid.NewGuid():N}");
        psi.Environment["BRINEHOLD_DATA_DIR"] = dataDir;
        // Applied last, so a caller's entry wins over an inherited variable and over the data
        // folder set above.
        if (env is not null)
            foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        try
        {
            return RunToEnd(psi);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private static (int ExitCode, string Out, string Err) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Both streams are read while the host runs; a host that filled an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The host did not finish within two minutes.");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
