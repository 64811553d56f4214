namespace Brinehold.Engine.UI;

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    // The listeners as they were at the last change; an invoke runs over it, so one that adds or
    // removes listeners changes the next invoke, and raising allocates nothing.
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
        _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "[UI] Listener failed"); }
        }
    }
}
