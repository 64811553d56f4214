using System.Runtime.InteropServices;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// The host turns Mesa's submission thread on in the C library's environment, where the driver
/// reads it, keeps a value the user set, and turns it off for <c>--no-glthread</c>. The variable
/// is put back as it was after each case, so later GL tests in this process see the usual setting.
/// </summary>
public class DriverThreadTests
{
    [Theory]
    [InlineData(null, true, "true")]
    [InlineData("false", true, "false")]
    [InlineData("true", false, "false")]
    [InlineData(null, false, "false")]
    public void TheSettingReachesTheCLibraryEnvironment(string? before, bool enabled, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = DriverThread.GetNative(DriverThread.Variable);
        try
        {
            Set(before);
            DriverThread.Apply(enabled);
            Assert.Equal(expected, DriverThread.GetNative(DriverThread.Variable));
            Assert.Equal(expected, Environment.GetEnvironmentVariable(DriverThread.Variable));
        }
        finally
        {
            Set(saved);
            Environment.SetEnvironmentVariable(DriverThread.Variable, saved);
        }
    }

    [Theory]
    [InlineData(new string[0], true, null)]
    [InlineData(new[] { "--no-glthread" }, false, null)]
    [InlineData(new[] { "--bench-frames", "10", "--no-glthread", "--graphics-tier", "high" }, false, 2)]
    [InlineData(new[] { "--graphics-tier", "low" }, true, 0)]
    public void TheCommandLineTurnsTheThreadOffAndPicksATier(string[] args, bool enabled, int? tier)
    {
        var options = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(enabled, options!.DriverThread);
        Assert.Equal(tier, options.GraphicsTier);
    }

    private static void Set(string? value)
    {
        if (value is null) unsetenv(DriverThread.Variable);
        else setenv(DriverThread.Variable, value, 1);
    }

    [DllImport("libc.so.6")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
