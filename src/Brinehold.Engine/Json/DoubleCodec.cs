using System.Globalization;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A double as its shortest round-trip JSON number; NaN and infinities are written as 0 with a warning.</summary>
internal sealed class DoubleCodec : ValueCodec<double>
{
    public static readonly DoubleCodec Instance = new();

    public override string Expected => "a number within the double range";

    public override void Write(Utf8JsonWriter writer, double value, JsonRecordSession session)
    {
        if (!double.IsFinite(value))
        {
            session.Warn(string.Create(CultureInfo.InvariantCulture, $"{value} has no JSON form; written as 0."));
            value = 0d;
        }
        writer.WriteNumberValue(value);
    }

    public override bool TryRead(JsonElement element, ref double value, JsonRecordSession session)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var read) || !double.IsFinite(read)) return false;
        value = read;
        return true;
    }
}
