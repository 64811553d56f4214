using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A float as the shortest JSON number that reads back to the same 32-bit value.</summary>
internal sealed class FloatCodec : FloatingPointCodec<float>
{
    public static readonly FloatCodec Instance = new();

    public override string Expected => "a number within the float range";

    protected override void WriteNumber(Utf8JsonWriter writer, float value) => writer.WriteNumberValue(value);

    protected override bool TryGetNumber(JsonElement element, out float value) => element.TryGetSingle(out value);
}
