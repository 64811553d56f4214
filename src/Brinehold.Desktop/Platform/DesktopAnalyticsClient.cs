using System.Globalization;
using System.Text.Json;
using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>
/// Analytics on the desktop: each event becomes one JSON line in "analytics.log" in a folder (the
/// data folder). When a line would take the file past <see cref="MaxFileBytes"/> the file is moved
/// to "analytics.1.log" (replacing the older one) and a new file is begun, so the log never grows
/// past two files. Write failures are thrown to the caller, which drops the event.
/// </summary>
public sealed class DesktopAnalyticsClient : IAnalyticsClient
{
    /// <summary>The size at which the log is rotated: 5 MB.</summary>
    public const long MaxFileBytes = 5L * 1024 * 1024;

    public const string FileName = "analytics.log";
    public const string RotatedFileName = "analytics.1.log";

    private readonly string _folder;
    private readonly TimeProvider? _clock;
    private readonly long _maxBytes;
    private string _build = "";

    /// <param name="folder">Where the log lives; created when missing.</param>
    /// <param name="clock">Stamps each line; the system clock when null.</param>
    /// <param name="maxFileBytes">Rotation size; <see cref="MaxFileBytes"/> unless a test asks for less.</param>
    public DesktopAnalyticsClient(string folder, TimeProvider? clock = null, long maxFileBytes = MaxFileBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _folder = folder;
        _clock = clock;
        _maxBytes = Math.Max(1, maxFileBytes);
    }

    public string FilePath => Path.Combine(_folder, FileName);
    public string RotatedFilePath => Path.Combine(_folder, RotatedFileName);

    public bool IsStarted { get; private set; }

    public void SetBuild(string build) => _build = build ?? "";

    public void Start()
    {
        Directory.CreateDirectory(_folder);
        // Files left by an older build may carry a wider mode; like every file of the data folder they are owner-only.
        MakeOwnerOnly(FilePath);
        MakeOwnerOnly(RotatedFilePath);
        IsStarted = true;
        Write("start", w => w.WriteString("build", _build));
    }

    public void Progression(AnalyticsProgressionStatus status, string part1, string part2, int? score) =>
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("part1", part1);
            w.WriteString("part2", part2);
            if (score is int s) w.WriteNumber("score", s);
        });

    public void Resource(AnalyticsResourceFlow flow, string currency, int amount, string itemType, string itemId) =>
        Write("resource", w =>
        {
            w.WriteString("flow", flow.ToString());
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    public void Business(string currency, int amount, string itemType, string itemId, string cartType) =>
        Write("business", w =>
        {
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
            w.WriteString("cartType", cartType);
        });

    public void Design(string eventId, float? value) =>
        Write("design", w =>
        {
            w.WriteString("eventId", eventId);
            if (value is float v && float.IsFinite(v)) w.WriteNumber("value", v);
        });

    public void Error(AnalyticsErrorSeverity severity, string message) =>
        Write("error", w =>
        {
            w.WriteString("severity", severity.ToString());
            w.WriteString("message", message);
        });

    private void Write(string type, Action<Utf8JsonWriter> body)
    {
        if (!IsStarted) throw new InvalidOperationException("The analytics client has not been started.");
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            var now = (_clock ?? TimeProvider.System).GetUtcNow();
            w.WriteString("time", now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("type", type);
            body(w);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        var line = buffer.ToArray();

        var path = FilePath;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0 && info.Length + line.Length > _maxBytes)
            File.Move(path, RotatedFilePath, overwrite: true);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using var file = new FileStream(path, options);
        // The umask can only narrow the create mode, never widen it; set it exactly either way.
        if (!OperatingSystem.IsWindows() && file.Position == 0) File.SetUnixFileMode(file.SafeFileHandle, OwnerOnly);
        file.Write(line);
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static void MakeOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if (File.GetUnixFileMode(path) != OwnerOnly) File.SetUnixFileMode(path, OwnerOnly);
    }
}
