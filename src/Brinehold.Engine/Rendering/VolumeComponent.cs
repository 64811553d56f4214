using System.Collections.Concurrent;
using System.Reflection;

namespace Brinehold.Engine;

/// <summary>
/// A set of post-processing settings in a <see cref="VolumeProfile"/> (colour adjustments,
/// vignette …). Its parameters are its public <see cref="VolumeParameter"/> fields, in
/// declaration order. An inactive component takes no part in blending.
/// </summary>
public abstract class VolumeComponent
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public bool Active { get; set; } = true;

    /// <summary>The component's parameters in declaration order.</summary>
    public IReadOnlyList<VolumeParameter> Parameters
    {
        get
        {
            var fields = FieldsOf(GetType());
            var list = new VolumeParameter[fields.Length];
            for (int i = 0; i < fields.Length; i++) list[i] = (VolumeParameter)fields[i].GetValue(this)!;
            return list;
        }
    }

    /// <summary>Marks every parameter as overriding (or not).</summary>
    public void SetAllOverridesTo(bool state)
    {
        foreach (var p in Parameters) p.OverrideState = state;
    }

    /// <summary>A deep copy: same type, activity, values and override states.</summary>
    public VolumeComponent Clone()
    {
        var copy = (VolumeComponent)Activator.CreateInstance(GetType())!;
        copy.CopyFrom(this);
        return copy;
    }

    internal void CopyFrom(VolumeComponent other)
    {
        Active = other.Active;
        var fields = FieldsOf(GetType());
        foreach (var f in fields)
            ((VolumeParameter)f.GetValue(this)!).CopyValueFrom((VolumeParameter)f.GetValue(other)!);
    }

    internal void BlendFrom(VolumeComponent source, float weight)
    {
        var fields = FieldsOf(GetType());
        foreach (var f in fields)
        {
            var from = (VolumeParameter)f.GetValue(source)!;
            if (!from.OverrideState) continue;
            ((VolumeParameter)f.GetValue(this)!).BlendFrom(from, weight);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray());
}
