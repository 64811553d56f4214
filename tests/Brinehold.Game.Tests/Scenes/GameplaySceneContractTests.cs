/*
 * Loads the assembled battle scene through GameplayFixture and checks the wiring the battle
 * depends on: single managers, objects found by name, references between components, and heights
 * relative to the sea. The first test runs once per location and walks a single loaded scene from
 * game state to ships. It compares what f.Parts holds with what static accessors, fields and
 * searches return, so the different ways to reach an object must agree. The second test loads the
 * scene twice in one engine and checks that services are not doubled and that the audio instance
 * carries over.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.Scenes;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.Scenes;

public sealed class GameplaySceneContractTests
{
    /// <summary>
    /// Each id becomes a test case of its own. It serves both as the fixture's location and as the
    /// prefix of the placed objects' names, so it must match the location catalogue's spelling
    /// exactly.
    /// </summary>
    public static TheoryData<string> Locations() => new() { "location-1", "location-2", "open-ocean-rig" };

    [Theory]
    [MemberData(nameof(Locations))]
    public void EveryReferenceTheBattleLooksUpResolvesAndTheDayStartsWithoutAWarning(string locationId)
    {
        // Capture starts before the fixture is built, so messages from set-up and loading count as
        // well. Being declared first, it is also disposed last, after the fixture.
        using var log = LogCapture.Start();
        using var f = new GameplayFixture(locationId);
        f.Load();
        // Three seconds in steps of 0.05 s, about 60 frames, so the checks see a battle under way
        // and a warning from an early update fails the test too.
        f.Engine.StepSeconds(3f, 0.05f);

        // The log is checked before the references, so a lookup that failed with a message shows
        // that message instead of a bare null further down.
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        var parts = f.Parts;

        // Game state: one manager, the save's location placed under the content root, its target found.
        Assert.Single(EngineObject.FindObjectsByType<GameManager>(true));
        var manager = GameManager.Instance!;
        Assert.Equal(locationId, manager.Save!.ActiveLocationId);
        var placed = manager.locationContentRoot!;
        // The placed objects are found by names built from the id, for example "location-1 -
        // Gameplay Map". Renaming them where they are placed breaks this lookup.
        Assert.NotNull(placed.Find(locationId + " - Gameplay Map"));
        Assert.NotNull(placed.Find(locationId + " - Gameplay Environment"));
        Assert.True(manager.TryGetActiveLocationMapTarget(out var target));
        // The shore, the sea sheet and the ships all stand at the one sea height: nothing is lifted twice.
        Assert.All(manager.ActiveLocationMapRoot!.Children, c => Assert.Equal(GameplayScene.SeaLevel, c.Position.Y, 3));
        Assert.Equal(GameplayScene.SeaLevel, parts.Water.Transform.Position.Y, 3);
        var boundary = Assert.Single(EngineObject.FindObjectsByType<MapBoundaryGridMesh>(true));
        // The boundary grid is the exception to the single height: it may lie up to one unit above
        // the sea, but not below it.
        Assert.InRange(boundary.Transform.Position.Y - GameplayScene.SeaLevel, 0f, 1f);
        // The integer 1 is a number of decimal places, so both heights must round to the same
        // tenth. Flying ships are left out because they have no reason to be at sea level.
        Assert.All(Ship.ActiveShips.Where(s => !s.IsFlying), s => Assert.Equal(GameplayScene.SeaLevel, s.Transform.Position.Y, 1));
        // The target need not sit exactly on the water: a defended point from one unit below the
        // sea to twelve above it is accepted.
        Assert.InRange(target.Y, GameplayScene.SeaLevel - 1f, GameplayScene.SeaLevel + 12f);
        Assert.Same(parts.Rig, manager.gameplayCamera);
        Assert.True(manager.mainWater!.ActiveInHierarchy);

        // The day: running on the saved day, with its spawner, origins, HUD and bullet pool.
        var day = DayManager.Active!;
        Assert.Same(parts.Day, day);
        Assert.True(day.DayRunning);
        Assert.Equal(1, day.CurrentDay!.DayNumber);
        Assert.Same(parts.Spawner, day.shipSpawner);
        Assert.NotNull(day.waveOrigin);
        Assert.NotNull(day.oppositeWaveOrigin);
        Assert.Same(parts.Hud.Hud, day.hud);
        Assert.Contains(day.Transform.Children, c => c.Name.EndsWith(" (Enemy Pool)", StringComparison.Ordinal));
        Assert.Single(EngineObject.FindObjectsByType<ShipSpawner>(true));
        Assert.NotNull(parts.Spawner.shipPrefab);
        // Templates are looked up by the ship's name, so a ship in the content without a template
        // of the same name fails here, with that name as the message.
        Assert.All(f.Content.Ships, t => Assert.True(parts.Spawner.templates!.TryGet(t.Name, out _), t.Name));

        // The camera: the rig, the drone look and the vignette on the one main camera; one global volume.
        var cam = Camera.Main!;
        Assert.Same(parts.Camera, cam);
        Assert.Same(GameplayCameraController.Active, cam.GameObject.GetComponent<GameplayCameraController>());
        Assert.NotNull(cam.GameObject.GetComponent<DroneCameraEffect>());
        var vignette = Assert.Single(EngineObject.FindObjectsByType<AimVignetteController>(true));
        Assert.Same(cam.GameObject, vignette.GameObject);
        // The season controller's overlay volume is left out by name; with it gone, exactly one
        // volume may remain. Another volume added to the scene under any other name fails this
        // check.
        var volume = Assert.Single(EngineObject.FindObjectsByType<Volume>(true), v => v.Name != SeasonAtmosphereController.OverlayVolumeName);
        Assert.Equal("Global Volume", volume.Name);
        // The vignette must hold this very volume, not the overlay that was filtered out above.
        Assert.Same(volume, vignette.volume);

        // The sea: one atmosphere, the water it tints, the boundary grid with its two materials.
        Assert.Same(parts.Atmosphere, SeasonAtmosphereController.Active);
        Assert.Single(EngineObject.FindObjectsByType<SeasonAtmosphereController>(true));
        Assert.Contains(parts.Water, WaterSurface.Instances);
        var grid = Assert.Single(EngineObject.FindObjectsByType<MapBoundaryGridMesh>(true));
        Assert.NotNull(grid.GameObject.GetComponent<MeshFilter>());
        Assert.Equal(2, grid.GameObject.GetComponent<MeshRenderer>()!.SharedMaterials.Length);

        // The weapons: the whole rig on the manager's object, nothing added anywhere else.
        var weapons = parts.Weapons;
        var go = weapons.GameObject;
        Assert.Single(EngineObject.FindObjectsByType<WeaponManager>(true));
        // These checks compare identity, not type: a field that points to the right kind of
        // component on some other object still fails.
        Assert.Same(go.GetComponent<AimController>(), weapons.missileAim);
        Assert.Same(go.GetComponent<MissileLauncher>(), weapons.missileLauncher);
        Assert.Same(go.GetComponent<SingleDroneLauncher>(), weapons.singleDroneLauncher);
        Assert.Same(go.GetComponent<GunAimController>(), weapons.gunAim);
        Assert.Same(go.GetComponent<GunLauncher>(), weapons.gunLauncher);
        Assert.Same(go.GetComponent<WeaponResources>(), weapons.weaponResources);
        Assert.Same(go.GetComponent<DroneStrikeController>(), weapons.droneStrike);
        Assert.Same(parts.Rig, weapons.cameraRig);
        Assert.Same(parts.Camera, weapons.gunLauncher!.fireCamera);
        Assert.Same(parts.Hud.WeaponBar, weapons.weaponUi);
        Assert.Equal(AimController.ReticleName, weapons.missileAim!.accuracyRing?.Name);
        Assert.NotNull(weapons.missileLauncher!.missilePrefab);
        Assert.NotNull(weapons.missileLauncher.missile2Prefab);
        Assert.NotNull(weapons.singleDroneLauncher!.dronePrefab);
        Assert.Same(parts.Hud.ShootButton, weapons.gunAim!.shootButton);
        Assert.NotNull(weapons.gunAim.shootButton!.GameObject.GetComponent<ShootButtonHoldInput>());
        var strike = weapons.droneStrike!;
        // The drone strike is given the whole canvas object as its UI root, while the camera rig
        // checked below is given only the "GameplayRoot" child. The two fields share a name but
        // not a value.
        Assert.Same(parts.Hud.Canvas.GameObject, strike.gameplayUiRoot);
        Assert.NotNull(strike.flightSpawnAnchor);
        Assert.NotNull(strike.altitudeText);
        Assert.NotNull(strike.batteryLevelText);
        Assert.NotNull(go.GetComponent<DroneVolumeController>());

        // The HUD: the first root screen canvas holds the HUD, the weapon bar and "GameplayRoot";
        // the HUD's references are set, so its lookups by name never run ("Health" and "BackToMenu"
        // are reused by the ship bars and the pause panel); the reticle is found by name.
        var firstCanvas = EngineObject.FindObjectsByType<Canvas>(false)
            .Where(c => c.Transform.Parent is null && c.RenderMode != CanvasRenderMode.WorldSpace)
            .First();
        // The search takes the first parentless canvas that is not in world space, so another such
        // canvas placed ahead of the HUD's in the search order fails here.
        Assert.Same(parts.Hud.Canvas, firstCanvas);
        Assert.NotNull(firstCanvas.GetComponentInChildren<DayHud>(true));
        Assert.NotNull(firstCanvas.GetComponentInChildren<WeaponSelectUI>(true));
        Assert.NotNull(firstCanvas.Transform.Find("GameplayRoot"));
        Assert.Same(parts.Rig.gameplayUiRoot, firstCanvas.Transform.Find("GameplayRoot"));
        var names = EngineObject.FindObjectsByType<Transform>(true).Select(t => t.Name).ToList();
        // The names are counted over all transforms found, because a lookup by name cannot tell
        // two objects of the same name apart. Zero fails as well as two.
        Assert.All(new[] { "GameplayRoot", "Water Reticle" }, n => Assert.True(names.Count(x => x == n) == 1, $"'{n}' is not exactly one object"));
        var hud = parts.Hud.Hud;
        // Panels, buttons and texts differ in type, so they are gathered as plain objects; a
        // failure reports the index of each null entry in this list.
        Assert.All(new object?[]
        {
            hud.pausePanel, hud.endPanel, hud.reviveRoot, hud.backToMenuRoot, hud.winButtonsRoot, hud.pauseButton, hud.resumeButton,
            hud.reviveButton, hud.backToMenuButton, hud.winNextButton, hud.healthFill, hud.remainingShipsText,
        }, Assert.NotNull);
        Assert.True(firstCanvas.GetComponent<UiButtonClickAudio>()!.RegisteredCount > 0);
        Assert.True(ToastSystem.HasInstance);
        Assert.Same(firstCanvas, ToastSystem.Instance!.GetComponentInParent<Canvas>());
        Assert.Single(EngineObject.FindObjectsByType<EventSystem>(true));

        // Ships: each afloat one carries its status bar and sits on the sea.
        Assert.NotEmpty(day.DayShips);
        // An empty list would pass this loop unnoticed, which is why the ships are first required
        // to exist.
        foreach (var ship in day.DayShips)
        {
            // Flying ships need the status bar too; only the height check below skips them.
            Assert.NotNull(ship.GetComponentInChildren<ShipWorldStatusHud>(true));
            // Here 1f is a tolerance, not a number of decimals: a ship 0.4 off the sea level
            // passes this check but would fail the rounded one above.
            if (!ship.IsFlying) Assert.Equal(GameplayScene.SeaLevel, ship.Transform.Position.Y, 1f);
        }
    }

    /// <summary>
    /// Guards reloading: the second load must replace the scene's managers rather than add to them,
    /// while the audio instance must be the same object before and after.
    /// </summary>
    [Fact]
    public void LoadingTheSceneAgainLeavesOneOfEachServiceAndTheSoundBankAlive()
    {
        using var log = LogCapture.Start();
        using var f = new GameplayFixture();
        f.Load();
        var audio = Brinehold.Audio.GameAudio.Instance;
        f.Load();
        f.Engine.StepSeconds(1f, 0.05f);

        Assert.Same(audio, Brinehold.Audio.GameAudio.Instance);
        // The searches are asked to include inactive objects, so a manager left over from the
        // first load counts as a second one even if it was only switched off.
        Assert.Single(EngineObject.FindObjectsByType<GameManager>(true));
        Assert.Single(EngineObject.FindObjectsByType<DayManager>(true));
        Assert.Single(EngineObject.FindObjectsByType<WeaponManager>(true));
        Assert.Single(EngineObject.FindObjectsByType<SeasonAtmosphereController>(true));
        // The static accessor must lead to a day that is running after the reload, not to one that
        // ended with the first scene.
        Assert.True(DayManager.Active!.DayRunning);
        Assert.Empty(log.Errors);
    }
}
