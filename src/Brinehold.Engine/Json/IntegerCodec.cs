/*
 * Converts integers to and from JSON numbers, writing through a 64-bit type and reading through
 * the parser for the exact type, so a number that does not fit is refused instead of wrapped.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>Any built-in integer type, as a JSON integer. A number that is not an integer or does not fit is refused.</summary>
internal sealed class IntegerCodec<T> : ValueCodec<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    /// <summary>
    /// True when the smallest value is zero: byte starts at 0, sbyte at -128.
    /// </summary>
    private static readonly bool s_unsigned = T.IsZero(T.MinValue);

    public static readonly IntegerCodec<T> Instance = new();

    public override string Expected { get; } = string.Create(CultureInfo.InvariantCulture, $"an integer from {T.MinValue} to {T.MaxValue}");

    public override void Write(Utf8JsonWriter writer, T value, JsonRecordSession session)
    {
        // Widening by signedness keeps the value: ulong 18446744073709551615 would come out as -1
        // through long.
        if (s_unsigned) writer.WriteNumberValue(ulong.CreateTruncating(value));
        else writer.WriteNumberValue(long.CreateTruncating(value));
    }

    public override bool TryRead(JsonElement element, ref T value, JsonRecordSession session)
    {
        // The TryGet methods throw on an element that is not a number, so this check must come
        // first.
        if (element.ValueKind != JsonValueKind.Number) return false;
        if (typeof(T) == typeof(int)) return Take(element.TryGetInt32(out var v), v, ref value);
        if (typeof(T) == typeof(long)) return Take(element.TryGetInt64(out var v), v, ref value);
        if (typeof(T) == typeof(short)) return Take(element.TryGetInt16(out var v), v, ref value);
        if (typeof(T) == typeof(sbyte)) return Take(element.TryGetSByte(out var v), v, ref value);
        if (typeof(T) == typeof(byte)) return Take(element.TryGetByte(out var v), v, ref value);
        if (typeof(T) == typeof(ushort)) return Take(element.TryGetUInt16(out var v), v, ref value);
        if (typeof(T) == typeof(uint)) return Take(element.TryGetUInt32(out var v), v, ref value);
        if (typeof(T) == typeof(ulong)) return Take(element.TryGetUInt64(out var v), v, ref value);
        return false;
    }

    private static bool Take<TRead>(bool ok, TRead read, ref T value)
    {
        // Unboxing needs TRead to be exactly T, which the typeof tests ensure; a refused number,
        // such as 300 for a byte, leaves value unchanged.
        if (ok) value = (T)(object)read!;
        return ok;
    }
}
