using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// Key → int, float or string, kept in one JSON file. Keys are plain strings (slashes and dots included)
/// and never become file names. Each key holds one value of one type: reading it as another type gives
/// the default. Changes live in memory until <see cref="Save"/>, which replaces the file atomically.
/// A file that cannot be read at start-up is set aside as "&lt;name&gt;.corrupt-&lt;n&gt;" and the store starts empty.
/// </summary>
/// <remarks>
/// File form: <c>{"key":{"t":"i","v":3},"other":{"t":"f","v":0.5},"name":{"t":"s","v":"x"}}</c>; a float that is
/// NaN or infinite is stored as the string "NaN", "Infinity" or "-Infinity". Thread-safe.
/// </remarks>
public sealed class SettingsStore
{
    private const string IntTag = "i";
    private const string FloatTag = "f";
    private const string StringTag = "s";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it now when it exists.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = System.IO.Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return TryGet(key, EntryType.Int, out var e) ? e.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(EntryType.Int, value, 0f, null));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return TryGet(key, EntryType.Float, out var e) ? e.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Put(key, new Entry(EntryType.Float, 0, value, null));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return TryGet(key, EntryType.String, out var e) ? e.String! : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/>; null is stored as "".</summary>
    public void SetString(string key, string? value) => Put(key, new Entry(EntryType.String, 0, 0f, value ?? ""));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes: the new content goes to "&lt;file&gt;.tmp", is flushed to the disk and then
    /// renamed over the file, so a crash leaves either the old or the new file, never a torn one.
    /// Nothing is written when nothing changed.
    /// </summary>
    /// <returns>
    /// False when the write failed or was refused because the file would be larger than a load reads
    /// (logged; the file on disk is left as it was and the changes stay pending for the next save).
    /// </returns>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            var tmp = FilePath + ".tmp";
            try
            {
                var buffer = new ArrayBufferWriter<byte>(256);
                WriteDocument(buffer);
                if (buffer.WrittenCount > MaxFileBytes)
                {
                    // The next launch would refuse such a file and start with nothing; the last good one stays.
                    Log.Warning($"[Settings] Did not save {FilePath}: the settings would take {buffer.WrittenCount} bytes, more than the {MaxFileBytes} a launch reads back; the last saved file is kept.");
                    return false;
                }
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
                // A stale temporary (from a crash) is removed rather than reused, so it cannot bring its own
                // permissions or be a link to somewhere else.
                if (File.Exists(tmp)) File.Delete(tmp);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(tmp, options))
                {
                    stream.Write(buffer.WrittenSpan);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(tmp, FilePath, overwrite: true);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Settings] Could not save {FilePath}: {e.Message}");
                TryDelete(tmp);
                return false;
            }
        }
    }

    private bool TryGet(string key, EntryType type, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out entry) && entry.Type == type;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private void WriteDocument(IBufferWriter<byte> output)
    {
        using var writer = new Utf8JsonWriter(output, new JsonWriterOptions
        {
            Indented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        writer.WriteStartObject();
        foreach (var (key, entry) in _entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (entry.Type)
            {
                case EntryType.Int:
                    writer.WriteString("t", IntTag);
                    writer.WriteNumber("v", entry.Int);
                    break;
                case EntryType.Float:
                    writer.WriteString("t", FloatTag);
                    if (float.IsFinite(entry.Float)) writer.WriteNumber("v", entry.Float);
                    else writer.WriteString("v", entry.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("t", StringTag);
                    writer.WriteString("v", entry.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>The largest settings file that is read; a larger one is treated as damaged.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not read {FilePath}: {e.Message}; starting with no stored settings.");
            return;
        }
        if (!BoundedFileReader.TryReadAllBytes(FilePath, MaxFileBytes, out bytes, out var readError))
        {
            Log.Warning($"[Settings] Could not read {FilePath}: {readError}; starting with no stored settings.");
            return;
        }

        var content = bytes.AsSpan();
        if (content.StartsWith(Utf8ByteOrderMark)) content = content[Utf8ByteOrderMark.Length..];
        int skipped;
        try
        {
            using var doc = JsonDocument.Parse(content.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            skipped = ReadEntries(doc.RootElement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any failure of the reader (bad JSON, invalid UTF-8, a lone surrogate escape) is a damaged file.
            _entries.Clear();
            var aside = SetAside(move: true);
            Log.Warning($"[Settings] {FilePath} is damaged ({e.Message}); starting with no stored settings. The file was kept as {aside ?? "(could not be kept)"}.");
            return;
        }

        if (skipped > 0)
        {
            // The next save would drop what we could not read, so keep the original bytes.
            var aside = SetAside(move: false);
            Log.Warning($"[Settings] Skipped {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {FilePath}; the original file was copied to {aside ?? "(could not be copied)"}.");
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private int ReadEntries(JsonElement root)
    {
        int skipped = 0;
        foreach (var property in root.EnumerateObject())
        {
            // A key or text that cannot be decoded spoils only its own entry.
            string name;
            Entry entry;
            try
            {
                name = property.Name;
                if (!TryReadEntry(property.Value, out entry))
                {
                    skipped++;
                    continue;
                }
            }
            catch (InvalidOperationException)
            {
                skipped++;
                continue;
            }
            _entries[name] = entry;
        }
        return skipped;
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var value))
            return false;

        switch (tag.GetString())
        {
            case IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(EntryType.Int, i, 0f, null);
                return true;
            case FloatTag when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(EntryType.Float, 0, f, null);
                return true;
            case FloatTag when value.ValueKind == JsonValueKind.String
                               && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
                               && !float.IsFinite(special):
                entry = new Entry(EntryType.Float, 0, special, null);
                return true;
            case StringTag when value.ValueKind == JsonValueKind.String:
                entry = new Entry(EntryType.String, 0, 0f, value.GetString());
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves or copies the file to the first free "&lt;file&gt;.corrupt-&lt;n&gt;"; null when that failed.</summary>
    private string? SetAside(bool move)
    {
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                var aside = FilePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(aside)) continue;
                if (move) File.Move(FilePath, aside);
                else File.Copy(FilePath, aside);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not set {FilePath} aside: {e.Message}");
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale .tmp is overwritten next time */ }
    }

    private enum EntryType : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryType Type, int Int, float Float, string? String)
    {
        public bool SameAs(Entry other) =>
            Type == other.Type && Int == other.Int && Float.Equals(other.Float) && string.Equals(String, other.String, StringComparison.Ordinal);
    }
}
