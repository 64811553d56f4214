namespace Brinehold.Engine.UI;

/// <summary>
/// A list of listeners a control calls, in the order added. Listeners may add or remove listeners
/// while it runs; a failing listener is logged and the rest still run. A clone starts without listeners.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    // The listeners as they were at the last change; an invoke runs over it, so one that adds or
    // removes listeners changes the next invoke, and raising allocates nothing.
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last-added occurrence of the same delegate.</summary>
    public void RemoveListener(Action listener)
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

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "[UI] Listener failed"); }
        }
    }
}
