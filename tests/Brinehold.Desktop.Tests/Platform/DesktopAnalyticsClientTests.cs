/*
 * Exercises the analytics log through the files it leaves: the JSON lines, their permissions, the
 * rotation by size and the place the desktop registration chooses. Most tests build a client on
 * this instance's own folder and a manual clock, call Start, send events and then read the disk.
 * The registration test goes through the static PlatformServices instead and must reset it
 * afterwards.
 */
using System.Text.Json;
using Brinehold.Desktop.Platform;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests.Platform;

public sealed class DesktopAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder name.
    /// Nothing is created on disk here, which is why Dispose first asks whether the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brinehold-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 4, 10, 30, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Events_are_json_lines_with_time_and_fields()
    {
        var client = new DesktopAnalyticsClient(_folder, _clock);
        client.SetBuild("1.0.0");
        client.Start();
        client.Progression(AnalyticsProgressionStatus.Complete, "Survival", "Day_003", 120);
        client.Design("Energy:BlockedStart", null);

        var lines = File.ReadAllLines(client.FilePath);
        // The calls before Progression leave exactly one line, so the progression event is
        // lines[1] and the design event lines[2].
        Assert.Equal(3, lines.Length);
        using var progression = JsonDocument.Parse(lines[1]);
        var root = progression.RootElement;
        // The manual clock makes the exact text predictable: UTC with seven decimals and a closing
        // Z.
        Assert.Equal("2026-05-04T10:30:00.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal("progression", root.GetProperty("type").GetString());
        Assert.Equal("Complete", root.GetProperty("status").GetString());
        Assert.Equal(120, root.GetProperty("score").GetInt32());
        using var design = JsonDocument.Parse(lines[2]);
        // A null value leaves the property out altogether; it is not written as a JSON null.
        Assert.False(design.RootElement.TryGetProperty("value", out _));
    }

    [Fact]
    public void The_log_and_its_rotated_copy_are_owner_only()
    {
        // Unix file modes do not exist on Windows and the calls below would throw there, so the
        // test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Directory.CreateDirectory(_folder);
        // A file left by an older build with the usual wide mode is narrowed at start.
        var stale = Path.Combine(_folder, DesktopAnalyticsClient.RotatedFileName);
        File.WriteAllText(stale, "{}\n");
        File.SetUnixFileMode(stale, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);

        var client = new DesktopAnalyticsClient(_folder, _clock, maxFileBytes: 400);
        client.Start();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(client.FilePath));
        // Checked before any event is sent, so it is Start that narrowed the old file, not a
        // rotation that replaced it.
        Assert.Equal(ownerOnly, File.GetUnixFileMode(stale));
        for (int i = 0; i < 20; i++) client.Design("Rotate:Event" + i, i);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(client.FilePath));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(client.RotatedFilePath));
    }

    [Fact]
    public void The_log_rotates_before_it_passes_the_limit()
    {
        var client = new DesktopAnalyticsClient(_folder, _clock, maxFileBytes: 400);
        client.Start();
        // Twenty lines with a 28-character time take at least 560 bytes, more than one 400-byte
        // file can hold, so the log has to rotate.
        for (int i = 0; i < 20; i++) client.Design("Event:" + i, i);

        Assert.True(new FileInfo(client.FilePath).Length <= 400);
        // Length throws when the file is missing, so this line also proves that a rotation took
        // place.
        Assert.True(new FileInfo(client.RotatedFilePath).Length <= 400);
        var last = File.ReadAllLines(client.FilePath).Last();
        // The newest event must be in the current file, not in the rotated one.
        Assert.Contains("Event:19", last, StringComparison.Ordinal);
        // Nothing older than the rotated file is kept.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void Events_before_start_are_refused()
    {
        var client = new DesktopAnalyticsClient(_folder, _clock);
        Assert.Throws<InvalidOperationException>(() => client.Error(AnalyticsErrorSeverity.Error, "x"));
        // Pins the default limit at 5,242,880 bytes; the rotation tests pass 400 instead to reach
        // it quickly.
        Assert.Equal(5L * 1024 * 1024, DesktopAnalyticsClient.MaxFileBytes);
    }

    [Fact]
    public void The_desktop_registration_writes_analytics_into_the_data_folder()
    {
        using var data = new TempDataFolder();
        try
        {
            DesktopPlatform.Register();
            Assert.False(PlatformServices.Haptics!.HasVibrator);
            Assert.False(PlatformServices.Notifications!.IsSupported);
            var client = Assert.IsType<DesktopAnalyticsClient>(PlatformServices.Analytics);
            client.Start();
            Assert.Equal(data.File(DesktopAnalyticsClient.FileName), client.FilePath);
            Assert.True(File.Exists(client.FilePath));
        }
        finally
        {
            // The registered services are static and would otherwise leak into later tests of this
            // process.
            PlatformServices.Reset();
        }
    }
}
