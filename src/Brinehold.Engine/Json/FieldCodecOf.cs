/*
 * Moves one field between a record object and JSON: accessors built once in the constructor get
 * and set the field, and the value codec converts it. Both directions first put this field in the
 * session, since the session prefixes warnings with the field it holds. A read stores a value only
 * when the codec accepts the element; otherwise it warns and leaves the field alone.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>A field of type <typeparamref name="T"/>, read and written through compiled accessors.</summary>
internal sealed class FieldCodecOf<T> : FieldCodec
{
    private readonly ValueCodec<T> _codec;
    private readonly Func<object, T> _get;
    private readonly Action<object, T> _set;

    public FieldCodecOf(FieldInfo field, ValueCodec<T> codec) : base(field)
    {
        _codec = codec;
        var owner = field.DeclaringType!;
        var instance = Expression.Parameter(typeof(object), "owner");
        // The cast to the declaring type is compiled in, so an owner of an unrelated type throws
        // when the getter runs.
        _get = Expression.Lambda<Func<object, T>>(Expression.Field(Expression.Convert(instance, owner), field), instance).Compile();
        if (owner.IsValueType)
        {
            // An assignment through an unboxed copy would be lost; reflection writes into the box itself.
            _set = (o, v) => field.SetValue(o, v);
        }
        else
        {
            var value = Expression.Parameter(typeof(T), "value");
            _set = Expression.Lambda<Action<object, T>>(
                Expression.Assign(Expression.Field(Expression.Convert(instance, owner), field), value), instance, value).Compile();
        }
    }

    public override void Write(Utf8JsonWriter writer, object owner, JsonRecordSession session)
    {
        session.Field = this;
        writer.WritePropertyName(EncodedName);
        _codec.Write(writer, _get(owner), session);
    }

    public override void Read(JsonElement element, object owner, JsonRecordSession session)
    {
        session.Field = this;
        // The codec starts from the field's current value and changes it through the ref; nothing
        // reaches the owner until the set below.
        var value = _get(owner);
        if (_codec.TryRead(element, ref value, session))
        {
            _set(owner, value);
            return;
        }
        // Set again because a codec that reads nested fields through this session leaves an inner
        // field here, and the warning would name that one.
        session.Field = this;
        session.Warn($"expected {_codec.Expected}, got {Describe(element)}; the field keeps its value.");
    }

    internal static string Describe(JsonElement element) => element.ValueKind switch
    {
        // Values themselves stay out of the log: a record may carry anything.
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => element.ValueKind.ToString(),
    };
}
