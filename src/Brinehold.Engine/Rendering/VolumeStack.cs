namespace Brinehold.Engine;

/// <summary>
/// The blended post-processing values: one component of each type, starting from its defaults;
/// every enabled global volume, in ascending priority, blends its active components' overriding
/// parameters over them by its weight. A component type no volume touches stays inactive.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> _components = new();
    private readonly List<Volume> _sorted = new(8);

    public VolumeStack()
    {
        foreach (var t in new[] { typeof(ColorAdjustments), typeof(ShadowsMidtonesHighlights), typeof(Vignette), typeof(LensDistortion) })
            _components[t] = Fresh(t);
    }

    /// <summary>The blended component of type T (inactive when no volume set it).</summary>
    public T Get<T>() where T : VolumeComponent, new()
    {
        if (!_components.TryGetValue(typeof(T), out var c)) _components[typeof(T)] = c = Fresh(typeof(T));
        return (T)c;
    }

    private static VolumeComponent Fresh(Type t)
    {
        var c = (VolumeComponent)Activator.CreateInstance(t)!;
        c.Active = false;
        return c;
    }

    internal VolumeStack Evaluate(IReadOnlyList<Volume> volumes)
    {
        foreach (var key in _components.Keys.ToArray()) _components[key] = Fresh(key);
        _sorted.Clear();
        foreach (var v in volumes)
            if (v.IsActiveAndEnabled && v.IsGlobal && v.Weight > 0f && v.ActiveProfile is not null) _sorted.Add(v);
        _sorted.Sort(static (a, b) =>
        {
            int c = a.Priority.CompareTo(b.Priority);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        });
        foreach (var v in _sorted)
        {
            float w = Mathf.Clamp01(v.Weight);
            foreach (var src in v.ActiveProfile!.Components)
            {
                if (!src.Active) continue;
                var type = src.GetType();
                if (!_components.TryGetValue(type, out var dst)) _components[type] = dst = Fresh(type);
                dst.Active = true;
                dst.BlendFrom(src, w);
            }
        }
        return this;
    }
}
