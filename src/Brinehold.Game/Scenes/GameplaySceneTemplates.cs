using Brinehold.Gameplay;

namespace Brinehold.Scenes;

/// <summary>
/// The templates the battle scene's content names by key: each location's scenery and the gun's
/// tracer bullet. Each template is built on first use and kept for the scene's life.
/// </summary>
public sealed class GameplaySceneTemplates : ISceneryTemplateSource
{
    private readonly LocationSceneryTemplates _scenery = new();
    private GameObject? _tracer;

    public GameObject? FindTemplate(string key)
    {
        if (string.Equals(key?.Trim(), GunTemplates.TracerBulletKey, StringComparison.Ordinal))
        {
            if (!EngineObject.IsAlive(_tracer)) _tracer = GunTemplates.BuildTracerBullet().GameObject;
            return _tracer;
        }
        return _scenery.FindTemplate(key ?? "");
    }
}
