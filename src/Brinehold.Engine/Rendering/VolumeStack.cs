namespace Brinehold.Engine;

/// <summary>
/// The blended post-processing values: one component of each type, starting from its defaults;
/// every enabled global volume, in ascending priority, blends its active components' overriding
/// parameters over them by its weight. A component type no volume touches stays inactive.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> _components = new();
    // Untouched instances: each evaluation resets the blended components from them in place.
    private readonly Dictionary<Type, VolumeComponent> _defaults = new();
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

    private void Reset(Type type, VolumeComponent component)
    {
        if (!_defaults.TryGetValue(type, out var pristine)) _defaults[type] = pristine = Fresh(type);
        component.CopyFrom(pristine);
    }

    private static VolumeComponent Fresh(Type t)
    {
        var c = (VolumeComponent)Activator.CreateInstance(t)!;
        c.Active = false;
        return c;
    }

    internal VolumeStack Evaluate(IReadOnlyList<Volume> volumes)
    {
        foreach (var (type, component) in _components) Reset(type, component);
        _sorted.Clear();
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i] is var v && v.IsActiveAndEnabled && v.IsGlobal && v.Weight > 0f && v.ActiveProfile is not null) _sorted.Add(v);
        _sorted.Sort(static (a, b) =>
        {
            int c = a.Priority.CompareTo(b.Priority);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        });
        foreach (var v in _sorted)
        {
            float w = Mathf.Clamp01(v.Weight);
            var components = v.ActiveProfile!.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var src = components[i];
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
