using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Benchmarks;

/// <summary>
/// The missile rig under a steady fire of aimed strikes: a tap on the sea is pressed in one frame
/// and released (fired) in the next, through the aim controller and the launcher, so one strike
/// leaves every two frames; every missile in the air (about 42 at 60 fps) flies its step in both
/// frames, and one lands per strike, querying the splash and damaging the 10 ships around the aim.
/// One operation is the two frames of one strike. Variants: with the impact markers the aim controller copies from its reticle,
/// and with the save flush that every aimed tap runs (a game manager with its save present).
/// </summary>
[MemoryDiagnoser]
public class AimedStrikeBenchmark
{
    private EngineRuntime _engine = null!;
    private Vector2 _tap;
    private string _folder = "";

    [Params(false, true)]
    public bool Markers { get; set; }

    [Params(false, true)]
    public bool FlushOnTap { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        Screen.Width = 1080;
        Screen.Height = 1920;
        EngineRandom.InitState(7);
        _engine.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
        if (FlushOnTap)
        {
            _folder = Path.Combine(Path.GetTempPath(), "brinehold-bench-strike-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            DataFolder.Override(_folder);
            SecureLocalStore.ResetKeyMaterial("benchmark-device");
            var gmGo = new GameObject("Game Manager");
            gmGo.SetActive(false);
            gmGo.AddComponent<Wallet>();
            gmGo.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            gmGo.AddComponent<GameManager>();
            gmGo.SetActive(true);
        }

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 45f, -50f);
        var target = new Vector3(0f, 15f, 40f);
        camGo.Transform.Rotation = Rotation.LookRotation(target - camGo.Transform.Position);
        var cam = camGo.AddComponent<Camera>();
        var s = cam.WorldToScreenPoint(target);
        _tap = new Vector2(s.X, s.Y);

        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var ship = new GameObject("Ship " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ship.Transform.Position = target + new Vector3(MathF.Cos(a) * 2f, 0.5f, MathF.Sin(a) * 2f);
            ship.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 3f);
            // Health enough for the whole run, and no avoidance nudging the tight cluster apart.
            ship.AddComponent<Ship>().Configure(new ShipData { MaxHealth = int.MaxValue }, new FlagData(), null, null, 1f, 0f, false, true, false);
        }
        if (Markers) WeaponModels.CreateWaterReticle(null).SetActive(true);

        var template = WeaponModels.CreateMissileTemplate(heavy: false, WeaponModels.CreateEffects());
        var rig = new GameObject("Weapons");
        rig.SetActive(false);
        var launcher = rig.AddComponent<MissileLauncher>();
        launcher.missilePrefab = template;
        launcher.missileData = new MissileData { MaxCapacity = 1_000_000, ReloadDuration = 0.01f, TrailFadeExtraWait = 0f };
        launcher.poolPrewarm = 120;
        rig.AddComponent<AimController>();
        var wm = rig.AddComponent<WeaponManager>();
        wm.buildFallbackHudIfNeeded = false;
        rig.SetActive(true);
        // Fill the pools and reach the steady state: missiles landing as fast as they leave.
        for (int i = 0; i < 600; i++) StrikeFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        if (FlushOnTap)
        {
            DataFolder.ResetOverride();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    [Benchmark(Description = "One aimed strike: press frame + release frame (aim, launch, all flights, one impact on 10 ships)")]
    public void StrikeFrame()
    {
        _engine.Input.PointerDown(0, _tap);
        _engine.Tick(1.0 / 60.0);
        _engine.Input.PointerUp(0, _tap);
        _engine.Tick(1.0 / 60.0);
    }
}
