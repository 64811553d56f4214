using System.Globalization;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// A float as the shortest JSON number that reads back to the same 32-bit value. NaN and infinities have
/// no JSON form and are written as 0 with a warning; a number beyond the float range is refused on read.
/// </summary>
internal sealed class FloatCodec : ValueCodec<float>
{
    public static readonly FloatCodec Instance = new();

    public override string Expected => "a number within the float range";

    public override void Write(Utf8JsonWriter writer, float value, JsonRecordSession session)
    {
        if (!float.IsFinite(value))
        {
            session.Warn(string.Create(CultureInfo.InvariantCulture, $"{value} has no JSON form; written as 0."));
            value = 0f;
        }
        writer.WriteNumberValue(value);
    }

    public override bool TryRead(JsonElement element, ref float value, JsonRecordSession session)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var read) || !float.IsFinite(read)) return false;
        value = read;
        return true;
    }
}
