using Brinehold.Desktop.Scenes;
using Brinehold.Engine;

namespace Brinehold.Desktop.Tests;

public class StartupSceneTests
{
    [Fact]
    public void TheGamesMenuWinsOverTheTestSceneAndTheCommandLineOverBoth()
    {
        // No launch hooks: the game's own hook would register its menu whenever its assembly is loaded.
        using var engine = new EngineRuntime().MakeCurrent();
        TestScene.Register(engine.Scenes);
        Assert.Equal(TestScene.Name, StartupScene.Choose(engine.Scenes, null));
        engine.Scenes.Register("Menu", () => { });
        Assert.Equal("Menu", StartupScene.Choose(engine.Scenes, null));
        Assert.Equal("Other", StartupScene.Choose(engine.Scenes, "Other"));
    }
}
