namespace Brinehold.Engine;

/// <summary>A set of post-processing components, at most one of each type.</summary>
public sealed class VolumeProfile : EngineObject
{
    private readonly List<VolumeComponent> _components = new(4);

    public VolumeProfile() : base("VolumeProfile") { }

    public IReadOnlyList<VolumeComponent> Components => _components;

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                component = t;
                return true;
            }
        }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    /// <summary>Adds a component of type T (every parameter overriding when <paramref name="overrides"/>);
    /// an existing one is returned as it is, with a warning.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing))
        {
            Log.Warning($"[Render] Profile '{Name}' already has {typeof(T).Name}.");
            return existing;
        }
        var c = new T();
        if (overrides) c.SetAllOverridesTo(true);
        _components.Add(c);
        return c;
    }

    public bool Remove<T>() where T : VolumeComponent => _components.RemoveAll(c => c is T) > 0;

    /// <summary>A deep copy of the profile and its components.</summary>
    public VolumeProfile Clone()
    {
        var p = new VolumeProfile { Name = Name };
        foreach (var c in _components) p._components.Add(c.Clone());
        return p;
    }
}
