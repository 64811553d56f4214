namespace Brinehold.Engine;

/// <summary>
/// An asynchronous scene load. Its progress climbs to 0.9 over a few frames and holds there until
/// <see cref="AllowSceneActivation"/> is true; the scene then activates at the end of a frame.
/// Yield it from a routine to wait until it is done.
/// </summary>
public sealed class AsyncSceneLoad : CustomYieldInstruction
{
    internal const float ProgressStep = 0.3f;

    internal AsyncSceneLoad(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0..0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    private Action<AsyncSceneLoad>? _completed;

    /// <summary>Raised once, when the scene is active. A handler added after that runs at once.</summary>
    public event Action<AsyncSceneLoad>? Completed
    {
        add
        {
            if (value is null) return;
            // A load that finished before its caller subscribed must still reach the caller.
            if (IsDone) EventDispatch.Raise(value, this, "[Engine] Scene load completion handler failed");
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var handler = _completed;
        _completed = null;
        EventDispatch.Raise(handler, this, "[Engine] Scene load completion handler failed");
    }
}
