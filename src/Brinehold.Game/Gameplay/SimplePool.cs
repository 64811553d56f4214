namespace Brinehold.Gameplay;

/// <summary>
/// Keeps switched-off copies of one template for reuse. A copy is either leased or (at most once)
/// waiting on the free stack; copies destroyed or switched on by other code while waiting are
/// dropped when they come up.
/// </summary>
public sealed class SimplePool<T> where T : Component
{
    private readonly T _prefab;
    private readonly Transform? _parent;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _leased = new(ReferenceEqualityComparer.Instance);

    public SimplePool(T prefab, Transform? parent, int prewarm)
    {
        _prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
        _parent = parent;
        for (int i = 0; i < prewarm; i++)
        {
            var copy = EngineObject.Instantiate(_prefab, _parent);
            copy.GameObject.SetActive(false);
            _free.Push(copy);
        }
    }

    /// <summary>Copies waiting to be handed out (including ones that will be skipped).</summary>
    public int FreeCount => _free.Count;

    public int LeasedCount => _leased.Count;

    /// <summary>A switched-on copy, reused when one is waiting, else new. The owner places and resets it.</summary>
    public T Get()
    {
        while (_free.Count > 0)
        {
            var copy = _free.Pop();
            if (!EngineObject.IsAlive(copy) || _leased.Contains(copy) || copy.GameObject.ActiveInHierarchy) continue;
            if (copy is IPooledLife reused) reused.BeginPooledLife();
            copy.GameObject.SetActive(true);
            _leased.Add(copy);
            return copy;
        }
        var created = EngineObject.Instantiate(_prefab, _parent);
        created.GameObject.SetActive(true);
        _leased.Add(created);
        return created;
    }

    /// <summary>
    /// Returns a leased copy. With <paramref name="deactivating"/> the copy is being switched off by
    /// the engine right now, so it is left where it is.
    /// </summary>
    public void Release(T t, bool deactivating)
    {
        if (!EngineObject.IsAlive(t) || !_leased.Remove(t)) return;
        if (t is IPooledLife ended) ended.BeginPooledLife();
        if (!deactivating)
        {
            t.Transform.SetParent(_parent, worldPositionStays: true);
            if (t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
        }
        _free.Push(t);
    }
}
