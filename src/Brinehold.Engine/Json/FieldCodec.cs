using System.Reflection;
using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>One serialised field of a record type.</summary>
internal abstract class FieldCodec
{
    protected FieldCodec(FieldInfo field)
    {
        Name = field.Name;
        EncodedName = JsonEncodedText.Encode(field.Name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        DisplayName = field.DeclaringType!.Name + "." + field.Name;
    }

    public string Name { get; }

    public JsonEncodedText EncodedName { get; }

    /// <summary>"Type.Field", for warnings.</summary>
    public string DisplayName { get; }

    /// <summary>Writes the property (name and value) of this field of <paramref name="owner"/>.</summary>
    public abstract void Write(Utf8JsonWriter writer, object owner, JsonRecordSession session);

    /// <summary>Lays <paramref name="element"/> over this field of <paramref name="owner"/> (a class instance or a boxed struct).</summary>
    public abstract void Read(JsonElement element, object owner, JsonRecordSession session);
}
