namespace Brinehold.Engine;

/// <summary>
/// A callback list set in content: the authored <see cref="calls"/> (copied with their object when
/// it is cloned) run first, in order, then the listeners code added. A call whose target is gone,
/// or names no callable method, is skipped with one warning; a failing call is logged and the rest
/// still run.
/// </summary>
[Serializable]
public sealed class AuthoredEvent
{
    public List<AuthoredCall> calls = new();

    [NonSerialized] private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;

    public void Invoke()
    {
        AuthoredCallBinding.InvokeAll(calls, null, hasValue: false);
        EventDispatch.Raise(_listeners, "[Engine] Authored event listener failed");
    }
}

/// <summary>An <see cref="AuthoredEvent"/> that carries a value; a call without an argument of its own receives it.</summary>
[Serializable]
public sealed class AuthoredEvent<T>
{
    public List<AuthoredCall> calls = new();

    [NonSerialized] private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;
    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void Invoke(T value)
    {
        AuthoredCallBinding.InvokeAll(calls, value, hasValue: true);
        EventDispatch.Raise(_listeners, value, "[Engine] Authored event listener failed");
    }
}
