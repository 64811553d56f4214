using System.Text.Json;

namespace Brinehold.Engine;

/// <summary>Writes and reads values of one type for <see cref="JsonRecord"/>.</summary>
internal abstract class ValueCodec<T>
{
    /// <summary>What a JSON value must look like, for warnings.</summary>
    public abstract string Expected { get; }

    public abstract void Write(Utf8JsonWriter writer, T value, JsonRecordSession session);

    /// <summary>
    /// Reads <paramref name="element"/> into <paramref name="value"/>, which holds the current value (records
    /// are laid over it). False when the element has the wrong kind or does not fit; the value is then unchanged.
    /// </summary>
    public abstract bool TryRead(JsonElement element, ref T value, JsonRecordSession session);

    /// <summary>The value an unreadable array element becomes, so that later elements keep their index.</summary>
    public virtual T CreateDefault() => default!;
}
