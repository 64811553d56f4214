namespace Brinehold.Engine.UI;

/// <summary>
/// A list of listeners a control calls, in the order added. Listeners may add or remove listeners
/// while it runs; a failing listener is logged and the rest still run. A clone starts without listeners.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly UiListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last-added occurrence of the same delegate.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.Snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "[UI] Listener failed"); }
        }
    }
}
