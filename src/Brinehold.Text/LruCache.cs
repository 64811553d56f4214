/*
 * Pairs a dictionary with a linked list ordered from most to least recently used, so lookup,
 * promotion and eviction need no scan. The dictionary's values are the list's nodes, and a node
 * carries its key so that the tail can be removed from the dictionary too. Both structures change
 * together under one lock, which keeps them in step.
 */
namespace Brinehold.Text;

/// <summary>A bounded map that drops the least recently used entry. Thread-safe.</summary>
internal sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly object _gate = new();
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map;
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();

    public LruCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _map = new Dictionary<TKey, LinkedListNode<(TKey, TValue)>>(capacity);
    }

    public int Capacity { get; }

    public int Count
    {
        get { lock (_gate) return _map.Count; }
    }

    public bool TryGet(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var node))
            {
                // A hit counts as a use. Relinking the same node object keeps the dictionary entry
                // valid.
                _order.Remove(node);
                _order.AddFirst(node);
                value = node.Value.Value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// Stores <paramref name="value"/> unless another caller stored one first; returns the stored
    /// value and whatever was pushed out to make room.
    /// </summary>
    public TValue Add(TKey key, TValue value, out TValue? evicted, out bool hasEvicted)
    {
        evicted = default;
        hasEvicted = false;
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var existing))
            {
                // The first stored value wins, so callers that built the same entry concurrently
                // end up sharing one instance; the value passed in is not stored and nothing is
                // evicted.
                _order.Remove(existing);
                _order.AddFirst(existing);
                return existing.Value.Value;
            }
            if (_map.Count >= Capacity)
            {
                // Last cannot be null here: a full map holds at least one entry because Capacity
                // is at least 1.
                var last = _order.Last!;
                _order.RemoveLast();
                _map.Remove(last.Value.Key);
                evicted = last.Value.Value;
                hasEvicted = true;
            }
            _map[key] = _order.AddFirst((key, value));
            return value;
        }
    }

    /// <summary>Empties the cache and returns what it held.</summary>
    public List<TValue> Clear()
    {
        lock (_gate)
        {
            var values = _order.Select(e => e.Value).ToList();
            _order.Clear();
            _map.Clear();
            return values;
        }
    }
}
