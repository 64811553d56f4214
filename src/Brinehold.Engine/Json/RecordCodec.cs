using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>
/// A record type: its public instance fields, as one JSON object in declaration order (base class fields
/// first). A null record is written as an object of the constructor defaults; JSON null reads as one.
/// Reading lays the object over the existing record: only the keys present change, unknown keys are ignored.
/// </summary>
internal sealed class RecordCodec<T> : ValueCodec<T>, IRecordCodec
{
    /// <summary>Nesting, in JSON containers, beyond which a record is written as null (stops endless self-nesting).</summary>
    public const int MaxDepth = 20;

    private FieldCodec[] _fields = [];
    private Dictionary<string, FieldCodec> _byName = new(StringComparer.Ordinal);
    private readonly Func<object> _create;

    public RecordCodec(Func<object> create) => _create = create;

    public Type RecordType => typeof(T);

    public IReadOnlyList<FieldCodec> Fields => _fields;

    public override string Expected => "an object (" + typeof(T).Name + ")";

    public void Initialize(FieldCodec[] fields)
    {
        _fields = fields;
        var byName = new Dictionary<string, FieldCodec>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields) byName[f.Name] = f;
        _byName = byName;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonRecordSession session) =>
        WriteObject(writer, value is null ? _create() : value, session);

    public void WriteObject(Utf8JsonWriter writer, object record, JsonRecordSession session)
    {
        if (writer.CurrentDepth >= MaxDepth)
        {
            session.Warn($"records nested deeper than {MaxDepth} levels are written as null.");
            writer.WriteNullValue();
            return;
        }
        var field = session.Field;
        writer.WriteStartObject();
        foreach (var f in _fields) f.Write(writer, record, session);
        writer.WriteEndObject();
        session.Field = field;
    }

    public override bool TryRead(JsonElement element, ref T value, JsonRecordSession session)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            value = (T)_create();
            return true;
        }
        if (element.ValueKind != JsonValueKind.Object) return false;
        object target = value is null ? _create() : value; // a struct is boxed here and unboxed below
        ReadInto(element, target, session);
        value = (T)target;
        return true;
    }

    public void ReadInto(JsonElement jsonObject, object target, JsonRecordSession session)
    {
        var field = session.Field;
        foreach (var property in jsonObject.EnumerateObject())
        {
            if (_byName.TryGetValue(property.Name, out var f)) f.Read(property.Value, target, session);
        }
        session.Field = field;
    }

    public object CreateObject() => _create();

    public override T CreateDefault() => (T)_create();
}
