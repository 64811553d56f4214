namespace Game.AppUpdate;

/// <summary>The store an update check asks.</summary>
public enum AppStore
{
    None = 0,
    Bazaar = 1,
    Myket = 2,
}
