/*
 * Supplies the double-specific write and parse calls for FloatingPointCodec, through one shared
 * instance.
 */
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A double as its shortest round-trip JSON number.</summary>
internal sealed class DoubleCodec : FloatingPointCodec<double>
{
    public static readonly DoubleCodec Instance = new();

    public override string Expected => "a number within the double range";

    protected override void WriteNumber(Utf8JsonWriter writer, double value) => writer.WriteNumberValue(value);

    /// <summary>
    /// TryGetDouble throws if the element is not a JSON number, so its kind must be known first.
    /// </summary>
    protected override bool TryGetNumber(JsonElement element, out double value) => element.TryGetDouble(out value);
}
