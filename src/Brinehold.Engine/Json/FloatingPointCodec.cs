using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// A float or double as the shortest JSON number that reads back to the same value. NaN and
/// infinities have no JSON form and are written as 0 with a warning; a number beyond the type's
/// range is refused on read.
/// </summary>
internal abstract class FloatingPointCodec<T> : ValueCodec<T> where T : struct, IFloatingPointIeee754<T>
{
    public override void Write(Utf8JsonWriter writer, T value, JsonRecordSession session)
    {
        if (!T.IsFinite(value))
        {
            session.Warn(string.Create(CultureInfo.InvariantCulture, $"{value} has no JSON form; written as 0."));
            value = T.Zero;
        }
        WriteNumber(writer, value);
    }

    public override bool TryRead(JsonElement element, ref T value, JsonRecordSession session)
    {
        if (element.ValueKind != JsonValueKind.Number || !TryGetNumber(element, out var read) || !T.IsFinite(read)) return false;
        value = read;
        return true;
    }

    protected abstract void WriteNumber(Utf8JsonWriter writer, T value);

    protected abstract bool TryGetNumber(JsonElement element, out T value);
}
