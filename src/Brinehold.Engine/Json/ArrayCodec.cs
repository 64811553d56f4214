using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// A one-dimensional array; null is written as [] and a JSON null reads as an empty array. Reading
/// replaces the whole array; an element of the wrong kind becomes the element default (with a warning)
/// so that the others keep their index.
/// </summary>
internal sealed class ArrayCodec<TElement> : ValueCodec<TElement[]>
{
    private readonly ValueCodec<TElement> _element;

    public ArrayCodec(ValueCodec<TElement> element) => _element = element;

    public override string Expected => "an array";

    public override void Write(Utf8JsonWriter writer, TElement[] value, JsonRecordSession session)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            foreach (var item in value) _element.Write(writer, item, session);
        }
        writer.WriteEndArray();
    }

    public override bool TryRead(JsonElement element, ref TElement[] value, JsonRecordSession session)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            value = [];
            return true;
        }
        if (element.ValueKind != JsonValueKind.Array) return false;
        var field = session.Field;
        var result = new TElement[element.GetArrayLength()];
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            result[i] = ReadElement(_element, item, i, field, session);
            i++;
        }
        value = result;
        return true;
    }

    public override TElement[] CreateDefault() => [];

    internal static TElement ReadElement(ValueCodec<TElement> codec, JsonElement item, int index, FieldCodec? field, JsonRecordSession session)
    {
        var slot = codec.CreateDefault();
        if (codec.TryRead(item, ref slot, session)) return slot;
        session.Field = field;
        session.Warn($"element {index}: expected {codec.Expected}, got {FieldCodecOf<TElement>.Describe(item)}; the default was used.");
        return codec.CreateDefault();
    }
}
