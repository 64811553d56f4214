/*
 * Converts a list to and from a JSON array by handing each item to the element codec given at
 * construction. Write streams the items in order. TryRead fills a new list and assigns it only
 * after the whole array is walked, so a wrong JSON kind returns false with the caller's list
 * untouched.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A <see cref="List{T}"/>, read and written like an array (null written as [], read replaces the list).</summary>
internal sealed class ListCodec<TElement> : ValueCodec<List<TElement>>
{
    private readonly ValueCodec<TElement> _element;

    public ListCodec(ValueCodec<TElement> element) => _element = element;

    public override string Expected => "an array";

    public override void Write(Utf8JsonWriter writer, List<TElement> value, JsonRecordSession session)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            // The span bypasses the list's version check, so the list must not grow or shrink
            // while its items are written.
            foreach (var item in CollectionsMarshal.AsSpan(value)) _element.Write(writer, item, session);
        }
        writer.WriteEndArray();
    }

    public override bool TryRead(JsonElement element, ref List<TElement> value, JsonRecordSession session)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            value = new List<TElement>();
            return true;
        }
        if (element.ValueKind != JsonValueKind.Array) return false;
        // Captured once before the loop, so every ReadElement call starts from the same field even
        // if reading an item changes session.Field.
        var field = session.Field;
        var result = new List<TElement>(element.GetArrayLength());
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            result.Add(ArrayCodec<TElement>.ReadElement(_element, item, i, field, session));
            i++;
        }
        value = result;
        return true;
    }

    public override List<TElement> CreateDefault() => new();
}
