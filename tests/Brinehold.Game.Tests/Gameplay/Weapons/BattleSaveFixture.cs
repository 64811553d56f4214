/*
 * Builds the game manager with its wallet and energy manager on one object, then lets a test
 * adjust the bound save before creating what it tests.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>A headless engine with a game manager bound to a fresh save, as the battle scene has it.</summary>
public sealed class BattleSaveFixture : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public BattleSaveFixture(Action<SaveData>? prepare = null)
    {
        var root = new GameObject("Game Manager");
        // Kept inactive until every component is added and the online time sync is off, so none
        // wakes up half configured.
        root.SetActive(false);
        root.AddComponent<Wallet>();
        var energy = root.AddComponent<EnergyManager>();
        energy.syncOnlineTimeOnBind = false;
        Manager = root.AddComponent<GameManager>();
        root.SetActive(true);
        // Runs after binding, so it edits the live save.
        prepare?.Invoke(Save);
    }

    public TestEngine Engine => _env.Engine;
    public GameManager Manager { get; }
    public SaveData Save => Manager.Save!;

    public SaveData OnDisk()
    {
        return _env.OnDisk();
    }

    public void Dispose() => _env.Dispose();
}
