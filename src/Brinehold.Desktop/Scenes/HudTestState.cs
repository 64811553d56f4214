namespace Brinehold.Desktop.Scenes;

/// <summary>The HUD state a test scene shows.</summary>
public enum HudTestState
{
    Battle,
    Scope,
    Briefing,
    Lose,
    Win,
    Pause,
}
