using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Scenes;

namespace Brinehold.Benchmarks;

/// <summary>
/// One headless frame of the assembled "Gameplay" scene in a busy battle: 60 ships afloat in view,
/// about 30 missiles and drones in flight, the full HUD, the day controller and the weapon rig.
/// </summary>
[MemoryDiagnoser]
public class GameplayBattleTickBenchmark
{
    private EngineRuntime _engine = null!;
    private GameplayScenePilot _pilot = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brinehold-battle-tick-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataFolder.Override(_folder);
        SecureLocalStore.ResetKeyMaterial("battle-tick-bench");
        Log.WriteToConsole = false;
        _engine = new EngineRuntime().MakeCurrent();
        _engine.RegisterAssembly(typeof(GameManager).Assembly);
        EngineRandom.InitState(7);
        Screen.Width = 540;
        Screen.Height = 960;
        _engine.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
        _engine.Scenes.Load(GameplayScene.SceneName);
        _pilot = GameplayScenePilot.AttachToBattle()!;
        _pilot.minimumShips = 60;
        _pilot.countShipsInViewOnly = false;
        _pilot.missileInterval = 0.16f;
        _pilot.droneInterval = 0.5f;
        // Past the briefing, with the fleet and the munitions up to strength and the pools warm.
        for (int i = 0; i < 1200; i++) _engine.Tick(1.0 / 60.0);
    }

    /// <summary>The engine of the battle, once <see cref="Setup"/> ran.</summary>
    internal EngineRuntime Engine => _engine;

    [Benchmark]
    public int Frame()
    {
        _engine.Tick(1.0 / 60.0);
        return _pilot.Launched;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"[GameplayBattleTick] ships {CountShips()}, munitions {CountMunitions()}");
        _engine.Dispose();
        DataFolder.ResetOverride();
        SecureLocalStore.ResetKeyMaterial();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static int CountShips() => EngineObject.FindObjectsByType<Ship>().Count(s => s.IsActiveAndEnabled && !s.IsSinking);

    private static int CountMunitions() =>
        EngineObject.FindObjectsByType<Missile>().Count(m => m.IsActiveAndEnabled && !m.IsDeactivating)
        + EngineObject.FindObjectsByType<SingleDrone>().Count(d => d.IsActiveAndEnabled && !d.IsDeactivating);
}
