using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Scenes;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// "Battle@LOCATION": the battle of that location (see <see cref="GameplayAtLocationScene"/>) kept
/// busy by a <see cref="GameplayScenePilot"/>, for screenshots of a battle in progress.
/// </summary>
public static class BattleInProgressScene
{
    public const string Prefix = "Battle@";

    public static void Register(SceneRegistry scenes)
    {
        var catalog = ContentLoader.LoadDefault()?.LocationCatalog;
        if (catalog?.locations is null) return;
        foreach (var location in catalog.locations)
        {
            if (location is null || string.IsNullOrWhiteSpace(location.locationId)) continue;
            string id = location.locationId;
            scenes.Register(Prefix + id, () =>
            {
                GameplayAtLocationScene.Build(id);
                new GameObject("Battle Pilot").AddComponent<GameplayScenePilot>();
            });
        }
    }
}
