/*
 * Gives the tutorial tests an isolated engine, save and data folder, along with short builders for
 * runners and steps. The tutorial classes keep static state that outlives a test, so it is reset
 * both on construction and on disposal.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI.Tutorial;

/// <summary>A test engine with a clean tutorial bus, and runners built on plain objects.</summary>
public sealed class TutorialRunnerFixture : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly TempDataFolder _data = new();

    public TutorialRunnerFixture()
    {
        TutorialRuntime.ResetStatics();
        TutorialManager.ResetStatics();
    }

    public TestEngine Engine => _env.Engine;

    public void Dispose()
    {
        TutorialRuntime.ResetStatics();
        TutorialManager.ResetStatics();
        _env.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Left out by tests that want completion stored in the settings instead of a save. Online sync
    /// is switched off before the game manager is added.
    /// </summary>
    public SaveData StartGame()
    {
        var root = new GameObject("Game Manager");
        root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        return root.AddComponent<GameManager>().Save!;
    }

    public static TutorialManager Runner(params TutorialStep[] steps)
    {
        var go = new GameObject("Tutorial");
        // Inactive until the steps are added, so activation sees the full list.
        go.SetActive(false);
        var m = go.AddComponent<TutorialManager>();
        m.steps.AddRange(steps);
        go.SetActive(true);
        return m;
    }

    public static TutorialStep Step(string id, Action<TutorialStep>? set = null)
    {
        // Without typing, one advance call completes a step. The callback runs last and can
        // override this.
        var s = new TutorialStep { Id = id, UseTypingEffect = false };
        set?.Invoke(s);
        return s;
    }
}
