/*
 * Stores enums as numbers by reinterpreting their bits as the underlying integer and leaving range
 * checks and JSON work to IntegerCodec. The reinterpretation needs TUnderlying to be the enum's
 * real underlying type, which CodecRegistry ensures when it builds the codec.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>An enum as the JSON integer of its underlying value; any value that fits is accepted.</summary>
internal sealed class EnumCodec<TEnum, TUnderlying> : ValueCodec<TEnum>
    where TEnum : struct, Enum
    where TUnderlying : struct, IBinaryInteger<TUnderlying>, IMinMaxValue<TUnderlying>
{
    private static readonly IntegerCodec<TUnderlying> s_integer = IntegerCodec<TUnderlying>.Instance;

    public override string Expected => s_integer.Expected + " (" + typeof(TEnum).Name + ")";

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonRecordSession session) =>
        s_integer.Write(writer, Unsafe.As<TEnum, TUnderlying>(ref value), session);

    public override bool TryRead(JsonElement element, ref TEnum value, JsonRecordSession session)
    {
        // Reading goes into a copy, so a failed read leaves the caller's value untouched.
        var raw = Unsafe.As<TEnum, TUnderlying>(ref value);
        if (!s_integer.TryRead(element, ref raw, session)) return false;
        value = Unsafe.As<TUnderlying, TEnum>(ref raw);
        return true;
    }
}
