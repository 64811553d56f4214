/*
 * Runs GameManager inside a small test engine and checks its effect on the live record, the save
 * file, the engine settings and the events it raises. The constructor prepares a map template and
 * a three-location catalog and registers BuildScene; LoadScene then builds the scene afresh and
 * steps the engine once. Flags that change the scene must therefore be set before LoadScene, and
 * the manager, wallet and energy fields are only usable after it. Listeners write short words into
 * one shared list, which lets tests check both which events fired and in what order.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core.StandIns;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly TemplateLibrary _templates = new();
    private readonly LocationCatalog _catalog;
    private readonly List<string> _events = new();
    /// <summary>
    /// BuildScene replaces this and the scene fields below on each load, so a test that compares
    /// two scenes has to keep its own reference to the first one's objects.
    /// </summary>
    private GameManager _manager = null!;
    private Wallet _wallet = null!;
    private EnergyManager _energy = null!;
    private StandInCamera _camera = null!;
    private GameObject _water = null!;
    private Transform _contentRoot = null!;
    private GameObject? _duplicate;
    /// <summary>
    /// Read by BuildScene, as is the flag below, so setting either after LoadScene only affects the
    /// next load.
    /// </summary>
    private bool _withDuplicate;
    private bool _withoutWallet;

    public GameManagerTests()
    {
        var map = GameObject.CreateTemplate("Harbour Map");
        var baseNode = new GameObject("Base");
        baseNode.Transform.SetParent(map.Transform, false);
        var target = new GameObject("Target", typeof(StandInRenderer));
        target.Transform.SetParent(baseNode.Transform, false);
        // With the size below, the target spans x -15 to 15, y -2 to 2 and z 4 to 16 relative to
        // the map root.
        target.Transform.LocalPosition = new Vector3(0, 0, 10);
        target.GetComponent<StandInRenderer>()!.size = new Vector3(30, 4, 12);
        var mast = new GameObject("Mast", typeof(StandInRenderer));
        mast.Transform.SetParent(target.Transform, false);
        // Relative to the target, so the mast stands at z 20 from the map root. It spans y 0 to 20
        // and z 19 to 21, which stretches the combined bounds up and back.
        mast.Transform.LocalPosition = new Vector3(0, 10, 10);
        mast.GetComponent<StandInRenderer>()!.size = new Vector3(2, 20, 2);
        var hidden = new GameObject("Switched Off", typeof(StandInRenderer));
        hidden.Transform.SetParent(target.Transform, false);
        // Far away, huge and not rendering: if the measurement counted this renderer, the expected
        // centre and radius would be badly off.
        hidden.Transform.LocalPosition = new Vector3(500, 0, 0);
        hidden.GetComponent<StandInRenderer>()!.rendering = false;
        hidden.GetComponent<StandInRenderer>()!.size = new Vector3(900, 900, 900);
        // The keys are the names that the catalog's prefab fields below refer to.
        _templates.Templates["map"] = map;
        _templates.Templates["env"] = GameObject.CreateTemplate("Harbour Environment");

        _catalog = new LocationCatalog
        {
            Name = LocationCatalog.ResourceName,
            locations =
            [
                new LocationDefinition
                {
                    // The spaces around the path are deliberate: the target must still be found,
                    // or the measured centre and the visibility check would fail.
                    locationId = "location-1", gameplayMapPrefab = "map", gameplayDefenseTargetPath = " Base/Target ",
                    gameplayMapPlacement = new LocationPrefabPlacement { overridePrefabTransform = true, localPosition = new Vector3(100, 0, 0) },
                    gameplayEnvironmentPrefab = "env", cameraSettings = new LocationCameraSettings { fieldOfView = 42 },
                },
                new LocationDefinition
                {
                    locationId = "location-2", requiredCampaignDay = 5, starterWeapon = WeaponType.Gun, gameplayMapPrefab = "map",
                    gameplayDefenseTargetPath = "Base/Target", missionTheme = LocationMissionTheme.OpenOceanOilRig,
                },
                new LocationDefinition { locationId = "location-3", gameplayMapPrefab = "map", gameplayDefenseTargetPath = "Nope" },
            ],
        };
        // Only registers the builder. Nothing is created until a test calls LoadScene, which
        // leaves room to set flags or engine values first.
        _env.Engine.Runtime.Scenes.Register("Test", BuildScene);
    }

    public void Dispose() => _env.Dispose();

    private void BuildScene()
    {
        var root = new GameObject("Game Manager");
        if (!_withoutWallet) _wallet = root.AddComponent<Wallet>();
        _energy = root.AddComponent<EnergyManager>();
        // Keeps time spent offline from adding energy during the bind, so the energy figures in
        // the tests stay exact.
        _energy.syncOnlineTimeOnBind = false;
        _manager = root.AddComponent<GameManager>();
        _manager.locationCatalog = _catalog;
        _manager.sceneryTemplates = _templates;
        _contentRoot = new GameObject("Location Content").Transform;
        _manager.locationContentRoot = _contentRoot;
        _water = new GameObject("Sea");
        // Starts switched off so that a test can see the manager turn it on.
        _water.SetActive(false);
        _manager.mainWater = _water;
        _camera = new GameObject("Camera").AddComponent<StandInCamera>();
        if (_withDuplicate)
        {
            _duplicate = new GameObject("Second Manager");
            _duplicate.AddComponent<GameManager>();
        }
        // The list outlives a scene, so entries from an earlier load are dropped before the new
        // manager's events are hooked up. Tests can then compare the whole list without
        // subtracting start-up noise.
        _events.Clear();
        _manager.SettingsChanged += () => _events.Add("settings");
        _manager.QualityChanged += () => _events.Add("quality");
        _manager.AccountChanged += () => _events.Add("account");
        _manager.LocationChanged += () => _events.Add("location");
        _manager.SaveCommitted += () => _events.Add("flushed");
    }

    private void LoadScene()
    {
        // Load runs BuildScene; the step after it lets the new objects start before a test looks
        // at them.
        _env.Engine.Runtime.Scenes.Load("Test");
        _env.Engine.Step();
    }

    private SaveData OnDisk()
    {
        return _env.OnDisk();
    }

    [Fact]
    public void FirstLaunchWritesTheRecordBeforeBindingWalletAndEnergy()
    {
        // A value other than NeverSleep, so the later check proves that the manager changed it.
        Application.SleepTimeout = 30;
        LoadScene();
        Assert.Same(_manager, GameManager.Instance);
        Assert.Same(_wallet, _manager.Wallet);
        Assert.Same(_energy, _manager.Energy);
        Assert.True(_energy.IsBound);
        Assert.Equal(10, _manager.Save!.Energy);
        // Written before the energy manager's bind filled the new player's bar.
        Assert.Equal(-1, OnDisk().Energy);
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
        Assert.Equal((60, 0), (Application.TargetFrameRate, Application.VSyncCount));
        Assert.True(_water.ActiveSelf);
        // A change made through the wallet must reach both the live record and the file, with no
        // explicit commit by the caller.
        _wallet.AddGold(3);
        Assert.Equal(3, _manager.Save.Gold);
        Assert.Equal(3, OnDisk().Gold);
    }

    [Fact]
    public void AMissingWalletIsAddedAndAFilledSlotWins()
    {
        _withoutWallet = true;
        LoadScene();
        var added = _manager.GetComponent<Wallet>();
        Assert.NotNull(added);
        Assert.Same(added, _manager.Wallet);
        // A new record starts with 250 oil, so seeing it here shows that the added wallet was
        // bound to the record. The 5 added next must give 255 on disk.
        Assert.Equal(250, added!.Oil);
        added.AddOil(5);
        Assert.Equal(255, OnDisk().Oil);

        var elsewhere = new GameObject("Energy Elsewhere");
        // Kept inactive so that the component does not start by itself; the bind checked below has
        // to come from the manager that holds it in its slot.
        elsewhere.SetActive(false);
        var slotted = elsewhere.AddComponent<EnergyManager>();
        slotted.syncOnlineTimeOnBind = false;
        var root = new GameObject("Second Scene Manager");
        // An inactive root delays the manager's start until its energy slot has been filled.
        root.SetActive(false);
        var manager = root.AddComponent<GameManager>();
        manager.energy = slotted;
        // The first manager must be gone before the second one wakes, because a manager that finds
        // another in place destroys its own object. The step carries out the destruction.
        EngineObject.Destroy(_manager.GameObject);
        _env.Engine.Step();
        root.SetActive(true);
        Assert.Same(manager, GameManager.Instance);
        Assert.Same(slotted, manager.Energy);
        // With the slot filled, the manager must not add an energy component of its own; the empty
        // wallet slot is still served by a wallet on its own object.
        Assert.Null(root.GetComponent<EnergyManager>());
        Assert.True(slotted.IsBound);
        Assert.Same(root.GetComponent<Wallet>(), manager.Wallet);
    }

    [Fact]
    public void ASecondManagerDestroysItsOwnObject()
    {
        _withDuplicate = true;
        LoadScene();
        Assert.Same(_manager, GameManager.Instance);
        // The later manager is the one that goes, and the first keeps its loaded record.
        Assert.False(EngineObject.IsAlive(_duplicate));
        Assert.NotNull(_manager.Save);
    }

    [Fact]
    public void WalletAndEnergyChangesAreOnDiskBeforeOtherListenersRun()
    {
        LoadScene();
        int oilSeenByListener = -1;
        // The listener reads the file from inside the event, so 250 + 50 = 300 is seen only if the
        // manager saved before this later subscriber was called.
        _wallet.OilChanged += (_, _) => oilSeenByListener = OnDisk().Oil;
        _wallet.AddOil(50);
        Assert.Equal(300, oilSeenByListener);
        Assert.True(_energy.TrySpendEnergy(1));
        Assert.Equal(9, OnDisk().Energy);
        Assert.Equal(new[] { "flushed", "flushed" }, _events);
    }

    [Fact]
    public void SoundVolumeIsClampedFlushedAndAnnouncedEachTime()
    {
        LoadScene();
        _manager.SetSoundVolume(0.4f);
        _manager.SetSoundVolume(1.7f);
        Assert.Equal(1f, OnDisk().SoundVolume);
        // The volume is already 1 here, yet the call still flushes and announces, which makes the
        // third pair in the list.
        _manager.SetSoundVolume(1f);
        Assert.Equal(new[] { "flushed", "settings", "flushed", "settings", "flushed", "settings" }, _events);
        _manager.SetMusicVolume(-3f);
        Assert.Equal(0f, _manager.MusicVolume);
    }

    [Fact]
    public void ThirtyFpsModeOnlyActsOnAChange()
    {
        LoadScene();
        // The mode is already off, so nothing is flushed or raised, unlike the volume setters,
        // which repeat both for an equal value.
        _manager.SetThirtyFpsModeEnabled(false);
        Assert.Empty(_events);
        _manager.SetThirtyFpsModeEnabled(true);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(new[] { "flushed", "settings" }, _events);
    }

    [Fact]
    public void QualityTierIsClampedAndRaisesQualityBeforeSettings()
    {
        LoadScene();
        // Tiers run from 0 to 2, so 5 is stored as 2, and the top tier picks the last engine level
        // whatever the number of levels.
        _manager.SetQualityTier(5);
        Assert.Equal(2, _manager.QualityTier);
        Assert.Equal(2, OnDisk().QualityTier);
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.GetQualityLevel());
        Assert.Equal(new[] { "flushed", "quality", "settings" }, _events);
    }

    /// <summary>
    /// Tier 0 takes the first level, tier 1 the second if there is one, and tier 2 the last. With
    /// five levels, tiers 0, 1 and 2 give 0, 1 and 4; tier 5 with four levels is clamped to 2 and
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 2, 4)]
    [InlineData(5, 0, 0)]
    [InlineData(4, 5, 3)]
    [InlineData(4, -4, 0)]
    public void QualityTierSelectsTheEngineLevel(int levels, int tier, int expectedLevel)
    {
        LoadScene();
        QualitySettings.SetLevelNames(Enumerable.Range(0, levels).Select(i => "L" + i).ToArray());
        _manager.SetQualityTier(tier);
        // The tier itself is stored, not the engine level it led to, so a save keeps its meaning
        // when the number of levels differs.
        Assert.Equal(Math.Clamp(tier, 0, 2), OnDisk().QualityTier);
        Assert.Equal(expectedLevel, QualitySettings.GetQualityLevel());
    }

    // tier, render percent, far stand-ins' distance factor
    [Theory]
    [InlineData(0, 60, 0.5f)]
    [InlineData(1, 85, 1f)]
    [InlineData(2, 100, 1f)]
    public void EachQualityTierDrawsWhatItsNameSaysAndNoLowerTierCostsMore(int tier, int percent, float lodBias)
    {
        LoadScene();
        var panel = new Brinehold.UI.SavedSettingsPanel();
        // Fills the panel with the presets, so the render scale compared below comes from the same
        // table the settings panel uses.
        Brinehold.UI.QualityTierPresets.Author(panel);
        _manager.SetQualityTier(tier);
        Assert.Equal(percent / 100f, panel.GetQualityPreset(tier).RenderScale, 3);
        Assert.Equal(lodBias, QualitySettings.LodBias, 3);
        // Tier 0 has no tier below it to compare with.
        if (tier == 0) return;
        // The tier below draws no more pixels and switches to the far models no later.
        float bias = QualitySettings.LodBias;
        _manager.SetQualityTier(tier - 1);
        Assert.True(panel.GetQualityPreset(tier - 1).RenderScale <= panel.GetQualityPreset(tier).RenderScale);
        Assert.True(QualitySettings.LodBias <= bias);
    }

    [Fact]
    public void TheSavedQualityTierIsAppliedWhenTheSceneStarts()
    {
        LoadScene();
        _manager.SetQualityTier(0);
        // Moves the engine away from the saved tier, so the level can only return to 0 if the new
        // scene's manager applies the record.
        QualitySettings.SetQualityLevel(2);
        LoadScene();
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        // With a single level every tier selects it.
        QualitySettings.SetLevelNames("Only");
        _manager.SetQualityTier(1);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// Outer spaces are trimmed and the name is cut to 24 characters: the second input has 30 and
    /// ends at x.
    /// </summary>
    [Theory]
    [InlineData("  Nima  ", "Nima")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    public void PlayerNameIsCleanedAndAnnounced(string input, string stored)
    {
        LoadScene();
        Assert.True(_manager.SetPlayerName(input));
        Assert.Equal(stored, OnDisk().PlayerName);
        Assert.Equal(new[] { "flushed", "account" }, _events);
        // After trimming this equals the stored name, so it counts as no change: false is returned
        // and the event count stays at two.
        Assert.False(_manager.SetPlayerName(" " + stored + " "));
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void AnEmptyNameStoresAGeneratedOne()
    {
        LoadScene();
        var old = _manager.PlayerName;
        // An empty name is not refused. It is replaced by a generated one, and the call still
        // reports a change.
        Assert.True(_manager.SetPlayerName(""));
        Assert.NotEqual(old, _manager.PlayerName);
        Assert.StartsWith("ناوی ", _manager.PlayerName);
    }

    [Fact]
    public void ExperienceStaysInRangeAndPaysEachDayOnce()
    {
        LoadScene();
        _manager.Save!.PlayerXp = 200;
        // The return value is the change really applied, not the one asked for: taking 500 from
        // 200 stops at 0 and gives -200.
        Assert.Equal(-200, _manager.AdjustPlayerXp(-500));
        Assert.Equal(0, _manager.PlayerXp);
        Assert.Equal(0, _manager.AdjustPlayerXp(-5));
        // AddPlayerXp returns levels gained instead of experience: 400 points lift the account
        // from level 1 to 3, hence 2. A negative amount gains nothing.
        Assert.Equal(2, _manager.AddPlayerXp(400));
        Assert.Equal(3, _manager.AccountProgress.Level);
        Assert.Equal(0, _manager.AddPlayerXp(-1));

        Assert.True(_manager.TryGrantAccountXpForDay(25, 100, out int applied));
        Assert.Equal(100, applied);
        // The record remembers the highest day paid, so day 25 pays 100 once and then applies 0.
        // The total on disk is 400 + 100 = 500.
        Assert.False(_manager.TryGrantAccountXpForDay(25, 100, out applied));
        Assert.Equal(0, applied);
        Assert.Equal(25, OnDisk().HighestEndlessXpDayRewarded);
        Assert.Equal(500, OnDisk().PlayerXp);

        _manager.Save.PlayerXp = int.MaxValue - 10;
        // Only 10 points fit below int.MaxValue, so the sum must be capped there instead of
        // wrapping round.
        Assert.Equal(10, _manager.AdjustPlayerXp(int.MaxValue));
    }

    [Fact]
    public void LocationSelectionRules()
    {
        LoadScene();
        using var log = LogCapture.Start();
        Assert.False(_manager.SelectLocation("atlantis"));
        Assert.Contains("Cannot select unknown location 'atlantis'.", log.Warnings);
        // Choosing the location that is already active succeeds without a flush or an event. The
        // locked location-2 is refused just as quietly, so the list stays empty.
        Assert.True(_manager.SelectLocation("location-1"));
        Assert.False(_manager.SelectLocation("location-2"));
        Assert.Empty(_events);

        // Reaches the day that location-2 requires, which unlocks it and makes it count as not yet
        // seen.
        _manager.Save!.HighestDayUnlocked = 5;
        Assert.True(_manager.HasUnseenUnlockedLocation);
        Assert.True(_manager.SelectLocationByIndex(1));
        Assert.Equal(new[] { "flushed", "location" }, _events);
        var disk = OnDisk();
        // The selection also settles the weapon: mask 1 is bit 0 alone, matching the selected
        // weapon id 0.
        Assert.Equal(("location-2", 1, 0), (disk.ActiveLocationId, disk.UnlockedWeaponMask, disk.SelectedWeaponId));
        Assert.Equal(5, _manager.HighestUnlockedCampaignDay);
        Assert.Same(_catalog.locations[1], _manager.ActiveLocation);
        Assert.False(_manager.SelectLocationByIndex(7));

        _manager.AcknowledgeUnlockedLocations();
        // All three locations are unlocked by now, since location-3 asks for no campaign day, so
        // the seen count becomes 3.
        Assert.Equal(3, OnDisk().SeenUnlockedLocationCount);
        Assert.False(_manager.HasUnseenUnlockedLocation);
    }

    [Fact]
    public void TheMapIsPlacedAndItsDefenceTargetMeasured()
    {
        LoadScene();
        var map = _manager.ActiveLocationMapRoot!;
        Assert.Same(_contentRoot, map.Parent);
        Assert.Equal("location-1 - Gameplay Map", map.Name);
        Assert.Equal(new Vector3(100, 0, 0), map.LocalPosition);
        Assert.NotNull(_contentRoot.Find("location-1 - Gameplay Environment"));
        Assert.Equal(42f, _camera.Applied!.fieldOfView);

        Assert.True(_manager.TryGetActiveLocationMapTarget(out var centre, out float radius));
        // Target and mast together span x -15 to 15, y -2 to 20 and z 4 to 21. The centre is (0,
        // 9, 12.5), moved by the map's 100 in x, and the radius is the largest half extent, 15.
        Assert.Equal(new Vector3(100, 9, 12.5f), centre);
        Assert.Equal(15f, radius);
        // Moving the map must move the reported centre too, so a position remembered from the
        // first call would fail here.
        map.LocalPosition = Vector3.Zero;
        Assert.True(_manager.TryGetActiveLocationMapTarget(out centre));
        Assert.Equal(new Vector3(0, 9, 12.5f), centre);

        var target = map.Find("Base/Target")!.GameObject;
        _manager.SetActiveLocationDefenseTargetVisible(false);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void TheOilRigLocationStartsWithItsTargetHidden()
    {
        LoadScene();
        _manager.Save!.HighestDayUnlocked = 5;
        Assert.True(_manager.SelectLocation("location-2"));
        // The selection was committed with the raised day, so the rebuilt scene reads location-2
        // from the file and creates its content.
        LoadScene();
        Assert.Equal("location-2", _manager.Save!.ActiveLocationId);
        Assert.False(_manager.ActiveLocationMapRoot!.Find("Base/Target")!.GameObject.ActiveSelf);
        // The target is inactive at this point and must still measure the same, because its size
        // is needed even while it is hidden.
        Assert.True(_manager.TryGetActiveLocationMapTarget(out _, out float radius));
        Assert.Equal(15f, radius);
    }

    [Fact]
    public void AMissingDefenceTargetFallsBackToTheMapRoot()
    {
        LoadScene();
        Assert.True(_manager.SelectLocation("location-3"));
        // Capture starts just before the reload, since the warning is logged while the new scene
        // sets up its map.
        using var log = LogCapture.Start();
        LoadScene();
        Assert.Contains("Location defense target 'Nope' was not found under 'location-3 - Gameplay Map'. Using the prefab root instead.", log.Warnings);
        Assert.True(_manager.TryGetActiveLocationMapTarget(out var centre, out float radius));
        Assert.True(radius >= 10f);
        // The root's visible renderers are the same target and mast, so the centre matches the
        // normal case without the 100 offset, which only location-1 has.
        Assert.Equal(new Vector3(0, 9, 12.5f), centre);
        // With the root standing in as target, hiding it would remove the whole map, so the call
        // must leave the root active.
        _manager.SetActiveLocationDefenseTargetVisible(false);
        Assert.True(_manager.ActiveLocationMapRoot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void PauseAndQuitFlushAndDestructionLetsGo()
    {
        LoadScene();
        // Set straight on the record, past the wallet, so only the pause can have put 77 on disk.
        // The same holds for 78 and the quit below.
        _manager.Save!.Gold = 77;
        _env.Engine.Runtime.SetPaused(true);
        Assert.Equal(77, OnDisk().Gold);
        _env.Engine.Runtime.SetPaused(false);
        _manager.Save.Gold = 78;
        _env.Engine.Runtime.NotifyQuit();
        Assert.Equal(78, OnDisk().Gold);

        var manager = _manager;
        EngineObject.Destroy(manager.GameObject);
        _env.Engine.Step();
        Assert.Null(GameManager.Instance);
        // Drops the events of the pause and quit flushes, so the empty list at the end speaks only
        // for the time after destruction.
        _events.Clear();
        var before = File.ReadAllBytes(_env.MainPath);
        // The wallet and energy objects still work when called directly, but their changes must no
        // longer reach the file through the destroyed manager.
        _wallet.AddOil(1);
        Assert.True(_energy.TrySpendEnergy(1));
        Assert.Equal(before, File.ReadAllBytes(_env.MainPath));
        Assert.Empty(_events);
    }

    [Fact]
    public void ARefusedCommitRaisesNothingAndAFailedWriteIsRetriedUntilItLands()
    {
        LoadScene();
        var saveless = _manager.Save;
        // Without a record there is nothing to write, so the commit is refused and no event
        // follows. The record is put back for the second half.
        _manager.Save = null;
        Assert.False(_manager.CommitSave());
        Assert.Empty(_events);
        _manager.Save = saveless;

        var blocker = Path.Combine(_env.Folder, "blocker");
        // An ordinary file sits where a parent folder is needed, so the save folder beneath it
        // cannot be created.
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "inner");
        using var log = LogCapture.Start().ExpectError(@"^\[DataFolder\] Cannot create ");
        DataFolder.Override(folder);
        _manager.Save!.Gold = 77;
        // True and the event mean that the commit was accepted, not that it is on disk: the write
        // happens later and is still failing when the wait below times out.
        Assert.True(_manager.CommitSave());
        Assert.Equal(new[] { "flushed" }, _events);
        Assert.False(SaveSession.Shared.WaitUntilWritten(TimeSpan.FromMilliseconds(300)));
        Assert.Contains(log.Warnings, w => w.StartsWith("Save write failed: ", StringComparison.Ordinal));

        // Once the folder can be made the writer's next try puts the commit on disk.
        File.Delete(blocker);
        SaveTestEnvironment.WaitForWrites();
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(Path.Combine(folder, SaveSystem.FileName)), out var written));
        Assert.Equal(77, written!.Gold);
    }

    [Fact]
    public void EachSceneReadsTheRecordAgain()
    {
        LoadScene();
        var first = _manager.Save;
        // Changed but never committed, so the next load must not see it.
        first!.Gold = 5;
        LoadScene();
        Assert.NotSame(first, _manager.Save);
        Assert.Equal(0, _manager.Save!.Gold);
        // The first scene's record is cut off by now. Changing it must not leak into what the
        // current manager commits, so the file keeps 0.
        first.Gold = 6;
        _manager.CommitSave();
        Assert.Equal(0, OnDisk().Gold);
    }

    /// <summary>
    /// Each flag raises its own event, account before location, and no flush is announced.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "account", "location" })]
    [InlineData(false, true, new[] { "location" })]
    [InlineData(false, false, new string[0])]
    public void CloudSaveNoticesRaiseWhatTheyAskFor(bool account, bool location, string[] expected)
    {
        LoadScene();
        _manager.NotifyCloudSaveApplied(account, location);
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void WeaponCardsReadTheLiveRecord()
    {
        LoadScene();
        // The provider must hand out the very record the manager holds, not a copy, or card
        // changes would go unnoticed.
        Assert.Same(_manager.Save, WeaponPowerupModifiers.LoadoutProvider!());
    }

    [Fact]
    public void LocationRulesWithoutARecordReadTheManagersSave()
    {
        LoadScene();
        // The cast picks the overload, since a bare null would fit both the record and the string
        // version. Both must fall back to the manager's save.
        Assert.Same(_catalog.locations[0], LocationCatalog.Active((SaveData?)null));
        Assert.True(_manager.SelectLocation("location-3"));
        Assert.Same(_catalog.locations[2], LocationCatalog.Active((SaveData?)null));
        Assert.Same(_catalog.locations[2], LocationCatalog.Active((string?)null));
        Assert.Same(_catalog.locations[2], _manager.ActiveLocation);
    }

    [Fact]
    public void AChestGrantedThroughTheManagerLandsInItsRecordAndWallet()
    {
        LoadScene();
        var card = new PowerupCardData { Name = "c", id = "c" };
        var result = new ChestOpenResult(new ChestData()) { OilAmount = 40 };
        // The same card twice counts as two copies, and the 40 oil goes on top of the starting 250
        // to give 290 on disk.
        result.PowerupCards.AddRange([card, card]);
        Assert.True(ChestRewardGrantService.Grant(result, _manager));
        Assert.Equal(2, _manager.Save!.GetPowerupCardCount("c"));
        Assert.Equal(290, OnDisk().Oil);
        // Without a manager there is no record to grant to, so the call returns false instead of
        // throwing.
        Assert.False(ChestRewardGrantService.Grant(result, (GameManager?)null));
    }

    [Fact]
    public void AnalyticsStartOnceBeforeTheFirstFrame()
    {
        var client = new RecordingAnalyticsClient();
        PlatformServices.Analytics = client;
        try
        {
            LoadScene();
            Assert.Equal(1, client.StartCalls);
            Assert.True(GameTelemetry.Ready);
            // A second scene brings a new manager, but the analytics client must not be started
            // again.
            LoadScene();
            Assert.Equal(1, client.StartCalls);
        }
        finally
        {
            // The client is shared through a static, so it is reset even when an assertion fails;
            // otherwise it would stay in place for later tests.
            PlatformServices.Reset();
        }
    }

    [Fact]
    public void TheSoundServiceFollowsTheManagersVolumes()
    {
        // Created before the scene so that the audio service already exists when the manager
        // appears. Random radio glitches are turned off to keep stray sounds out of the test.
        using var audio = Brinehold.Game.Tests.Audio.GameAudioHarness.CreateOn(_env.Engine, a => a.playRandomRadioGlitchInGameplay = false);
        LoadScene();
        Assert.Same(_manager, GameAudio.SettingsSource?.Invoke());
        GameAudio.Play(GameAudioKey.MenuMusic);
        _env.Engine.StepSeconds(1f);
        _manager.SetMusicVolume(0.25f);
        Assert.Equal(0.25f, audio.Music.Volume, 5);

        // The next scene's manager reads the stored volume and is followed in its turn.
        LoadScene();
        Assert.Equal(0.25f, audio.Music.Volume, 5);
        _manager.SetMusicVolume(0.6f);
        Assert.Equal(0.6f, audio.Music.Volume, 5);
        _manager.SetSoundVolume(0.3f);
        // The ambient bus takes the sound volume, 0.3, and not the music volume of 0.6 set just
        // before.
        Assert.Equal(0.3f, GameAudio.GetUserBusVolume(GameAudioBus.Ambient));
    }
}
