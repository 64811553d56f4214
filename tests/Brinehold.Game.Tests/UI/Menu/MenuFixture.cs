using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Audio;
using Brinehold.Game.Tests.Core;
using Brinehold.Scenes;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

/// <summary>
/// The real "Menu" scene on a test engine: a temporary save folder with a fixed clock, the
/// authored content (or a given catalog), a recording sound backend and analytics client, and
/// scripted taps on widgets found by name.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly SaveTestEnvironment Env;
    public readonly GameAudioHarness Audio;
    public readonly RecordingAnalyticsClient Analytics = new();

    public MenuFixture(Action<SaveData>? prepareSave = null, LocationCatalog? catalog = null)
    {
        Env = new SaveTestEnvironment();
        PlatformServices.Reset();
        PlatformServices.Analytics = Analytics;
        var content = catalog ?? ContentLoader.LoadDefault()?.LocationCatalog;
        LocationCatalog.ResourceLoader = () => content;
        Audio = GameAudioHarness.CreateOn(Env.Engine);
        Engine.Runtime.Scenes.Register(MenuScene.SceneName, MenuScene.Build);
        // Menu tests start past the one-time intro comic unless their save says otherwise.
        var save = SaveSystem.CreateNew();
        save.MenuStoryCompleted = true;
        // Menu tests run without the lessons unless their save turns them back on.
        save.AllTutorialsSkipped = true;
        prepareSave?.Invoke(save);
        Assert.True(SaveSystem.Save(save));
    }

    public TestEngine Engine => Env.Engine;
    public MenuBottomNavigation Shell => EngineObject.FindFirstObjectByType<MenuBottomNavigation>(includeInactive: true)!;
    public MenuStartButton Play => EngineObject.FindFirstObjectByType<MenuStartButton>(includeInactive: true)!;
    public MenuSeasonProgressUI Campaign => EngineObject.FindFirstObjectByType<MenuSeasonProgressUI>(includeInactive: true)!;
    public SaveData Save => GameManager.Instance!.Save!;
    public string SceneName => Engine.Runtime.Scenes.ActiveScene.Name;
    public string ToastText => ToastSystem.Instance!.GetComponentInChildren<UiText>(includeInactive: true)!.Text;

    public int Plays(GameAudioKey key) => Audio.Backend.Sources.Where(s => s.Clip?.Name == key.ToString()).Sum(s => s.Plays);

    /// <summary>Loads the menu and steps until its start-up loading has ended.</summary>
    public void LoadMenu()
    {
        Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        Engine.StepUntil(() => Play.StartupLoadingFinished, maxFrames: 600);
    }

    public GameObject Find(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(includeInactive: true).First(t => t.Name == name && t.GameObject.ActiveInHierarchy).GameObject;

    /// <summary>A tap on the middle of the named widget, the way a player's finger would give it.</summary>
    public void Tap(string name) => Tap(Find(name));

    public void Tap(GameObject target)
    {
        var bounds = RectTransformUtility.ScreenBounds((RectTransform)target.Transform, null);
        Engine.Tap(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
    }

    public void PressBack()
    {
        Engine.Input.KeyDown(KeyCode.Escape);
        Engine.Step();
        Engine.Input.KeyUp(KeyCode.Escape);
        Engine.Step();
    }

    public void Dispose()
    {
        PlatformServices.Reset();
        Audio.Dispose();
        Env.Dispose();
    }
}
