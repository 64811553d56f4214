namespace Brinehold.Engine;

/// <summary>A state of an animator layer: the clip it plays (none for an empty state) and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name ?? "";
        Clip = clip;
        Speed = float.IsFinite(speed) ? speed : 1f;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Seconds of one pass of the clip; 0 for an empty state, which counts as ended at once.</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>Moves to <paramref name="destination"/> when the trigger is set.</summary>
    public AnimatorState OnTrigger(string trigger, string destination)
    {
        _transitions.Add(new AnimatorTransition(destination, trigger, hasExitTime: false));
        return this;
    }

    /// <summary>Moves to <paramref name="destination"/> when the clip has played to <paramref name="exitTime"/> (normalised).</summary>
    public AnimatorState AtEnd(string destination, float exitTime = 1f)
    {
        _transitions.Add(new AnimatorTransition(destination, null, hasExitTime: true, exitTime));
        return this;
    }
}
