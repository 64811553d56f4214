namespace Brinehold.Engine;

/// <summary>Static view of the running engine's <see cref="SceneRegistry"/>.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineRuntime.CurrentOrDefault.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    /// <summary>Loads a scene (at the end of the frame when called during one); false for an unknown scene.</summary>
    public static bool LoadScene(string name) => Registry.Load(name);

    /// <summary>Starts an asynchronous load; null for an unknown scene.</summary>
    public static AsyncSceneLoad? LoadSceneAsync(string name) => Registry.LoadAsync(name);

    public static bool IsSceneRegistered(string? name) => Registry.IsRegistered(name);

    public static event Action<Scene>? SceneLoaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }
}
