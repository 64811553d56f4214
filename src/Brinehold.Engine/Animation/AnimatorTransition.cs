namespace Brinehold.Engine;

/// <summary>
/// A way out of a state: to <see cref="Destination"/> when its trigger is set (and consumed), or
/// when the state reaches <see cref="ExitTime"/> (normalised: 1 is the clip's end), or both.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, string? trigger, bool hasExitTime, float exitTime = 1f)
    {
        Destination = destination ?? "";
        Trigger = string.IsNullOrWhiteSpace(trigger) ? null : trigger;
        // A transition with no condition at all would leave its state at once; it waits for the end instead.
        HasExitTime = hasExitTime || Trigger is null;
        ExitTime = float.IsFinite(exitTime) ? MathF.Max(0f, exitTime) : 1f;
    }

    public string Destination { get; }
    public string? Trigger { get; }
    public bool HasExitTime { get; }
    public float ExitTime { get; }
}
