using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>
/// A state switch for painted HUD art: playing a state shows the children named after it and
/// hides the children named after the other known states.
/// </summary>
public sealed class HudStateAnimator : Behaviour
{
    public string[] states = ["Idle", "Selected"];

    public string CurrentState { get; private set; } = "";

    public void Play(string state)
    {
        if (string.IsNullOrEmpty(state)) return;
        CurrentState = state;
        foreach (var child in Transform.Children)
            foreach (var s in states)
                if (string.Equals(child.GameObject.Name, s, StringComparison.Ordinal))
                    child.GameObject.SetActive(string.Equals(s, state, StringComparison.Ordinal));
    }
}
