using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// State of one <see cref="JsonRecord"/> call: the field being handled and the warnings met. A write
/// session also owns the reusable output buffer and writers of its thread.
/// </summary>
internal sealed class JsonRecordSession
{
    private const int MaxLoggedWarnings = 8;
    private const int MaxKeptBufferBytes = 1 << 20;

    [ThreadStatic] private static JsonRecordSession? t_writeSession;

    private static readonly JsonWriterOptions s_compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions s_pretty = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        SkipValidation = true,
    };

    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _compactWriter;
    private Utf8JsonWriter? _prettyWriter;
    private List<string>? _warnings;
    private bool _inUse;

    /// <summary>The field whose value is being written or read; names it in warnings.</summary>
    public FieldCodec? Field { get; set; }

    public int WarningCount => _warnings?.Count ?? 0;

    public void Warn(string message)
    {
        _warnings ??= new List<string>();
        _warnings.Add(Field is null ? message : Field.DisplayName + ": " + message);
    }

    /// <summary>Logs the collected warnings (the first few, then a count of the rest).</summary>
    public void FlushWarnings(string operation)
    {
        if (_warnings is null || _warnings.Count == 0) return;
        int shown = Math.Min(_warnings.Count, MaxLoggedWarnings);
        for (int i = 0; i < shown; i++) Log.Warning("[JsonRecord] " + operation + ": " + _warnings[i]);
        if (_warnings.Count > shown)
            Log.Warning($"[JsonRecord] {operation}: {_warnings.Count - shown} more warnings not shown.");
        _warnings.Clear();
    }

    /// <summary>The calling thread's write session, or a fresh one when that is busy (a nested call).</summary>
    public static JsonRecordSession RentForWrite()
    {
        var session = t_writeSession ??= new JsonRecordSession();
        if (session._inUse) session = new JsonRecordSession();
        session._inUse = true;
        return session;
    }

    public Utf8JsonWriter StartWriter(bool pretty)
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        ref var writer = ref pretty ? ref _prettyWriter : ref _compactWriter;
        if (writer is null) writer = new Utf8JsonWriter(_buffer, pretty ? s_pretty : s_compact);
        else writer.Reset(_buffer);
        return writer;
    }

    /// <summary>The compact writer of this session, pointed at a caller's buffer instead of its own.</summary>
    public Utf8JsonWriter StartWriter(IBufferWriter<byte> output)
    {
        if (_compactWriter is null) _compactWriter = new Utf8JsonWriter(output, s_compact);
        else _compactWriter.Reset(output);
        return _compactWriter;
    }

    public ReadOnlySpan<byte> Written => _buffer is null ? default : _buffer.WrittenSpan;

    public void Return()
    {
        Field = null;
        _warnings?.Clear();
        if (_buffer is not null && _buffer.Capacity > MaxKeptBufferBytes)
        {
            // One huge record should not pin a huge buffer for the rest of the run.
            _buffer = null;
            _compactWriter = null;
            _prettyWriter = null;
        }
        _inUse = false;
    }
}
