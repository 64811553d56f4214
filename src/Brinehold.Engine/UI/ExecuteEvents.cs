namespace Brinehold.Engine.UI;

/// <summary>Finds and calls event handlers on UI objects.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on <paramref name="target"/>; true when one ran.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || !EngineObject.IsAlive(target) || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not T handler || !CanHandle(c)) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"[UI] {typeof(T).Name} on '{target.Name}' failed"); }
        }
        return any;
    }

    /// <summary>The object itself or its nearest parent that has an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        if (start is null || !EngineObject.IsAlive(start)) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
                if (c is T && CanHandle(c)) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls the handler found by <see cref="GetEventHandler{T}"/>; returns its object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    private static bool CanHandle(Component c) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
