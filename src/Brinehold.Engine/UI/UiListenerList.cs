namespace Brinehold.Engine.UI;

/// <summary>
/// The listeners of a <see cref="UiEvent"/> or <see cref="UiEvent{T}"/>, in the order added, with
/// the snapshot an invoke runs over.
/// </summary>
internal sealed class UiListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();

    // The listeners as they were at the last change; an invoke runs over it, so one that adds or
    // removes listeners changes the next invoke, and raising allocates nothing.
    private TListener[]? _snapshot;

    public int Count => _listeners.Count;

    /// <summary>The listeners to call now; empty when there are none.</summary>
    public TListener[] Snapshot => _listeners.Count == 0 ? [] : _snapshot ??= _listeners.ToArray();

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last-added occurrence of the same delegate.</summary>
    public void Remove(TListener listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
        _snapshot = null;
    }

    public void Clear()
    {
        _listeners.Clear();
        _snapshot = null;
    }
}
