/*
 * Answers lookups by component type or object name with a linear walk over _objects, which is in
 * creation order, so the earliest match wins. FindAll wraps CollectAll, while FindFirst stops at
 * its first hit and FindObject matches names or paths. Templates and their children are left out.
 */
namespace Brinehold.Engine;

// Finding objects and components in the loaded scenes.
public sealed partial class EngineRuntime
{
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsInTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        CollectAll(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        // Appends without clearing; a caller that reuses a list must empty it first.
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsInTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    internal GameObject? FindObject(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // "/Canvas/Panel/Button" becomes "Canvas", matched against root objects, and
            // "Panel/Button", looked up below that root. "/Canvas" has one part and matches roots
            // alone.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in _objects)
            {
                if (go.IsDestroyed || go.IsTemplate || go.Transform.Parent is not null || go.Name != parts[0]) continue;
                var t = parts.Length == 1 ? go.Transform : go.Transform.Find(parts[1]);
                // A missing or inactive target does not end the search, as another root may share
                // the name.
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        // Testing IsTemplate is enough here, because ActiveInHierarchy is false for anything under
        // a template.
        foreach (var go in _objects)
            if (!go.IsDestroyed && !go.IsTemplate && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }
}
