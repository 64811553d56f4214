using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class StartupSceneTests
{
    [Fact]
    public void TheGamesMenuWinsOverTheTestSceneAndTheCommandLineOverBoth()
    {
        using var engine = TestEngine.Create();
        TestScene.Register(engine.Runtime.Scenes);
        Assert.Equal(TestScene.Name, StartupScene.Choose(engine.Runtime.Scenes, null));
        engine.Runtime.Scenes.Register("Menu", () => { });
        Assert.Equal("Menu", StartupScene.Choose(engine.Runtime.Scenes, null));
        Assert.Equal("Other", StartupScene.Choose(engine.Runtime.Scenes, "Other"));
    }
}
