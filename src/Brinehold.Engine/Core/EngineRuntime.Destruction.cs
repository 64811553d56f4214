namespace Brinehold.Engine;

// Destruction: delayed and immediate destroys, scene unload and engine teardown.
public sealed partial class EngineRuntime
{
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.Warning("[Engine] A transform cannot be destroyed on its own; destroy its object.");
            return;
        }
        if (delay <= 0f || float.IsNaN(delay)) obj.DestroyRequested = true;
        _pendingDestroys.Add((obj, Clock.GameTimeExact + Math.Max(0f, float.IsNaN(delay) ? 0f : delay)));
    }

    private void ProcessDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        // Destroy hooks may destroy more objects; those wait for their own due time.
        var now = Clock.GameTimeExact;
        var due = _dueDestroys;
        due.Clear();
        for (int i = _pendingDestroys.Count - 1; i >= 0; i--)
        {
            if (_pendingDestroys[i].Due <= now + 1e-9)
            {
                due.Add(_pendingDestroys[i].Obj);
                _pendingDestroys.RemoveAt(i);
            }
        }
        // Kept for the next frame; a destroy hook that destroys at once does not come back here.
        for (int i = due.Count - 1; i >= 0; i--) DestroyNow(due[i]);
        due.Clear();
    }

    private readonly List<EngineObject> _dueDestroys = new(16);

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Assets (meshes, materials, textures, profiles) hold no hooks: they just count as absent.
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        var all = new List<Behaviour>();
        CollectBehaviours(go.Transform, all);
        foreach (var b in all)
        {
            Deactivate(b);
            Routines.StopAll(b);
        }
        foreach (var b in all)
        {
            if (b.AwakeCalled && !b.IsDestroyed) b.CallOnDestroy();
        }
        go.Transform.DetachRaw();
        MarkDestroyed(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) MarkDestroyed(child.GameObject);
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Unlist(c);
        }
        go.IsDestroyed = true;
        _objects.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            Routines.StopAll(b);
            if (b.AwakeCalled) b.CallOnDestroy();
        }
        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
        Unlist(c);
    }

    private void Unlist(Component c)
    {
        if (c is Collider col) Physics.Remove(col);
        if (c is not Behaviour b) return;
        if (b.Hooks.HasUpdate) _updaters.Remove(b);
        if (b.Hooks.HasLateUpdate) _lateUpdaters.Remove(b);
        if (b.Hooks.HasPause || b.Hooks.HasFocus || b.Hooks.HasQuit) _appListeners.Remove(b);
        _pendingStarts.Remove(b);
    }

    /// <summary>Destroys every object of the scenes (not persistent ones, not templates) at once.</summary>
    internal void UnloadSceneObjects()
    {
        // Destroy hooks may create objects (debris, effects) in the scene being torn down; they go
        // too, in further passes, rather than leaking into the next scene.
        for (int pass = 0; pass < 8; pass++)
        {
            bool any = false;
            foreach (var go in _objects.ToArray())
            {
                if (go.IsDestroyed || go.IsTemplate || go.Transform.Parent is not null) continue;
                if (go.IsPersistent) continue;
                DestroyNow(go);
                any = true;
            }
            if (!any) break;
        }
        _pendingDestroys.RemoveAll(p => p.Obj.IsDestroyed);
    }

    /// <summary>Destroys every object and stops every routine; the static facades forget this engine.</summary>
    public void Dispose()
    {
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyNow(go);
        Routines.Clear();
        if (s_current == this) s_current = null;
    }
}
