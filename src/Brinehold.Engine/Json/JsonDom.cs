using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brinehold.Engine;

/// <summary>
/// Helpers over <see cref="JsonNode"/> that keep integer and float number tokens apart: a number written
/// with '.', 'e' or 'E' is a float, any other number an integer, so "5" and "5.0" are different values.
/// A JSON null is a C# null node throughout.
/// </summary>
public static class JsonDom
{
    private static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = 64 };

    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonWriterOptions s_pretty = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>
    /// Parses one JSON value; numbers keep the text they were written with. The text "null" gives null.
    /// </summary>
    /// <exception cref="JsonException">The text is not valid JSON, or an object repeats a key.</exception>
    public static JsonNode? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var node = JsonNode.Parse(text, documentOptions: s_documentOptions);
        try
        {
            // JsonObject reports a repeated key only when first touched; find it now, not somewhere later.
            Materialise(node);
        }
        catch (ArgumentException e)
        {
            throw new JsonException("The JSON text repeats a key in one object: " + e.Message, e);
        }
        return node;
    }

    /// <summary>Like <see cref="Parse"/>, but reports a malformed or empty text as false with the reason.</summary>
    public static bool TryParse(string? text, out JsonNode? node, out string? error) => TryRead(text, Parse, out node, out error);

    /// <summary>
    /// Runs <paramref name="read"/> over a text that is not empty; an empty text, or one it throws on,
    /// is false with the reason.
    /// </summary>
    internal static bool TryRead<T>(string? text, Func<string, T> read, out T? value, out string? error) where T : class?
    {
        value = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            value = read(text);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "invalid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The JSON text of <paramref name="node"/> ("null" for null). Numbers that were parsed keep their text;
    /// a float or double value created in code is written with a fraction or exponent (5.0, not 5), so it
    /// reads back as a float token. A NaN or infinite value has no JSON form and is written as null with a warning.
    /// </summary>
    public static string Write(JsonNode? node, bool pretty = false)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, pretty ? s_pretty : s_compact))
        {
            WriteNode(writer, node);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A deep copy; number tokens keep their integer or float form.</summary>
    public static JsonNode? DeepClone(JsonNode? node) => node?.DeepClone();

    /// <summary>
    /// Structural equality: objects with the same keys and equal values (key order ignored), arrays with
    /// equal elements in the same order, equal strings (ordinal) and booleans. Numbers are equal only when
    /// both are integer tokens of the same value or both are float tokens of the same double value (the
    /// same single value when one side is a float made in code), so 5 and 5.0 differ while 1.0 and 1e0
    /// are equal.
    /// </summary>
    public static bool DeepEquals(JsonNode? a, JsonNode? b)
    {
        if (a is null || b is null) return a is null && b is null;
        switch (a)
        {
            case JsonObject objectA:
            {
                if (b is not JsonObject objectB || objectA.Count != objectB.Count) return false;
                foreach (var (key, memberA) in objectA)
                {
                    if (!objectB.TryGetPropertyValue(key, out var memberB) || !DeepEquals(memberA, memberB)) return false;
                }
                return true;
            }
            case JsonArray arrayA:
            {
                if (b is not JsonArray arrayB || arrayA.Count != arrayB.Count) return false;
                for (int i = 0; i < arrayA.Count; i++)
                {
                    if (!DeepEquals(arrayA[i], arrayB[i])) return false;
                }
                return true;
            }
            case JsonValue valueA:
                return b is JsonValue valueB && ValuesEqual(valueA, valueB);
            default:
                return false;
        }
    }

    /// <summary>True for a number token of any form.</summary>
    public static bool IsNumber(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.Number;

    /// <summary>True for an integer number token: parsed text without '.', 'e' or 'E', or an integer value created in code.</summary>
    public static bool IsIntegerToken(JsonNode? node) => Classify(node) == NumberForm.Integer;

    /// <summary>True for a float number token: parsed text with '.', 'e' or 'E', or a float, double or decimal value created in code.</summary>
    public static bool IsFloatToken(JsonNode? node) => Classify(node) == NumberForm.Float;

    /// <summary>The value of an integer token that fits 64 bits; false for float tokens, other kinds and larger integers.</summary>
    public static bool TryGetLong(JsonNode? node, out long value)
    {
        value = 0;
        if (Classify(node) != NumberForm.Integer) return false;
        var v = (JsonValue)node!;
        if (v.TryGetValue<JsonElement>(out var element)) return element.TryGetInt64(out value);
        if (v.TryGetValue<long>(out value)) return true;
        if (v.TryGetValue<int>(out var i)) { value = i; return true; }
        if (v.TryGetValue<short>(out var s)) { value = s; return true; }
        if (v.TryGetValue<sbyte>(out var sb)) { value = sb; return true; }
        if (v.TryGetValue<byte>(out var b)) { value = b; return true; }
        if (v.TryGetValue<ushort>(out var us)) { value = us; return true; }
        if (v.TryGetValue<uint>(out var ui)) { value = ui; return true; }
        if (v.TryGetValue<ulong>(out var ul) && ul <= long.MaxValue) { value = (long)ul; return true; }
        return false;
    }

    /// <summary>The value of any number token as a finite double; false for other kinds.</summary>
    public static bool TryGetDouble(JsonNode? node, out double value)
    {
        value = 0;
        if (Classify(node) == NumberForm.None) return false;
        var v = (JsonValue)node!;
        if (v.TryGetValue<JsonElement>(out var element)) return element.TryGetDouble(out value) && double.IsFinite(value);
        if (v.TryGetValue<double>(out value)) return double.IsFinite(value);
        if (v.TryGetValue<float>(out var f)) { value = f; return float.IsFinite(f); }
        if (v.TryGetValue<decimal>(out var m)) { value = (double)m; return true; }
        if (v.TryGetValue<Half>(out var h)) { value = (double)h; return Half.IsFinite(h); }
        if (TryGetLong(node, out var l)) { value = l; return true; }
        if (v.TryGetValue<ulong>(out var ul)) { value = ul; return true; }
        return false;
    }

    private enum NumberForm
    {
        None,
        Integer,
        Float,
    }

    private static NumberForm Classify(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number) return NumberForm.None;
        if (value.TryGetValue<JsonElement>(out var element))
            return element.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0 ? NumberForm.Float : NumberForm.Integer;
        if (value.TryGetValue<double>(out _) || value.TryGetValue<float>(out _) || value.TryGetValue<decimal>(out _) || value.TryGetValue<Half>(out _))
            return NumberForm.Float;
        return NumberForm.Integer;
    }

    private static bool ValuesEqual(JsonValue a, JsonValue b)
    {
        var kind = a.GetValueKind();
        if (kind != b.GetValueKind()) return false;
        switch (kind)
        {
            case JsonValueKind.String:
                return string.Equals(a.GetValue<string>(), b.GetValue<string>(), StringComparison.Ordinal);
            case JsonValueKind.Number:
            {
                var formA = Classify(a);
                if (formA != Classify(b)) return false;
                if (formA == NumberForm.Integer)
                {
                    if (TryGetLong(a, out var la) && TryGetLong(b, out var lb)) return la == lb;
                    return TryGetBigInteger(a, out var ba) && TryGetBigInteger(b, out var bb) && ba == bb;
                }
                if (!TryGetDouble(a, out var da) || !TryGetDouble(b, out var db)) return false;
                // A float made in code is written in its shortest single-precision form, so it must equal
                // that text when read back: compare at the precision of the narrower side.
                if (IsSingle(a) || IsSingle(b)) return (float)da == (float)db;
                return da == db;
            }
            default:
                // true, false and null carry no value beyond their kind
                return true;
        }
    }

    private static bool IsSingle(JsonValue value) => value.TryGetValue<float>(out _) || value.TryGetValue<Half>(out _);

    private static bool TryGetBigInteger(JsonValue value, out BigInteger result)
    {
        string text;
        if (value.TryGetValue<JsonElement>(out var element)) text = element.GetRawText();
        else if (value.TryGetValue<ulong>(out var ul)) text = ul.ToString(CultureInfo.InvariantCulture);
        else if (TryGetLong(value, out var l)) text = l.ToString(CultureInfo.InvariantCulture);
        else
        {
            result = default;
            return false;
        }
        return BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }

    private static void WriteNode(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                return;
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var (key, child) in obj)
                {
                    writer.WritePropertyName(key);
                    WriteNode(writer, child);
                }
                writer.WriteEndObject();
                return;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var child in array) WriteNode(writer, child);
                writer.WriteEndArray();
                return;
            case JsonValue value:
                WriteValue(writer, value);
                return;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, JsonValue value)
    {
        if (value.TryGetValue<JsonElement>(out var element))
        {
            element.WriteTo(writer);
            return;
        }
        string? floatText = null;
        if (value.TryGetValue<double>(out var d)) floatText = double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : null;
        else if (value.TryGetValue<float>(out var f)) floatText = float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : null;
        else if (value.TryGetValue<Half>(out var h)) floatText = Half.IsFinite(h) ? h.ToString("R", CultureInfo.InvariantCulture) : null;
        else if (value.TryGetValue<decimal>(out var m)) floatText = m.ToString(CultureInfo.InvariantCulture);
        else
        {
            value.WriteTo(writer);
            return;
        }

        if (floatText is null)
        {
            Log.Warning("[JsonDom] A NaN or infinite number has no JSON form; written as null.");
            writer.WriteNullValue();
            return;
        }
        if (floatText.AsSpan().IndexOfAny('.', 'e', 'E') < 0) floatText += ".0";
        writer.WriteRawValue(floatText, skipInputValidation: true);
    }

    private static void Materialise(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj) Materialise(child);
                break;
            case JsonArray array:
                foreach (var child in array) Materialise(child);
                break;
        }
    }
}
