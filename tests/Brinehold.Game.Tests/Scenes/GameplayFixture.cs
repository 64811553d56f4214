using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Scenes;

/// <summary>
/// The real "Gameplay" scene on a test engine: a temporary save folder with a fixed clock, the
/// authored content, a save on the chosen location and day, and a recording analytics client.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    public readonly SaveTestEnvironment Env;
    public readonly RecordingAnalyticsClient Analytics = new();

    public GameplayFixture(string locationId = "location-1", int dayNumber = 1, Action<SaveData>? prepareSave = null, bool withTutorial = false)
    {
        Env = new SaveTestEnvironment();
        PlatformServices.Reset();
        PlatformServices.Analytics = Analytics;
        Content = ContentLoader.LoadDefault()!;
        Assert.NotNull(Content);
        LocationCatalog.ResourceLoader = () => Content.LocationCatalog;
        var save = SaveSystem.CreateNew();
        var location = Content.LocationCatalog!.Get(locationId)!;
        save.SwitchLocation(locationId, (int)location.StarterWeapon);
        save.CurrentDayNumber = dayNumber;
        save.HighestDayUnlocked = Math.Max(save.HighestDayUnlocked, dayNumber);
        // The battle's own tests run without the lessons; the soak and the tutorial's tests turn them on.
        save.AllTutorialsSkipped = !withTutorial;
        prepareSave?.Invoke(save);
        Assert.True(SaveSystem.Save(save));
        Engine.Runtime.Scenes.Register(GameplayScene.SceneName, GameplayScene.Build);
    }

    public GameContent Content { get; }
    public TestEngine Engine => Env.Engine;
    public GameplayScene.Parts Parts => GameplayScene.Last!;
    public DayManager Day => Parts.Day;
    public SaveData Save => GameManager.Instance!.Save!;

    public void Load()
    {
        Engine.Runtime.Scenes.Load(GameplayScene.SceneName);
        Engine.Step();
    }

    /// <summary>The save as written on disk.</summary>
    public SaveData Written()
    {
        Brinehold.Game.Tests.Core.SaveTestEnvironment.WaitForWrites();
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(SaveSystem.PathFile), out var written));
        return written!;
    }

    public void Dispose()
    {
        PlatformServices.Reset();
        Env.Dispose();
    }
}
