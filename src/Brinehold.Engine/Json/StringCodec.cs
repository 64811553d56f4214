/*
 * Accepts only JSON strings and null; numbers, booleans, objects and arrays make TryRead return
 * false with the value untouched instead of being turned into text.
 */
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A string; null is written as "" and a JSON null reads as "".</summary>
internal sealed class StringCodec : ValueCodec<string>
{
    public static readonly StringCodec Instance = new();

    public override string Expected => "a string";

    public override void Write(Utf8JsonWriter writer, string value, JsonRecordSession session) => writer.WriteStringValue(value ?? "");

    public override bool TryRead(JsonElement element, ref string value, JsonRecordSession session)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String: value = element.GetString()!; return true;
            case JsonValueKind.Null: value = ""; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Replaces the base default, which is null for a reference type, so an unreadable array
    /// element does not become null.
    /// </summary>
    public override string CreateDefault() => "";
}
