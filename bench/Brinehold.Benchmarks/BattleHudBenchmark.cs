using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Benchmarks;

/// <summary>
/// The battle HUD's steady frame in gun mode over 40 ships: the HUD, weapon bar, scope and radar
/// updates, and the scope and radar line art rebuilt as the draw would ask for it.
/// </summary>
[MemoryDiagnoser]
public class BattleHudBenchmark
{
    private EngineRuntime _engine = null!;
    private DayHudBuilder.Result _hud = null!;
    private readonly VertexHelper _sink = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineRuntime().MakeCurrent();
        new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (int i = 0; i < 40; i++)
            new GameObject("Ship").AddComponent<Ship>().Transform.Position = new Vector3(i * 9f - 180f, 0f, 40f + i * 7f);
        _hud = DayHudBuilder.Build();
        _hud.Scope.SetGunMode(true);
        for (int i = 0; i < 120; i++) _engine.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public int Frame()
    {
        _engine.Tick(1.0 / 60.0);
        _hud.Scope.RebuildMesh();
        _hud.Radar.RebuildMesh();
        return _hud.Scope.VertexCount + _hud.Radar.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
