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
        string? savedThreads = DriverThread.GetNative(DriverThread.RasteriserThreadsVariable);
        try
        {
            Set(DriverThread.Variable, before);
            DriverThread.Apply(enabled, Environment.ProcessorCount);
            Assert.Equal(expected, DriverThread.GetNative(DriverThread.Variable));
            Assert.Equal(expected, Environment.GetEnvironmentVariable(DriverThread.Variable));
        }
        finally
        {
            Restore(DriverThread.Variable, saved);
            Restore(DriverThread.RasteriserThreadsVariable, savedThreads);
        }
    }

    // The rasteriser's threads leave room for the frame's and the driver's own; a count the user set stays.
    [Theory]
    [InlineData(null, 15, "10")]
    [InlineData(null, 8, "5")]
    [InlineData(null, 2, "1")]
    [InlineData(null, 1, "1")]
    [InlineData("3", 15, "3")]
    public void TheRasteriserLeavesProcessorsToTheFrameAndTheDriver(string? before, int processors, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = DriverThread.GetNative(DriverThread.Variable);
        string? savedThreads = DriverThread.GetNative(DriverThread.RasteriserThreadsVariable);
        try
        {
            Set(DriverThread.Variable, null);
            Set(DriverThread.RasteriserThreadsVariable, before);
            DriverThread.Apply(true, processors);
            Assert.Equal(expected, DriverThread.GetNative(DriverThread.RasteriserThreadsVariable));
            Assert.Equal(expected, Environment.GetEnvironmentVariable(DriverThread.RasteriserThreadsVariable));
        }
        finally
        {
            Restore(DriverThread.Variable, saved);
            Restore(DriverThread.RasteriserThreadsVariable, savedThreads);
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

    private static void Set(string name, string? value)
    {
        if (value is null) unsetenv(name);
        else setenv(name, value, 1);
    }

    private static void Restore(string name, string? value)
    {
        Set(name, value);
        Environment.SetEnvironmentVariable(name, value);
    }

    [DllImport("libc.so.6")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
