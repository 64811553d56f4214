using Brinehold.Desktop.Scenes;
using Brinehold.Engine;

namespace Brinehold.Desktop;

/// <summary>
/// Which scene the host loads first: the one asked for on the command line, else "Menu" when the
/// game registered it, else the host's own "TestScene". This is the one place to change that choice.
/// </summary>
internal static class StartupScene
{
    public const string GameStart = "Menu";

    public static string Choose(SceneRegistry scenes, string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return requested;
        return scenes.IsRegistered(GameStart) ? GameStart : TestScene.Name;
    }
}
