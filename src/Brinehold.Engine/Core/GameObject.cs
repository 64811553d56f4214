namespace Brinehold.Engine;

/// <summary>A scene object: a name, an active flag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, typeof(Transform), template: false) { }

    /// <summary>Creates an object whose transform is of <paramref name="transformType"/> (a
    /// <see cref="Engine.Transform"/> subclass with a constructor taking the owner).</summary>
    internal GameObject(string name, Type transformType, bool template) : base(name)
    {
        IsTemplate = template;
        Scene = template ? default : Runtime.Scenes.ActiveScene;
        Transform = transformType == typeof(Transform)
            ? new Transform(this)
            : (Transform)Activator.CreateInstance(transformType,
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
                null, [this], null)!;
        ComponentList.Add(Transform);
        Runtime.RegisterObject(this);
    }

    /// <summary>
    /// Creates a template: an object outside every scene that never runs hooks and survives scene
    /// loads, kept only to be cloned with <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, typeof(Transform), template: true);

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (templates have none).</summary>
    public Scene Scene { get; internal set; }

    public bool IsTemplate { get; internal set; }

    internal bool IsPersistent { get; set; }

    /// <summary>True for a template and for everything under one: they are not part of any scene.</summary>
    internal bool IsInTemplate
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.IsTemplate) return true;
            return false;
        }
    }

    private int _layer;

    /// <summary>Layer index 0..31, used by physics layer masks; other values are refused with a warning.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Warning($"[Engine] Layer {value} ignored on '{Name}'; layers are 0 to 31.");
                return;
            }
            _layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active (templates are never active in a hierarchy).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var go = t.GameObject;
                if (!go._activeSelf || go.IsTemplate) return false;
            }
            return true;
        }
    }

    /// <summary>Switches the object on or off; hooks of every affected component run in order.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            Log.Warning("[Engine] SetActive called on a destroyed object.");
            return;
        }
        if (_activeSelf == value) return;
        Runtime.ChangeActive(this, value);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>; it is created (and enabled) at once when the object is active.
    /// On a destroyed object nothing is added: a warning is logged and the result is null.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        if (IsDestroyed)
        {
            // It would never run, yet stay listed for updates and physics queries for good.
            Log.Warning($"[Engine] AddComponent<{type.Name}> called on the destroyed object '{Name}'.");
            return null!;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        Runtime.ComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Bind(this);
        ComponentList.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components as <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first) instead of a new array.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var own = Transform;
        for (int i = 0; i < own.ChildCount; i++) own.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>An active object with this exact name in the loaded scenes, or null. A name with
    /// slashes is a path from a root object ("Canvas/Panel/Button").</summary>
    public static GameObject? Find(string name) => EngineRuntime.CurrentOrDefault.FindObject(name);

    /// <summary>Every live component, the transform first.</summary>
    public IReadOnlyList<Component> Components => ComponentList;
}
