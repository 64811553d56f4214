namespace Brinehold.Gameplay;

/// <summary>The player weapon behind a hit on a ship; the ship keeps the source of its killing hit.</summary>
public enum PlayerKillSource
{
    None = 0,
    Gun = 1,
    Missile = 2,
    SingleDrone = 3,
    SpecialDrone = 4,
}
