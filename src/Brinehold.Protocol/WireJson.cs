using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brinehold.Protocol;

/// <summary>
/// The game server's JSON: one flat record of public fields per body, keys in snake_case, written
/// compactly with every field in declaration order (a text field without a value as ""). Reading
/// leaves fields whose keys are missing at their defaults and ignores unknown keys; a value of the
/// wrong kind is an error.
/// </summary>
public static class WireJson
{
    /// <summary>Deepest nesting a body may have; flat records need two or three levels.</summary>
    public const int MaxDepth = 16;

    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            MaxDepth = MaxDepth,
            WriteIndented = false,
            // Persian names go out as UTF-8, not as \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new EmptyStringConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static byte[] SerializeToUtf8<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <summary>Reads one record; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Reads one record from UTF-8 bytes; false with the reason for anything that is not one.</summary>
    public static bool TryDeserialize<T>(ReadOnlySpan<byte> utf8, out T? record, out string? error) where T : class
    {
        record = null;
        error = null;
        try
        {
            record = JsonSerializer.Deserialize<T>(utf8, Options);
            if (record is null) error = "the body is not a JSON object";
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = e is JsonException j && j.Path is not null ? "bad value at " + j.Path : "the body is not valid JSON";
            return false;
        }
    }

    public static bool TryDeserialize<T>(string text, out T? record, out string? error) where T : class =>
        TryDeserialize(Encoding.UTF8.GetBytes(text), out record, out error);

    /// <summary>Strings are never null on the wire: null goes out as "" and JSON null reads as "".</summary>
    private sealed class EmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException("expected a string"),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
