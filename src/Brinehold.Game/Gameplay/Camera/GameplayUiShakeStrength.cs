namespace Brinehold.Gameplay;

/// <summary>How hard a HUD jolt is.</summary>
public enum GameplayUiShakeStrength
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
