/*
 * Decides how a type is stored as JSON and supplies the codec that does it. Get answers from the
 * published cache or, under a lock, starts a build in which GetLocked works recursively through
 * element and field types. IsRecordType separates types stored field by field from the rest, which
 * BuildValueCodec matches to number, text, enum, array or list codecs. Results collect in
 * s_building and are published together when the outermost build ends, because records that refer
 * to each other are incomplete until then.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brinehold.Engine;

/// <summary>
/// Builds and caches the codec of each type once, so later calls pay no reflection. Types that cannot be
/// serialised get no codec and a reason; their fields are skipped with one warning when the record type
/// is first used.
/// </summary>
internal static class CodecRegistry
{
    /// <summary>
    /// Read without the lock, so only entries whose record fields are already initialised may be
    /// put here. Refusals are stored too, with their reason.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Built> s_ready = new();
    private static readonly object s_gate = new();
    /// <summary>
    /// Work in progress, touched only while s_gate is held; null when no build is running.
    /// </summary>
    private static Dictionary<Type, Built>? s_building;

    private readonly record struct Built(object? Codec, string? Reason);

    /// <summary>The codec (a <c>ValueCodec&lt;T&gt;</c>) of <paramref name="type"/>, or null with the reason it has none.</summary>
    public static object? Get(Type type, out string? reason)
    {
        if (!s_ready.TryGetValue(type, out var built))
        {
            lock (s_gate)
            {
                // Another thread may have published the type while this one waited for the lock.
                if (!s_ready.TryGetValue(type, out built))
                {
                    // The lock can be re-entered by its own thread, so a nested Get joins the
                    // running build and leaves publishing and clean-up to the outer call.
                    bool outermost = s_building is null;
                    s_building ??= new Dictionary<Type, Built>();
                    try
                    {
                        built = GetLocked(type);
                        // Publish only complete codecs: records refer to each other while they are built.
                        if (outermost)
                        {
                            foreach (var (t, b) in s_building) s_ready[t] = b;
                        }
                    }
                    finally
                    {
                        // This also runs when a build throws, so half-built codecs are dropped and
                        // the next Get starts afresh.
                        if (outermost) s_building = null;
                    }
                }
            }
        }
        reason = built.Reason;
        return built.Codec;
    }

    /// <summary>The record codec of <paramref name="type"/>, or null with the reason it is not a record type.</summary>
    public static IRecordCodec? GetRecord(Type type, out string? reason)
    {
        var codec = Get(type, out reason);
        if (codec is IRecordCodec record) return record;
        // A type with a codec that is not a record, such as int, arrives here without a reason; an
        // unsupported type keeps the one it has.
        reason ??= $"{Name(type)} is not a record type (a class or struct of public fields)";
        return null;
    }

    private static Built GetLocked(Type type)
    {
        if (s_building!.TryGetValue(type, out var existing)) return existing;
        if (IsRecordType(type, out var notRecord))
        {
            var codec = (IRecordCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type), Factory(type))!;
            var built = new Built(codec, null);
            // The codec is registered before its fields are built, which ends the recursion. For a
            // class Node with a List<Node> field, the list asks for Node again and is given this
            // same codec.
            s_building[type] = built;
            InitializeRecord(codec);
            return built;
        }
        var result = BuildValueCodec(type, notRecord);
        s_building[type] = result;
        return result;
    }

    /// <summary>
    /// The notRecord reason is only a fallback. List&lt;int&gt; arrives with "List&lt;Int32&gt; is
    /// not supported" yet gets a list codec below; char arrives with no reason and gets the general
    /// one at the end.
    /// </summary>
    private static Built BuildValueCodec(Type type, string? notRecord)
    {
        if (type == typeof(int)) return new(IntegerCodec<int>.Instance, null);
        if (type == typeof(long)) return new(IntegerCodec<long>.Instance, null);
        if (type == typeof(short)) return new(IntegerCodec<short>.Instance, null);
        if (type == typeof(sbyte)) return new(IntegerCodec<sbyte>.Instance, null);
        if (type == typeof(byte)) return new(IntegerCodec<byte>.Instance, null);
        if (type == typeof(ushort)) return new(IntegerCodec<ushort>.Instance, null);
        if (type == typeof(uint)) return new(IntegerCodec<uint>.Instance, null);
        if (type == typeof(ulong)) return new(IntegerCodec<ulong>.Instance, null);
        if (type == typeof(float)) return new(FloatCodec.Instance, null);
        if (type == typeof(double)) return new(DoubleCodec.Instance, null);
        if (type == typeof(bool)) return new(BoolCodec.Instance, null);
        if (type == typeof(string)) return new(StringCodec.Instance, null);
        if (type.IsEnum)
        {
            var codecType = typeof(EnumCodec<,>).MakeGenericType(type, Enum.GetUnderlyingType(type));
            return new(Activator.CreateInstance(codecType), null);
        }
        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            var elementCodec = GetLocked(element);
            if (elementCodec.Codec is null) return new(null, $"arrays of {Name(element)}: {elementCodec.Reason}");
            return new(Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(element), elementCodec.Codec), null);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var elementCodec = GetLocked(element);
            // Reasons nest, so the warning shows the path to the cause: List<List<char>> gives
            // "lists of List<Char>: lists of Char: Char is not supported".
            if (elementCodec.Codec is null) return new(null, $"lists of {Name(element)}: {elementCodec.Reason}");
            return new(Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(element), elementCodec.Codec), null);
        }
        if (typeof(IDictionary).IsAssignableFrom(type)
            || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)))
            return new(null, "dictionaries are not supported");
        return new(null, notRecord ?? $"{Name(type)} is not supported");
    }

    /// <summary>
    /// A field without a codec costs the record only that field. Initialize comes last, so a codec
    /// reached through a cycle has no fields until its own call here finishes.
    /// </summary>
    private static void InitializeRecord(IRecordCodec codec)
    {
        var type = codec.RecordType;
        var fields = new List<FieldCodec>();
        foreach (var field in SerialisedFields(type))
        {
            var fieldCodec = GetLocked(field.FieldType);
            if (fieldCodec.Codec is null)
            {
                Log.Warning($"[JsonRecord] {type.Name}.{field.Name} ({Name(field.FieldType)}) is skipped: {fieldCodec.Reason}.");
                continue;
            }
            var fieldType = typeof(FieldCodecOf<>).MakeGenericType(field.FieldType);
            fields.Add((FieldCodec)Activator.CreateInstance(fieldType, field, fieldCodec.Codec)!);
        }
        codec.Initialize(fields.ToArray());
    }

    /// <summary>
    /// Public, writable instance fields in declaration order, base classes first. Fields marked
    /// [NonSerialized], read-only fields and constants are not serialised; a field hidden by a
    /// same-named field of a derived class gives way to it.
    /// </summary>
    internal static List<FieldInfo> SerialisedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Reflection promises no order for GetFields; sorting by metadata token gives the
            // declaration order.
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                // A hiding field takes its place in the derived class, not the hidden one's: base
                // fields a, b and derived fields c, b give a, c, b.
                result.RemoveAll(r => r.Name == f.Name);
                result.Add(f);
            }
        }
        return result;
    }

    private static bool IsRecordType(Type type, out string? reason)
    {
        reason = null;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsArray) return false;
        // The first matching test sets the reason, so specific ones come before the general test
        // for core library types; Nullable<T> would otherwise get the vaguer message.
        // System.Numerics is exempt there, which lets Vector2 be stored as a record of X and Y.
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters)
            reason = $"{Name(type)} cannot be serialised";
        else if (type.IsInterface || type.IsAbstract || type == typeof(object))
            reason = $"{Name(type)} is abstract; only concrete record types are serialised";
        else if (typeof(Delegate).IsAssignableFrom(type))
            reason = "delegates are not serialised";
        else if (typeof(EngineObject).IsAssignableFrom(type))
            reason = "references to engine objects are not serialised";
        else if (Nullable.GetUnderlyingType(type) is not null)
            reason = "nullable value types are not supported";
        else if (type.Assembly == typeof(object).Assembly && type.Namespace != "System.Numerics")
            reason = $"{Name(type)} is not supported";
        else if (typeof(IEnumerable).IsAssignableFrom(type))
            reason = "collections other than arrays and List<T> are not supported";
        else if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            reason = $"{Name(type)} has no parameterless constructor";
        // Dictionary<string, int> has by now been refused as a core library type; this gives the
        // clearer reason.
        if (reason is not null && typeof(IDictionary).IsAssignableFrom(type)) reason = "dictionaries are not supported";
        return reason is null;
    }

    /// <summary>
    /// Compiles a delegate so that creating a record needs no reflection call. A class may have a
    /// non-public parameterless constructor, whose presence IsRecordType has already checked.
    /// </summary>
    private static Func<object> Factory(Type type)
    {
        if (!type.IsValueType)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
            return Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
        }
        // The conversion to object boxes the struct, as the delegate's return type requires.
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
    }

    /// <summary>
    /// Builds a readable name for messages by cutting the arity suffix and naming the arguments
    /// recursively: List`1 of int[] becomes List&lt;Int32[]&gt;.
    /// </summary>
    internal static string Name(Type type)
    {
        if (type.IsArray) return Name(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Name)) + ">";
    }
}
