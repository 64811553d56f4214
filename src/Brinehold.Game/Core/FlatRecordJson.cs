/*
 * Turns a record object into JSON text and back by reflection over its public instance fields.
 * ToJson walks the record through WriteRecord and WriteValue, which call each other for nested
 * records and list items. TryFromJson and Overwrite parse the text first and then hand the root
 * object to ReadInto, which converts values with TryRead; that one recurses in the same way. Both
 * directions take their fields from FieldsOf, so they agree on names and on what is left out. The
 * shared state is the field cache and one output buffer per thread.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Brinehold.Core;

/// <summary>
/// JSON of flat records of public fields: keys are the field names in declaration order, a null
/// text is written as "" and a null list as []. Reading tolerates anything: absent keys keep the
/// current values, unknown keys and values of the wrong kind are skipped, out-of-range numbers are
/// clamped. The save record is repaired by its sanitiser afterwards.
/// </summary>
internal static class FlatRecordJson
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // Persian text stays readable; HTML-sensitive characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Indented = false,
    };

    /// <summary>
    /// Text nested deeper than 32 levels fails in the parser with a JsonException, so TryFromJson
    /// returns false and Overwrite throws. This also bounds the recursion of ReadInto and TryRead.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = 32 };

    /// <summary>
    /// Keeps the reflection and sorting out of repeated calls for the same type. The cached arrays
    /// are shared between callers and must not be modified.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// One buffer per thread lets ToJson run on several threads without a lock. It is created on
    /// first use in ToJson because an initialiser on a thread-static field runs for one thread
    /// only.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;

    public static string ToJson(object record)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        // Keeps the allocated memory but drops the previous text, which would otherwise stand in
        // front of this record's.
        buffer.ResetWrittenCount();
        // The writer must be disposed before the buffer is read: disposing flushes its pending
        // bytes into the buffer.
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            WriteRecord(writer, record);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads <paramref name="json"/> into a new record; false when it is not a JSON object.</summary>
    public static bool TryFromJson<T>(string? json, out T? record) where T : class, new()
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using var doc = JsonDocument.Parse(json, s_documentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var created = new T();
            ReadInto(doc.RootElement, created);
            // Assigned only after the whole object has been read, so a JsonException leaves the
            // caller with null rather than a half-filled record.
            record = created;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Lays the keys of <paramref name="json"/> over <paramref name="record"/>; absent keys stay.</summary>
    /// <exception cref="JsonException">The text is not JSON or not an object.</exception>
    public static void Overwrite(string json, object record)
    {
        // The whole text is parsed before the record is touched, so malformed text throws with the
        // record unchanged.
        using var doc = JsonDocument.Parse(json, s_documentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The patch is not a JSON object.");
        ReadInto(doc.RootElement, record);
    }

    /// <summary>
    /// Read-only fields are left out because ReadInto has to be able to set what it finds. Sorting
    /// by metadata token gives declaration order, which GetFields itself does not promise.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The runtime value picks the case for numbers, booleans and text; a null matches none of
    /// them, so the declared type then decides between "", [] and null.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        switch (value)
        {
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f: writer.WriteNumberValue(Finite(f)); return;
            // JSON has no NaN or infinity and the writer throws on them, so NaN becomes 0 and an
            // infinity the largest finite value of its sign.
            case double d: writer.WriteNumberValue(double.IsFinite(d) ? d : double.IsNaN(d) ? 0 : d > 0 ? double.MaxValue : double.MinValue); return;
            case bool b: writer.WriteBooleanValue(b); return;
            case string s: writer.WriteStringValue(s); return;
        }
        if (type == typeof(string)) { writer.WriteStringValue(""); return; }
        if (IsList(type, out var elementType))
        {
            writer.WriteStartArray();
            if (value is IList list)
                foreach (var item in list) WriteValue(writer, elementType, item);
            writer.WriteEndArray();
            return;
        }
        if (value is null) { writer.WriteNullValue(); return; }
        // A boxed enum does not match the int case above, so it is caught here; otherwise it would
        // be written as a record.
        if (type.IsEnum) { writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return; }
        WriteRecord(writer, value);
    }

    private static float Finite(float f) =>
        float.IsFinite(f) ? f : float.IsNaN(f) ? 0f : f > 0 ? float.MaxValue : float.MinValue;

    /// <summary>
    /// Accepts arrays and List&lt;T&gt; itself, not classes derived from it. When the result is
    /// false, elementType is just a filler.
    /// </summary>
    private static bool IsList(Type type, out Type elementType)
    {
        if (type.IsArray) { elementType = type.GetElementType()!; return true; }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { elementType = type.GetGenericArguments()[0]; return true; }
        elementType = typeof(object);
        return false;
    }

    private static void ReadInto(JsonElement obj, object record)
    {
        var fields = FieldsOf(record.GetType());
        foreach (var property in obj.EnumerateObject())
        {
            // Names must match in case as well. A repeated key is applied in order, so the last
            // convertible value stays: {"a":1,"a":2} gives 2, while {"a":1,"a":"x"} keeps 1 in an
            // int field.
            var field = Array.Find(fields, f => string.Equals(f.Name, property.Name, StringComparison.Ordinal));
            if (field is null) continue;
            if (TryRead(property.Value, field.FieldType, out var value)) field.SetValue(record, value);
        }
    }

    /// <summary>Converts one JSON value; false leaves the field as it is.</summary>
    private static bool TryRead(JsonElement e, Type type, out object? value)
    {
        // True with a null value means "set the field to null". A JSON null does that for text,
        // lists and nested records, while number, boolean and enum fields refuse it and keep their
        // value.
        value = null;
        if (type == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            // ReadInteger works in long, so the clamp sees the real size: 3000000000 becomes
            // 2147483647 instead of wrapping to a negative number.
            value = (int)Math.Clamp(ReadInteger(e), int.MinValue, int.MaxValue);
            return true;
        }
        if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            value = ReadInteger(e);
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            // A number too large for a double takes the largest finite value with the sign of its
            // text, so -1e999 in a double field becomes double.MinValue.
            double d = e.TryGetDouble(out var parsed) && double.IsFinite(parsed) ? parsed : OverflowSign(e) * double.MaxValue;
            // The cast to object keeps the float boxed as a float. Without it both branches would
            // become double, and SetValue refuses a double for a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = e.ValueKind == JsonValueKind.True;
            return true;
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString();
            return true;
        }
        if (type.IsEnum)
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            value = Enum.ToObject(type, (int)Math.Clamp(ReadInteger(e), int.MinValue, int.MaxValue));
            return true;
        }
        if (IsList(type, out var elementType))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.Array) return false;
            var items = new List<object?>(e.GetArrayLength());
            // An item that cannot be converted keeps its place with a default, so later items keep
            // their index: [1,"x",3] read as int gives 1, 0, 3.
            foreach (var item in e.EnumerateArray())
                items.Add(TryRead(item, elementType, out var v) ? v : DefaultOf(elementType));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                value = array;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(type, items.Count)!;
                foreach (var item in items) list.Add(item);
                value = list;
            }
            return true;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.Object) return false;
            // The nested record starts from its constructor's values, not from the one now in the
            // field, so keys absent inside it do not keep the current nested values, even in
            // Overwrite.
            var nested = ctor.Invoke(null);
            ReadInto(e, nested);
            value = nested;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Value types need a real boxed default, because a List&lt;int&gt;, for example, throws when
    /// null is added through IList.
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static long ReadInteger(JsonElement e)
    {
        // Tried first so that whole numbers beyond a double's 53 bits stay exact. Fractions and
        // exponent forms fail here and go through double, cut towards zero: 2.9 gives 2. The
        // bounds are tested before the cast, which could not represent a larger value.
        if (e.TryGetInt64(out long l)) return l;
        if (e.TryGetDouble(out double d) && double.IsFinite(d))
            return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return OverflowSign(e) < 0 ? long.MinValue : long.MaxValue;
    }

    private static int OverflowSign(JsonElement e) => e.GetRawText().StartsWith('-') ? -1 : 1;
}
