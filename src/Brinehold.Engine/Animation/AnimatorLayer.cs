namespace Brinehold.Engine;

/// <summary>
/// One layer of an animator: its states, the state entered first, and trigger transitions that
/// leave any state. Layers are evaluated in order; a later layer overrides what an earlier one wrote.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorLayer(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        return state;
    }

    /// <summary>Moves to <paramref name="destination"/> from whatever state is playing when the trigger is set.</summary>
    public AnimatorLayer FromAnyState(string trigger, string destination)
    {
        _anyState.Add(new AnimatorTransition(destination, trigger, hasExitTime: false));
        return this;
    }

    public AnimatorState? FindState(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    internal AnimatorState? EntryState => FindState(DefaultState) ?? (_states.Count > 0 ? _states[0] : null);
}
