/*
 * Checks how a ship spawner picks lanes, builds ships from templates, reuses them through its pool
 * and reports losses. The Spawner helper assembles a template and a configured spawner, and Spawn
 * sends one ship through SpawnConfigured, so a test mostly differs in the fields it changes in
 * between. Released ships come back as the same object, which lets the pooling tests compare two
 * lives of one ship. Toasts and warnings are read from a log capture, which must be started before
 * the action that writes them.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

public class ShipSpawnerTests
{
    /// <summary>
    /// A stride with no common divisor with the lane count passes through all lanes before
    /// repeating. For 12 the search starts at 6, which divides 12, and stops at 5. For 6 both 3 and
    /// 2 fail, leaving 1, which is also the answer for counts too small to have a choice, including
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(10, 3)]   // 5 and 4 share a divisor with 10
    [InlineData(6, 1)]
    [InlineData(3, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(12, 5)]
    public void TheLaneStrideIsTheLargestCoprimeFromHalfTheCountDown(int lanes, int stride) =>
        Assert.Equal(stride, ShipSpawner.FindCoprimeLaneStride(lanes));

    /// <summary>
    /// Signs are ignored and a zero yields the other number. The absolute value of int.MinValue is
    /// one more than an int can hold, so the expected result is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(-4, 6, 2)]
    [InlineData(int.MinValue, 0, int.MaxValue)]
    public void GreatestCommonDivisorFollowsEuclidAndNeverOverflows(int a, int b, int expected) =>
        Assert.Equal(expected, ShipSpawner.GreatestCommonDivisor(a, b));

    /// <summary>
    /// Builds a spawner ready for use, with setup run after the defaults so that a test can
    /// override them.
    /// </summary>
    private static (ShipSpawner Spawner, ShipData Type) Spawner(Action<ShipSpawner>? setup = null, ShipData? type = null)
    {
        type ??= Type();
        var template = GameObject.CreateTemplate("Ship Template");
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 8f);
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(template.Transform, false);
        hull.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One, Color.White);
        hull.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = "Hull" };
        var prefab = template.AddComponent<Ship>();
        var go = new GameObject("Spawner");
        // The object stays off while its fields are filled, because the spawner checks its
        // template and type when it comes alive; switched on earlier, it would find them empty.
        go.SetActive(false);
        var spawner = go.AddComponent<ShipSpawner>();
        spawner.shipPrefab = prefab;
        spawner.defaultShipData = type;
        // No opening wave, no interval and no jitter: ships come from the test's own calls and
        // lane positions are exact.
        spawner.spawnInitialWave = false;
        spawner.spawnInterval = 0f;
        spawner.spawnLaneJitter = 0f;
        setup?.Invoke(spawner);
        go.SetActive(true);
        return (spawner, type);
    }

    /// <summary>
    /// Spawns at X 400, beyond the right playable edge. With lane on, the spawner chooses Z itself.
    /// The null-forgiving mark only quiets the compiler; a refused spawn still returns null, which
    /// the missing-template test relies on.
    /// </summary>
    private static Ship Spawn(ShipSpawner spawner, ShipData type, FlagData? flag = null, bool sailRight = false, bool lane = true) =>
        spawner.SpawnConfigured(type, flag, new Vector3(400f, 0f, 0f), Rotation.LookRotation(sailRight ? Vector3.UnitX : -Vector3.UnitX),
            1f, 1f, false, lane, true, sailRight, 1f, null)!;

    /// <summary>
    /// Nine lanes from -25 to 25 lie 50 / 8 = 6.25 apart, so the rounding below turns Z back into a
    /// lane number.
    /// </summary>
    [Fact]
    public void DefaultLanesStartHalfTheBandApartAndVisitEveryLaneByTheStride()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        int[] Lanes(bool right) => Enumerable.Range(0, 10).Select(_ =>
        {
            var s = Spawn(spawner, type, sailRight: right);
            return (int)MathF.Round((s.Transform.Position.Z + 25f) / 6.25f);
        }).ToArray();
        // Stride 4 modulo 9: 4, 8, then 12 - 9 = 3, and the tenth spawn is back on the first lane.
        // The right-hand series still begins at 0 after ten left-hand spawns, so each direction
        // keeps its own count.
        Assert.Equal([4, 8, 3, 7, 2, 6, 1, 5, 0, 4], Lanes(false));
        Assert.Equal([0, 4, 8, 3, 7, 2, 6, 1, 5, 0], Lanes(true));
    }

    /// <summary>
    /// With one lane or none there is no spacing to divide the band by, so spawns alternate between
    /// its ends.
    /// </summary>
    [Theory]
    [InlineData(1, -25f, 25f)]
    [InlineData(0, -25f, 25f)]
    public void FewerThanTwoLanesUseTheTwoEndsOfTheBand(int lanes, float first, float second)
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner(s => s.spawnLaneCount = lanes);
        var z = Enumerable.Range(0, 3).Select(_ => Spawn(spawner, type, sailRight: true).Transform.Position.Z).ToArray();
        Assert.Equal([first, second, first], z);
    }

    /// <summary>
    /// With both limits at 7 the band has no width, and repeated spawns must stay on that edge.
    /// </summary>
    [Fact]
    public void AZeroWidthBandAddsItsEdgeWithoutCountingLanes()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner(s => { s.spawnZRandMin = 7f; s.spawnZRandMax = 7f; });
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Equal(7f, Spawn(spawner, type).Transform.Position.Z));
    }

    /// <summary>
    /// The spawn scale of 2 multiplies the type's (2, 1, 6) into (4, 2, 12). Lane choice is off in
    /// this call, so the given Z of 3 is kept.
    /// </summary>
    [Fact]
    public void ASpawnTakesTheTypesScaleAndTravelZonesAndThePlayableEdges()
    {
        using var engine = NewEngine();
        var type = Type();
        type.VisualScale = new Vector3(2f, 1f, 6f);
        var (spawner, _) = Spawner(type: type);
        var ship = spawner.SpawnConfigured(type, null, new Vector3(400f, 0f, 3f), Quaternion.Identity, 1f, 1f, false, false, false, false, 2f, null)!;
        Assert.Equal(new Vector3(4f, 2f, 12f), ship.Transform.LocalScale);
        Assert.Equal(3f, ship.Transform.Position.Z);
        Assert.Equal(Ship.TravelZone.Approaching, ship.CurrentTravelZone);
        Assert.Equal((133f, 362f), (spawner.PlayableLeftEdgeX, spawner.PlayableRightEdgeX));
    }

    /// <summary>
    /// A listener left over from the first life would count the second sinking too, so the counter
    /// has to stay at 1.
    /// </summary>
    [Fact]
    public void APooledShipComesBackWithNoListenersOfItsOldLife()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        var first = Spawn(spawner, type);
        int oldLife = 0;
        first.Destroyed += _ => oldLife++;
        first.ApplyGunDamage(1000f);
        Assert.Equal(1, oldLife);
        // Waits until the destroyed ship has been handed back; a spawn before that could not reuse
        // it.
        engine.StepUntil(() => spawner.LeasedCount == 0, 2000, 0.1f);
        Assert.False(first.GameObject.ActiveSelf);

        var second = Spawn(spawner, type);
        Assert.Same(first, second);
        Assert.False(second.IsSinking);
        Assert.Equal(1f, second.HealthNormalized);
        // Inactive children are included, so a collider left disabled by the sinking cannot go
        // unnoticed.
        Assert.All(second.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled));
        second.ApplyGunDamage(1000f);
        Assert.Equal(1, oldLife);
    }

    /// <summary>
    /// Material copies belong to one life of a ship. The neutral life has to put the shared Hull
    /// material back and destroy the hostile copy, or copies would pile up as the pool is reused.
    /// </summary>
    [Fact]
    public void AHostileLifeMakesMaterialCopiesThatANeutralLifeOfTheSameObjectDestroys()
    {
        using var engine = NewEngine();
        var hostileTemplate = new Material("Lit") { Name = "Hostile" };
        var (spawner, type) = Spawner(s => s.hostileMaterialTemplate = hostileTemplate);
        var ship = Spawn(spawner, type, Flag(hostile: true));
        var hull = ship.GetComponentInChildren<MeshRenderer>()!;
        var copy = hull.SharedMaterial!;
        Assert.Equal("Hull (Hostile)", copy.Name);
        Assert.Single(ship.RuntimeMaterials);
        spawner.Release(ship);

        var again = Spawn(spawner, type, Flag(hostile: false));
        Assert.Same(ship, again);
        Assert.Equal("Hull", hull.SharedMaterial!.Name);
        Assert.Empty(again.RuntimeMaterials);
        // Destruction takes effect with the next step, so the copy is checked after it.
        engine.Step();
        Assert.False(EngineObject.IsAlive(copy));
    }

    /// <summary>
    /// The keyword is switched on between two lives, on the material the hull then carries. The
    /// neutral life answers with a single copy that has it off; without the keyword, as in the test
    /// above, no copy is needed.
    /// </summary>
    [Fact]
    public void NeutralShipsLoseTheHighlightOfTheirTemplateMaterials()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        var ship = Spawn(spawner, type, Flag(hostile: true));
        var hull = ship.GetComponentInChildren<MeshRenderer>()!;
        spawner.Release(ship);
        hull.SharedMaterial!.EnableKeyword("_HIGHLIGHT_ON");
        var neutral = Spawn(spawner, type, Flag(hostile: false));
        Assert.Equal("Hull (No Highlight)", hull.SharedMaterial!.Name);
        Assert.False(hull.SharedMaterial.IsKeywordEnabled("_HIGHLIGHT_ON"));
        Assert.Single(neutral.RuntimeMaterials);
    }

    /// <summary>
    /// No step runs between the escape and the checks, so the return happens inside EscapeMap
    /// itself. The ship is then switched on and destroyed by hand: a spawner still subscribed would
    /// show a toast for a ship it has already taken back.
    /// </summary>
    [Fact]
    public void AnEscapedShipIsBackInItsPoolInTheSameFrameAndItsLaterEventsNeverReachTheSpawner()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        var ship = Spawn(spawner, type, Flag(hostile: false));
        using var log = LogCapture.Start();
        ship.EscapeMap();
        Assert.Equal(0, spawner.LeasedCount);
        Assert.False(ship.GameObject.ActiveSelf);
        ship.GameObject.SetActive(true);
        ship.ApplyGunDamage(1000f);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("نابود شد.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The toast is built from the type's display name and a side word chosen by the flag's
    /// hostility.
    /// </summary>
    [Theory]
    [InlineData(true, "دشمن")]
    [InlineData(false, "خودی")]
    public void ADestroyedShipShowsItsNameAndSideInTheToast(bool hostile, string side)
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        type.DisplayName = "ناوچه";
        var ship = Spawn(spawner, type, Flag(hostile));
        using var log = LogCapture.Start();
        ship.ApplyPlayerWeaponDamage(1000f, PlayerKillSource.Missile);
        Assert.Contains("[ToastSystem] ناوچه " + side + " نابود شد.", log.Warnings);
    }

    /// <summary>
    /// A name of blanks counts as no name. The ship also has no flag, and the expected text treats
    /// that as the enemy side.
    /// </summary>
    [Fact]
    public void ATypeWithoutNameFallsBackToTheWordShipInTheToast()
    {
        using var engine = NewEngine();
        var (spawner, type) = Spawner();
        type.DisplayName = " ";
        var ship = Spawn(spawner, type);
        using var log = LogCapture.Start();
        ship.ApplyGunDamage(1000f);
        Assert.Contains("[ToastSystem] کشتی دشمن نابود شد.", log.Warnings);
    }

    /// <summary>
    /// The unknown template is asked for three times, once by CanSpawn and twice by Spawn, but must
    /// be reported once, so a wave of such ships does not flood the log. A refused spawn also
    /// leaves nothing leased.
    /// </summary>
    [Fact]
    public void AMissingTemplateOrTypeIsAWarningAndASkippedSpawn()
    {
        using var engine = NewEngine();
        var (spawner, _) = Spawner();
        var odd = Type("odd");
        odd.PrefabOverride = "no-such-template";
        using var log = LogCapture.Start();
        Assert.False(spawner.CanSpawn(odd));
        Assert.Null(Spawn(spawner, odd));
        Assert.Null(Spawn(spawner, odd));
        Assert.Null(spawner.SpawnConfigured(null, null, Vector3.Zero, Quaternion.Identity, 1f, 1f, false, false, false, false, 1f, null));
        Assert.Single(log.Warnings, w => w.Contains("no-such-template", StringComparison.Ordinal) && w.Contains("odd", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("no ship type", StringComparison.Ordinal));
        Assert.Equal(0, spawner.LeasedCount);
    }

    [Fact]
    public void ASpawnerWithoutTemplateWarnsAtCreationAndCannotSpawn()
    {
        using var engine = NewEngine();
        // Started before the spawner is built, because the warning is written as the spawner is
        // switched on.
        using var log = LogCapture.Start();
        var (spawner, type) = Spawner(s => s.shipPrefab = null);
        Assert.Contains("ShipSpawner needs Ship prefab and ShipData assigned.", log.Warnings);
        Assert.False(spawner.CanSpawn(type));
        Assert.Null(spawner.SpawnOne());
    }

    /// <summary>
    /// The library holds a template for frigate alone. The swarm type gets its ship through its
    /// override key, and the hull mesh is shared with the template while the ships remain separate
    /// objects.
    /// </summary>
    [Fact]
    public void TemplatesByKeyServeTheirTypesAndPrefabOverrides()
    {
        using var engine = NewEngine();
        var factory = new ShipTemplateFactory();
        var frigate = Type("frigate");
        var boat = Type("swarm");
        boat.PrefabOverride = "frigate";
        var library = factory.BuildLibrary([frigate]);
        var (spawner, _) = Spawner(s => { s.templates = library; s.shipPrefab = null; });
        var a = Spawn(spawner, frigate);
        var b = Spawn(spawner, boat);
        Assert.StartsWith("Ship frigate", a.Name, StringComparison.Ordinal);
        Assert.StartsWith("Ship frigate", b.Name, StringComparison.Ordinal);
        Assert.True(library.TryGet("frigate", out var template));
        Assert.Same(template.hullRenderer!.Mesh, a.hullRenderer!.Mesh);
        Assert.NotSame(a, b);
    }
}
