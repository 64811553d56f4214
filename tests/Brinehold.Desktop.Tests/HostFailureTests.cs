/*
 * Checks that the desktop host fails readably without a display, with bad arguments, and with a
 * broken or missing shader. The display and shader cases run the host through HostProcess and read
 * its exit code and error output, while the argument cases call the parser in this process. The
 * shader case damages a temporary copy of the host, so the files other tests run stay whole.
 */
namespace Brinehold.Desktop.Tests;

public class HostFailureTests
{
    [Fact]
    public void WithoutADisplayTheHostSaysSoInOneLineAndExitsWithOne()
    {
        // Empty values replace the inherited ones, so the child finds no display even when this
        // test run has one.
        var (code, _, stderr) = HostProcess.Run(HostProcess.HostDll,
            new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, "--screenshot", "/tmp/never.png", "--frames", "1");
        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Brinehold: no display", lines[0]);
        // Stack trace lines in .NET start this way, so a dumped exception would fail here.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--size", "big", "--size")]
    [InlineData("--wat", "", "unknown argument")]
    [InlineData("--graphics-tier", "ultra", "--graphics-tier needs low, mid or high")]
    [InlineData("--graphics-tier", "", "--graphics-tier needs low, mid or high")]
    public void BadArgumentsAreRefusedWithAUsageLine(string flag, string value, string expected)
    {
        // An empty value means the flag is passed alone, which covers "--graphics-tier" with
        // nothing after it.
        var args = value.Length > 0 ? new[] { flag, value } : new[] { flag };
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [DisplayFact]
    public void AMissingOrBrokenShaderIsReportedWithItsFileAndTheCompilerMessage()
    {
        var copy = CopyHost();
        try
        {
            var shaders = Path.Combine(copy, "assets", "shaders");
            // The undeclared name must come back in the error output, which proves the compiler's
            // own message is passed on.
            File.WriteAllText(Path.Combine(shaders, "lit.fs"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(undefinedThing, 1.0); }\n");
            var (code, _, stderr) = HostProcess.Run(Path.Combine(copy, "Brinehold.Desktop.dll"), null, "--screenshot", Path.Combine(copy, "x.png"), "--frames", "1");
            Assert.Equal(1, code);
            Assert.Contains("lit.fs failed to compile", stderr);
            Assert.Contains("undefinedThing", stderr);

            File.Delete(Path.Combine(shaders, "sky.fs"));
            // With lit.fs whole again, the deleted sky.fs is the only fault the second run can
            // report.
            File.Copy(Path.Combine(HostDir, "assets", "shaders", "lit.fs"), Path.Combine(shaders, "lit.fs"), overwrite: true);
            (code, _, stderr) = HostProcess.Run(Path.Combine(copy, "Brinehold.Desktop.dll"), null, "--screenshot", Path.Combine(copy, "x.png"), "--frames", "1");
            Assert.Equal(1, code);
            Assert.Contains("sky.fs is missing", stderr);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static string HostDir => Path.GetDirectoryName(HostProcess.HostDll)!;

    private static string CopyHost()
    {
        var dest = Path.Combine(Path.GetTempPath(), $"brinehold-host-{Environment.ProcessId}-{Guid.NewGuid():N}");
        foreach (var file in Directory.EnumerateFiles(HostDir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(HostDir, file);
            if (rel.StartsWith("Brinehold.Desktop.Tests", StringComparison.Ordinal) || rel.Contains("xunit", StringComparison.OrdinalIgnoreCase)) continue;
            var target = Path.Combine(dest, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dest;
    }
}
