/*
 * Calls typed listeners with one value; Invoke runs over an array fixed at the last change, so
 * listeners can edit the list mid-call.
 */
namespace Brinehold.Engine.UI;

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private readonly UiListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// An unknown delegate is ignored; of duplicates, the last added goes.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.Snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "[UI] Listener failed"); }
        }
    }
}
