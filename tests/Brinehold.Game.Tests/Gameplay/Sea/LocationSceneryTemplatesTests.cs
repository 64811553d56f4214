/*
 * Checks that the scenery templates fit the location catalogue and the game manager that uses
 * them. The theory takes its cases from the content on disk, looks up each location's map and
 * environment by key and inspects placed copies. A second test puts the same templates behind a
 * real game manager and reads back the target it measures. The last one covers a key that names no
 * template.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class LocationSceneryTemplatesTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create(9, typeof(LocationSceneryTemplates).Assembly);

    /// <summary>
    /// An empty scene gives the objects that the tests instantiate a place to live.
    /// </summary>
    public LocationSceneryTemplatesTests() => _engine.LoadScene("scenery", () => { });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads the identifiers from the catalogue, so a location added to the content is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Locations()
    {
        var data = new TheoryData<string>();
        foreach (var l in ContentLoader.Load(ContentLoader.FindContentRoot()!).LocationCatalog!.Locations) data.Add(l!.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void EveryLocationsMapAndEnvironmentAreBuiltAndItsDefendedTargetIsFoundAndDrawn(string locationId)
    {
        var content = ContentLoader.Load(ContentLoader.FindContentRoot()!);
        var location = content.LocationCatalog!.Get(locationId)!;
        var templates = new LocationSceneryTemplates();
        var map = templates.FindTemplate(location.GameplayMapPrefab);
        var environment = templates.FindTemplate(location.GameplayEnvironmentPrefab);
        Assert.NotNull(map);
        Assert.NotNull(environment);
        // Asking twice for one key must give the same template, not a second build of it.
        Assert.Same(map, templates.FindTemplate(location.GameplayMapPrefab));

        var placed = EngineObject.Instantiate(map!);
        // The path comes from the content, so renaming an object in the scenery without changing
        // the content fails here.
        var target = placed.Transform.Find(location.GameplayDefenseTargetPath);
        Assert.NotNull(target);
        var bounds = target!.GameObject.GetComponent<RendererBounds>();
        Assert.NotNull(bounds);
        Assert.True(bounds!.IsRenderingEnabled);
        // Extents are half sizes, so the target must be more than 10 units wide.
        Assert.True(bounds.WorldBounds.Extents.X > 5f);

        var env = EngineObject.Instantiate(environment!);
        Assert.Contains(env.GetComponentsInChildren<SpriteRenderer>(), s => s.GameObject.Name.StartsWith("Cloud", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGameManagerSizesTheDefendedTargetFromTheScenery()
    {
        // This test runs on the environment's own engine, which has the save system that the
        // manager needs.
        using var env = new Core.SaveTestEnvironment();
        GameManager manager = null!;
        env.Engine.LoadScene("battle", () =>
        {
            var root = new GameObject("Game Manager");
            root.AddComponent<Wallet>();
            root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            manager = root.AddComponent<GameManager>();
            manager.locationCatalog = ContentLoader.Load(ContentLoader.FindContentRoot()!).LocationCatalog;
            manager.sceneryTemplates = new LocationSceneryTemplates();
            manager.locationContentRoot = new GameObject("Location Content").Transform;
        });
        env.Engine.Step();
        Assert.True(manager.TryGetActiveLocationMapTarget(out var centre, out var radius));
        // The depot's anchorage lies off the beach, right of the view's middle; its buoy ring spans 24.
        Assert.InRange(centre.X, 25f, 45f);
        // Half of the ring's 24 is a radius of 12, which lies inside this range.
        Assert.InRange(radius, 10f, 16f);
    }

    [Fact]
    public void AnUnknownKeyIsReportedAndGivesNothing()
    {
        using var log = LogCapture.Start();
        Assert.Null(new LocationSceneryTemplates().FindTemplate("volcano-map"));
        Assert.Contains(log.Warnings, w => w.Contains("volcano-map", StringComparison.Ordinal));
    }
}
