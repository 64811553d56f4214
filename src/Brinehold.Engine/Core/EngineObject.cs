namespace Brinehold.Engine;

/// <summary>
/// Base of every scene object and component. A destroyed object counts as absent: test it with
/// <see cref="IsAlive(EngineObject?)"/> before use.
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    internal readonly EngineRuntime Runtime;
    internal readonly long InstanceId;
    internal bool DestroyRequested;
    internal bool IsDestroyed;

    private protected EngineObject(string name)
    {
        Runtime = EngineRuntime.CurrentOrDefault;
        InstanceId = Interlocked.Increment(ref s_nextId);
        _name = name ?? "";
    }

    private string _name;

    /// <summary>A number of its own for every object and component, stable for its life and never reused in a run.</summary>
    public long GetInstanceId() => InstanceId;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False for null and for an object that has been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the frame in which <paramref name="delay"/>
    /// seconds of game time have passed. A null or destroyed argument logs a warning.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
        {
            Log.Warning("[Engine] Destroy called on a missing or destroyed object.");
            return;
        }
        obj!.Runtime.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now. Meant for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj!.Runtime.DestroyNow(obj);
    }

    /// <summary>
    /// Clones the hierarchy of <paramref name="original"/> (its object and all children): the same
    /// components, public and <see cref="SerializeFieldAttribute"/> fields copied, references that
    /// point into the cloned hierarchy remapped to the clones. Returns the clone's counterpart of
    /// <paramref name="original"/>, or null (with a warning) for a missing original.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        if (!IsAlive(original))
        {
            Log.Warning("[Engine] Instantiate called with a missing or destroyed original.");
            return null!;
        }
        return (T)Cloner.Clone(original, parent, worldPositionStays);
    }

    /// <summary>Clones and places the clone at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null) where T : EngineObject
    {
        if (!IsAlive(original))
        {
            Log.Warning("[Engine] Instantiate called with a missing or destroyed original.");
            return null!;
        }
        return (T)Cloner.Clone(original, parent, false, (position, rotation));
    }

    /// <summary>Keeps the root of the object's hierarchy alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            Log.Warning("[Engine] DontDestroyOnLoad called on a missing or destroyed object.");
            return;
        }
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.IsPersistent = true;
    }

    /// <summary>First live component of type T in the loaded scenes, in creation order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.CurrentOrDefault.FindFirst<T>(includeInactive);

    /// <summary>All live components of type T in the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.CurrentOrDefault.FindAll<T>(includeInactive);

    /// <summary>The same components as <see cref="FindObjectsByType{T}(bool)"/>, into <paramref name="results"/> (cleared first) instead of a new array.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        EngineRuntime.CurrentOrDefault.CollectAll(results, includeInactive);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
