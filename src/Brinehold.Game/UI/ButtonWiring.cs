namespace Brinehold.UI;

/// <summary>Points a code-wired button at its one handler.</summary>
public static class ButtonWiring
{
    /// <summary>Replaces whatever <paramref name="button"/> called with <paramref name="action"/>; nothing for a missing or destroyed button.</summary>
    public static void Rewire(Button? button, Action action)
    {
        if (!EngineObject.IsAlive(button)) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
