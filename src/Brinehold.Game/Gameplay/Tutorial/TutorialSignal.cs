namespace Brinehold.Gameplay;

/// <summary>What just happened, as the tutorial's steps wait for it. There is no member 17.</summary>
public enum TutorialSignal
{
    None = 0,
    MenuReady = 1,
    ShotAccepted = 2,
    HostileDestroyed = 3,
    FriendlyEscaped = 4,
    WeaponUnlocked = 5,
    WeaponSelected = 6,
    CardEquipped = 7,
    ChestClosed = 8,
    DroneDeployed = 9,
    ShopOpened = 10,
    MissileIntercepted = 11,
    DayStarted = 12,
    HostileShipSpawned = 13,
    WeaponAmmoDepleted = 14,
    DayObjectiveStarted = 15,
    HostileReachedMapCenter = 16,
    HostileShipPassed = 18,
    LossStreakReached = 19,
}
