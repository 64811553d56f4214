using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Scenes;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// "Gameplay@LOCATION" (e.g. "Gameplay@open-ocean-rig"): moves the save to that location, the way
/// the menu's location map does, and builds the battle there. For looking at each location's
/// battle without the map; point XDG_DATA_HOME at a scratch folder to leave the real save alone.
/// </summary>
public static class GameplayAtLocationScene
{
    public const string Prefix = GameplayScene.SceneName + "@";

    public static void Register(SceneRegistry scenes)
    {
        var catalog = ContentLoader.LoadDefault()?.LocationCatalog;
        if (catalog?.locations is null) return;
        foreach (var location in catalog.locations)
        {
            if (location is null || string.IsNullOrWhiteSpace(location.locationId)) continue;
            var definition = location;
            scenes.Register(Prefix + definition.locationId, () => Build(definition.locationId));
        }
    }

    /// <summary>Moves the save to <paramref name="locationId"/> and builds the battle.</summary>
    public static void Build(string locationId)
    {
        var location = ContentLoader.LoadDefault()?.LocationCatalog?.Get(locationId);
        var save = SaveSystem.LoadOrCreate();
        if (location is not null && save.ActiveLocationId != location.locationId)
        {
            save.SwitchLocation(location.locationId, (int)location.StarterWeapon);
            SaveSystem.Save(save);
        }
        GameplayScene.Build();
    }
}
