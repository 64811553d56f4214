using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>The untyped face of a record codec, for callers that hold only an object.</summary>
internal interface IRecordCodec
{
    Type RecordType { get; }

    /// <summary>The serialised fields in their written order.</summary>
    IReadOnlyList<FieldCodec> Fields { get; }

    void WriteObject(Utf8JsonWriter writer, object record, JsonRecordSession session);

    /// <summary>Lays the properties of a JSON object over <paramref name="target"/> (a class instance or a boxed struct).</summary>
    void ReadInto(JsonElement jsonObject, object target, JsonRecordSession session);

    /// <summary>Sets the fields once they are built (they may refer back to this codec).</summary>
    void Initialize(FieldCodec[] fields);

    /// <summary>A new record with its constructor defaults (boxed for a struct).</summary>
    object CreateObject();
}
