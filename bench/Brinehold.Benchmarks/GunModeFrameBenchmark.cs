/*
 * Times a gun-view frame with every moving part kept busy. Setup assembles the volume, HUD canvas,
 * camera rig and weapons, switches the gun view on, launches the rounds and puts a finger down.
 * Each measured frame then moves that finger, renews both shakes and ticks the engine, so the work
 * does not settle to idle between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Benchmarks;

/// <summary>
/// One steady-state frame of the gun view: the camera rig blending, aiming and shaking, the HUD
/// root jolting, the vignette blending, a finger dragging the aim and 24 tracer rounds in flight.
/// It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GunModeFrameBenchmark
{
    private EngineRuntime _engine = null!;
    private GameplayCameraController _rig = null!;
    private GunProjectile[] _rounds = [];
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        _engine.RegisterAssembly(typeof(GameplayCameraController).Assembly);
        _engine.RunLaunchHooks(LaunchPhase.BeforeFirstScene);
        Screen.Width = 1080;
        Screen.Height = 1920;
        var profile = new VolumeProfile();
        profile.Add<Vignette>(overrides: true);
        profile.Add<ColorAdjustments>(overrides: true);
        new GameObject("Global Volume").AddComponent<Volume>().SharedProfile = profile;
        Brinehold.Engine.UI.UiFactory.CreateScreenCanvas("HUD");

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        _rig = camGo.AddComponent<GameplayCameraController>();
        var vignette = camGo.AddComponent<AimVignetteController>();
        var weapons = new GameObject("Weapons");
        var launcher = weapons.AddComponent<GunLauncher>();
        launcher.fireCamera = camGo.GetComponent<Camera>();
        var aim = weapons.AddComponent<GunAimController>();
        aim.ConfigureIfMissing(_rig, launcher);
        _engine.Tick(1.0 / 60.0);
        aim.Enabled = true;
        _rig.SetGunMode(true);
        vignette.SetGunMode(true);

        _rounds = new GunProjectile[24];
        for (int i = 0; i < _rounds.Length; i++) _rounds[i] = new GameObject("Round").AddComponent<GunProjectile>();
        Relaunch();
        // Pointer 0 is never lifted, so each PointerMove in Frame continues this same drag.
        _engine.Input.PointerDown(0, new Vector2(500f, 900f));
        for (int i = 0; i < 3; i++) _engine.Tick(1.0 / 60.0);
    }

    private void Relaunch()
    {
        // Called once, from setup. The rounds start side by side at x = 0 to 23 and height 20,
        // heading forward with a slight climb of 0.05 per unit.
        for (int i = 0; i < _rounds.Length; i++)
            _rounds[i].Launch(new Vector3(i, 20f, 0f), new Vector3(0f, 0.05f, 1f), 10f, 18f, 1e6f, 0f, 15f, WeaponPowerupStats.Default, null, 0);
    }

    [Benchmark(Description = "Gun view frame")]
    public void Frame()
    {
        // Sweeps the finger 1.5 pixels a frame. Once past 800 it jumps back to 200, so after the
        // first pass a lap runs from 200 to 801.5 and takes 402 frames.
        _x = _x > 800f ? 200f : _x + 1.5f;
        _engine.Input.PointerMove(0, new Vector2(_x, 900f));
        // Both shakes are requested anew each frame; a single request in setup could fade out and
        // leave later frames with less to do.
        _rig.Shake(0.2f, 0.4f);
        _rig.ShakeGameplayUi(GameplayUiShakeStrength.Light);
        _engine.Tick(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
