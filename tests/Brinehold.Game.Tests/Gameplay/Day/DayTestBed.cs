/*
 * Builds a loaded battle scene in its constructor and hands the live components to the tests. The
 * scene is registered as a callback, and loading it runs that callback, which fills Manager,
 * Wallet, Spawner and Day; one engine step then gives them their first frame. The flush count and
 * the recorded analytics events grow as a test drives the scene. The recorder sits in a static
 * slot of PlatformServices, so a bed must be disposed before the next one is built.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Day;

/// <summary>
/// A battle scene reduced to what the day controller talks to: a game manager with its save,
/// wallet and energy, a ship spawner and the controller itself, over seasons built in code.
/// Records every save flush and analytics event.
/// </summary>
internal sealed class DayTestBed : IDisposable
{
    private readonly List<string> _flushes = new();

    public DayTestBed(SeasonData[] seasons, Action<DayManager>? configure = null, SaveData? save = null,
        LocationCatalog? catalog = null, bool withSpawner = true, bool autoStart = false,
        Action<ShipSpawner>? spawner = null, ISceneryTemplateSource? scenery = null)
    {
        Env = new SaveTestEnvironment();
        PlatformServices.Analytics = Analytics;
        // Stored before the scene loads, so that whatever reads the save during loading finds this
        // one.
        if (save is not null) SaveSystem.Save(save);
        Env.Engine.Runtime.Scenes.Register("Battle", () =>
        {
            var root = new GameObject("Game Manager");
            Wallet = root.AddComponent<Wallet>();
            root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            Manager = root.AddComponent<GameManager>();
            Manager.locationCatalog = catalog;
            Manager.sceneryTemplates = scenery;
            Manager.locationContentRoot = new GameObject("Location Content").Transform;
            if (withSpawner)
            {
                var spawnerObject = new GameObject("Ship Spawner");
                // Kept inactive while the fields are set, so the component first becomes active
                // with its configuration complete.
                spawnerObject.SetActive(false);
                Spawner = spawnerObject.AddComponent<ShipSpawner>();
                spawner?.Invoke(Spawner);
                spawnerObject.SetActive(true);
            }
            var dayObject = new GameObject("Day Manager");
            dayObject.SetActive(false);
            Day = dayObject.AddComponent<DayManager>();
            Day.seasonSequence = seasons;
            // Null when withSpawner is false, which gives a day controller without a spawner.
            Day.shipSpawner = Spawner;
            Day.autoStartDayOnPlay = autoStart;
            configure?.Invoke(Day);
            dayObject.SetActive(true);
        });
        Env.Engine.Runtime.Scenes.Load("Battle");
        // Subscribed after the load, because Manager exists only then; commits made while the
        // scene loads are not counted, those of the first step are.
        Manager.SaveCommitted += () => _flushes.Add("flush");
        Env.Engine.Step();
    }

    public SaveTestEnvironment Env { get; }
    public TestEngine Engine => Env.Engine;
    public RecordingAnalyticsClient Analytics { get; } = new();
    public GameManager Manager { get; private set; } = null!;
    public Wallet Wallet { get; private set; } = null!;
    public ShipSpawner? Spawner { get; private set; }
    public DayManager Day { get; private set; } = null!;
    public SaveData Save => Manager.Save!;

    public int FlushCount => _flushes.Count;

    public void ResetFlushCount() => _flushes.Clear();

    public IEnumerable<string> Events(string prefix) => Analytics.Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        // The slot is static and would otherwise carry this bed's recorder into the next test.
        PlatformServices.Analytics = null;
        Env.Dispose();
    }
}
