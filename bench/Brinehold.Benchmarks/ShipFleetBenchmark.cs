using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Benchmarks;

/// <summary>
/// One battle frame of the ships alone: 60 ships with their real templates sailing both ways
/// through one another's lanes with avoidance on, and 20 enemy bullets homing on the convoy ships
/// among them. Each iteration starts from a fresh spawn, so the 600 frames it measures are ships
/// meeting and passing. <see cref="Landing"/> false keeps the 20 bullets in flight for the whole
/// iteration (the steady state); true flies them at the battle's speed, so about ten land and are
/// relaunched each second (hits, hit flashes and pooled bullets switched off and on).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(600)]
public class ShipFleetBenchmark
{
    private EngineRuntime _engine = null!;
    private ShipSpawner _spawner = null!;
    private EnemyBulletPool _bullets = null!;
    private readonly List<Ship> _ships = new(60);
    private readonly List<Ship> _convoy = new(30);
    private ShipData[] _types = [];
    private FlagData _hostile = null!, _convoyFlag = null!;
    private int _next;

    [Params(false, true)]
    public bool Landing;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        EngineRandom.InitState(1);
        _types =
        [
            Type("frigate", 3.5f, new Vector3(4f, 1.5f, 12f)),
            Type("patrol-boat", 6f, new Vector3(2.5f, 1f, 6f)),
            Type("cargo-ship", 3.2f, new Vector3(4.5f, 1.8f, 14f)),
            Type("speedboat", 9f, new Vector3(1.6f, 0.8f, 4f)),
        ];
        _hostile = new FlagData { Name = "hostile", IsHostile = true };
        _convoyFlag = new FlagData { Name = "convoy", IsHostile = false };
        var factory = new ShipTemplateFactory();
        var go = new GameObject("Ship Spawner");
        go.SetActive(false);
        _spawner = go.AddComponent<ShipSpawner>();
        _spawner.templates = factory.BuildLibrary(_types);
        _spawner.spawnInitialWave = false;
        _spawner.spawnInterval = 0f;
        _spawner.hostileMaterialTemplate = factory.HostileMaterialTemplate;
        go.SetActive(true);
        _bullets = new EnemyBulletPool(new GameObject("Day").Transform)
        {
            Template = factory.CreateEnemyBulletTemplate(),
            Lifetime = Landing ? 4f : 1000f,
            Speed = Landing ? 85f : 8f,
        };
        _bullets.EnsurePool();
        Respawn();
        for (int i = 0; i < 120; i++) Frame();
    }

    private static ShipData Type(string id, float speed, Vector3 scale) => new()
    {
        Name = id, Speed = speed, VisualScale = scale, AvoidOtherShips = true, DespawnAfterTravelDistance = 0f,
        PathMode = ShipPathMode.Straight, RandomizePathPhase = false,
    };

    private void Respawn()
    {
        _bullets.DeactivateAll();
        foreach (var s in _ships) _spawner.Release(s);
        _ships.Clear();
        _convoy.Clear();
        for (int i = 0; i < 60; i++)
        {
            bool right = i % 2 == 1;
            var type = _types[i % _types.Length];
            var flag = i % 4 < 2 ? _hostile : _convoyFlag;
            float x = right ? 100f + (i / 2) * 9f - 140f : 240f + (i / 2) * 9f - 140f;
            var ship = _spawner.SpawnConfigured(type, flag, new Vector3(x, 15f, 0f), Rotation.LookRotation(right ? Vector3.UnitX : -Vector3.UnitX),
                1f, 1f, false, true, false, right, 1f, null)!;
            ship.ConfigureTravelZones(1f, 10000f, -10000f, 0f);
            _ships.Add(ship);
            if (flag == _convoyFlag) _convoy.Add(ship);
        }
        KeepBulletsFlying();
    }

    private void KeepBulletsFlying()
    {
        int active = _bullets.ActiveCount;
        float now = Time.GameTime;
        for (int i = active; i < 20; i++)
        {
            var target = _convoy[_next++ % _convoy.Count];
            _bullets.TryLaunchConvoy(target.Transform.Position + new Vector3(0f, 30f, 160f), target, 0.01f, now);
        }
    }

    private void Frame()
    {
        _engine.Tick(1.0 / 60.0);
        _bullets.Update(Time.GameTime, Time.DeltaTime, null);
        KeepBulletsFlying();
    }

    [IterationSetup]
    public void Fresh()
    {
        Respawn();
        for (int i = 0; i < 5; i++) Frame();
    }

    [Benchmark]
    public void Tick() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
