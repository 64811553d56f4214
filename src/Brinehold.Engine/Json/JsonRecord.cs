using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// The flat-record JSON serialiser: a record is a class or struct of public fields, written as one JSON
/// object whose keys are the field names in declaration order (base class fields first).
/// </summary>
/// <remarks>
/// <para>Writing: every serialised field is written. Integers (int, long and the other built-in integer
/// types) as JSON integers; float and double as the shortest number that reads back to the same value
/// (NaN and infinities as 0, with a warning); bool as true/false; a string as a JSON string, null as "";
/// an enum as its integer value; arrays and <see cref="List{T}"/> as JSON arrays, null as []; a nested
/// record as a JSON object, null as an object of that type's constructor defaults.</para>
/// <para>Not serialised: static, read-only and [NonSerialized] fields, properties, and fields of
/// unsupported types — dictionaries, other collections, nullable value types, delegates, engine
/// objects, and framework types such as <see cref="DateTime"/> — which are skipped with one warning
/// per field when the record type is first used.</para>
/// <para>Reading lays a JSON object over a record: each key that names a field changes that field;
/// absent keys leave it, unknown keys are ignored. A value that does not fit its field — wrong kind,
/// a fraction or out-of-range number for an integer field, a number beyond the float range — is skipped
/// with a warning and the field keeps its value (numbers are never clamped). An array is replaced
/// whole; an unreadable element becomes the element default. JSON null reads as "" for a string, an
/// empty array or list, or a record of defaults. Invalid JSON changes nothing and is reported, never thrown.</para>
/// <para>Per-type metadata is built once and cached; writing reuses a per-thread buffer.</para>
/// </remarks>
public static class JsonRecord
{
    private static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = 64 };

    /// <summary>The JSON text of <paramref name="record"/>; "" for null.</summary>
    /// <exception cref="ArgumentException">The object is not a record type (for example a number or a list).</exception>
    public static string ToJson(object? record, bool pretty = false)
    {
        if (record is null) return "";
        var codec = RecordCodecOf(record.GetType());
        var session = JsonRecordSession.RentForWrite();
        try
        {
            Write(codec, record, session, session.StartWriter(pretty));
            return Encoding.UTF8.GetString(session.Written);
        }
        finally
        {
            session.Return();
        }
    }

    /// <summary>
    /// Appends the compact UTF-8 JSON of <paramref name="record"/> to <paramref name="output"/>, the same
    /// bytes as <see cref="ToJson"/> gives, without making a text of them: a caller that keeps its buffer
    /// writes a record again and again without allocating.
    /// </summary>
    /// <exception cref="ArgumentException">The object is not a record type.</exception>
    public static void WriteUtf8(object record, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(output);
        var codec = RecordCodecOf(record.GetType());
        var session = JsonRecordSession.RentForWrite();
        try
        {
            Write(codec, record, session, session.StartWriter(output));
        }
        finally
        {
            session.Return();
        }
    }

    /// <summary>Writes <paramref name="record"/> through <paramref name="writer"/> to its end and logs what the codecs objected to.</summary>
    private static void Write(IRecordCodec codec, object record, JsonRecordSession session, Utf8JsonWriter writer)
    {
        codec.WriteObject(writer, record, session);
        writer.Flush();
        session.FlushWarnings("writing " + codec.RecordType.Name);
    }

    /// <summary>A new <typeparamref name="T"/> with <paramref name="json"/> laid over its defaults; default (null) when the text is not a JSON object (logged).</summary>
    public static T? FromJson<T>(string? json)
    {
        if (TryFromJson<T>(json, out var record, out var error)) return record;
        Log.Warning($"[JsonRecord] Cannot read {typeof(T).Name}: {error}");
        return default;
    }

    /// <summary>
    /// Reads <paramref name="json"/> into a new <typeparamref name="T"/>. The text "null" gives true and a
    /// default (null) record. False, with the reason in <paramref name="error"/>, for empty or invalid
    /// JSON and for a top-level value that is not an object.
    /// </summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a record type.</exception>
    public static bool TryFromJson<T>(string? json, out T? record, out string? error)
    {
        record = default;
        var codec = RecordCodecOf(typeof(T));
        if (!TryParseRoot(json, out var document, out error)) return false;
        using (document)
        {
            if (document is null) return true;
            var session = new JsonRecordSession();
            try
            {
                var target = codec.CreateObject();
                codec.ReadInto(document.RootElement, target, session);
                record = (T)target;
                return true;
            }
            catch (Exception e)
            {
                error = "reading failed: " + e.Message;
                return false;
            }
            finally
            {
                session.FlushWarnings("reading " + typeof(T).Name);
            }
        }
    }

    /// <summary>Lays <paramref name="json"/> over <paramref name="target"/>; a failure is logged and changes nothing.</summary>
    public static void Overwrite(string? json, object target)
    {
        if (!TryOverwrite(json, target, out var error))
            Log.Warning($"[JsonRecord] Cannot overwrite {target.GetType().Name}: {error}");
    }

    /// <summary>
    /// Lays <paramref name="json"/> over <paramref name="target"/>: only the fields named by keys change.
    /// The text "null" changes nothing. False, with the reason, for empty or invalid JSON or a top-level
    /// value that is not an object; the target is then untouched.
    /// </summary>
    /// <exception cref="ArgumentException">The target is not of a record type.</exception>
    public static bool TryOverwrite(string? json, object target, out string? error)
    {
        ArgumentNullException.ThrowIfNull(target);
        var codec = RecordCodecOf(target.GetType());
        if (!TryParseRoot(json, out var document, out error)) return false;
        using (document)
        {
            if (document is null) return true;
            var session = new JsonRecordSession();
            try
            {
                codec.ReadInto(document.RootElement, target, session);
                return true;
            }
            catch (Exception e)
            {
                error = "reading failed: " + e.Message;
                return false;
            }
            finally
            {
                session.FlushWarnings("overwriting " + codec.RecordType.Name);
            }
        }
    }

    private static IRecordCodec RecordCodecOf(Type type) =>
        CodecRegistry.GetRecord(type, out var reason) ?? throw new ArgumentException($"{CodecRegistry.Name(type)} cannot be serialised: {reason}.");

    /// <summary>Parses the text; a null document with true means the text was the JSON null.</summary>
    private static bool TryParseRoot(string? json, out JsonDocument? document, out string? error)
    {
        if (!JsonDom.TryRead(json, text => JsonDocument.Parse(text, s_documentOptions), out document, out error)) return false;
        var kind = document!.RootElement.ValueKind;
        if (kind == JsonValueKind.Object) return true;
        document.Dispose();
        document = null;
        if (kind == JsonValueKind.Null) return true;
        error = $"expected a JSON object, got {kind}";
        return false;
    }
}
