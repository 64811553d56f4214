using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A bool as true or false; nothing else (not 0 or 1) is read as a bool.</summary>
internal sealed class BoolCodec : ValueCodec<bool>
{
    public static readonly BoolCodec Instance = new();

    public override string Expected => "true or false";

    public override void Write(Utf8JsonWriter writer, bool value, JsonRecordSession session) => writer.WriteBooleanValue(value);

    public override bool TryRead(JsonElement element, ref bool value, JsonRecordSession session)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            default: return false;
        }
    }
}
