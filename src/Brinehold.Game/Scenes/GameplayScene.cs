using Brinehold.Audio;
using Brinehold.Gameplay;
using Brinehold.UI;
using Brinehold.UI.Tutorial;

namespace Brinehold.Scenes;

/// <summary>
/// Builds the "Gameplay" scene: the game manager with its save, the sound service, the battle
/// camera rig, the sun, the sea with its boundary grid and rain, the atmosphere, the location's
/// scenery (placed by the game manager from the save's active location), the HUD canvas with its
/// panels and toasts, the weapons object with its whole rig, the ship spawner over the ship
/// templates, and the day controller with its wave origins and bullet template. It wires the
/// pieces the way their components look each other up and holds no game rule: the day comes from
/// the save when the day controller starts.
/// </summary>
public static partial class GameplayScene
{
    public const string SceneName = "Gameplay";
    public const string GameManagerName = "GameManager";
    public const string CameraName = "Main Camera";
    public const string WeaponsName = "Weapons";
    public const string DayManagerName = "DayManager";
    public const string SpawnerName = "ShipSpawner";
    public const string WaveOriginName = "Wave Origin";
    public const string OppositeWaveOriginName = "Opposite Wave Origin";
    public const string SeaName = "Sea";
    public const string LocationContentName = "Location Content";
    public const string GlobalVolumeName = "Global Volume";
    public const string AtmosphereName = "Season Atmosphere";

    /// <summary>Height of the sea in the battle's world: every ship, missile and drone type flies and floats over it.</summary>
    public const float SeaLevel = 15f;

    /// <summary>
    /// Where the lanes of right-to-left traffic begin: off the right edge of the default view at the
    /// battlefield's depth, so the ships race in unseen; the opposite origin mirrors it.
    /// </summary>
    public static readonly Vector3 WaveOriginPosition = new(150f, SeaLevel, 52f);

    /// <summary>The playable zone spans what the default view shows at the battlefield's depth, with a margin.</summary>
    public const float PlayableZoneEnterX = 72f;
    public const float PlayableZoneExitX = -72f;

    /// <summary>The default view before the location's camera settings are applied.</summary>
    public static readonly Vector3 DefaultCameraPosition = new(0f, 46f, -72f);
    public static readonly Vector3 DefaultCameraEuler = new(15f, 0f, 0f);

    private static readonly Vector3 GunMuzzleOffset = new(0.9f, -0.6f, 0.4f);

    /// <summary>Registers the scene with the running engine once per launch.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void RegisterWithEngine() => EngineRuntime.Current?.Scenes.Register(SceneName, Build);

    /// <summary>What <see cref="Build"/> made, for the scene's tests and the host's tools.</summary>
    public static Parts? Last { get; private set; }

    public static void Build()
    {
        var content = ContentLoader.LoadDefault();
        if (content is null) Log.Warning("[Gameplay] The authored content was not found; the battle has no ships or days.");
        var templates = new GameplaySceneTemplates();

        // Everything is created switched off and switched on at the end, so each component wakes
        // with its references set, in execution order.
        var manager = BuildGameManager(content, templates, out var managerObject);
        EnsureAudio();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var (camera, rig, vignette) = BuildCamera();
        var sun = BuildSun();
        var (water, rain) = BuildSea();
        var volume = BuildGlobalVolume();
        vignette.volume = volume;
        manager.gameplayCamera = rig;
        manager.mainWater = water.GameObject;

        var hud = DayHudBuilder.Build();
        ToastBannerBuilder.Build(hud.Canvas.Transform);
        hud.Canvas.GameObject.AddComponent<UiButtonClickAudio>();
        rig.gameplayUiRoot = hud.Canvas.Transform.Find("GameplayRoot") as RectTransform;

        var weapons = BuildWeapons(content, templates, camera, rig, vignette, hud, out var weaponsObject);
        var atmosphere = BuildAtmosphere(content, sun, rain, out var atmosphereObject);
        var (spawner, spawnerObject, shipFactory) = BuildSpawner(content, hud.Hud, camera);
        var day = BuildDay(content, spawner, hud.Hud, shipFactory, atmosphere, out var dayObject);
        var tutorial = TutorialOverlayBuilder.Build(TutorialContent.GameplayList, [hud.Canvas.Transform], playOnStart: false);
        // The battle's lessons start with the scene: a lesson a restart interrupted comes back, the
        // others wait for the day's signals.
        var trigger = tutorial.GameObject.AddComponent<TutorialTrigger>();
        trigger.manager = tutorial;
        trigger.triggerOnEnable = true;

        managerObject.SetActive(true);
        atmosphereObject.SetActive(true);
        weaponsObject.SetActive(true);
        spawnerObject.SetActive(true);
        dayObject.SetActive(true);
        tutorial.GameObject.SetActive(true);

        Last = new Parts(manager, camera, rig, water, atmosphere, hud, weapons, spawner, day);
    }

    /// <summary>Drops the last build's references (tests load the scene many times).</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics() => Last = null;

    private static GameManager BuildGameManager(GameContent? content, GameplaySceneTemplates templates, out GameObject managerObject)
    {
        managerObject = new GameObject(GameManagerName);
        managerObject.SetActive(false);
        managerObject.AddComponent<Wallet>();
        managerObject.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
        var manager = managerObject.AddComponent<GameManager>();
        manager.locationCatalog = content?.LocationCatalog;
        manager.sceneryTemplates = templates;
        // Each scenery template already stands its map root at the sea's height, so the content
        // root stays at the origin: lifting it too would raise the shore and the target over the ships.
        var contentRoot = new GameObject(LocationContentName).Transform;
        manager.locationContentRoot = contentRoot;
        return manager;
    }

    private static void EnsureAudio()
    {
        // The sound service outlives scenes: a battle entered from the menu keeps the menu's bank.
        if (EngineObject.IsAlive(GameAudio.Instance)) return;
        var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        audio.library = SynthesizedAudioLibrary.Create();
    }

    private static (Camera Camera, GameplayCameraController Rig, AimVignetteController Vignette) BuildCamera()
    {
        var go = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        go.Transform.Position = DefaultCameraPosition;
        go.Transform.EulerAngles = DefaultCameraEuler;
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1200f;
        var rig = go.AddComponent<GameplayCameraController>();
        rig.targetCamera = camera;
        go.AddComponent<DroneCameraEffect>();
        var vignette = go.AddComponent<AimVignetteController>();
        return (camera, rig, vignette);
    }

    private static Light BuildSun()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        return sun;
    }

    private static (WaterSurface Water, ParticleSystem Rain) BuildSea()
    {
        var sea = new GameObject(SeaName).Transform;
        sea.Position = new Vector3(0f, SeaLevel, 0f);
        var water = SeaSceneParts.CreateWater(new AtmosphereAssetLibrary(), sea);
        SeaSceneParts.CreateBoundaryGrid(sea);
        var rain = SeaSceneParts.CreateRain();
        return (water, rain);
    }

    // One global volume under this name, far from anything named "drone": the atmosphere, the
    // vignette, the drone look and the settings panel then all find the same one.
    private static Volume BuildGlobalVolume()
    {
        var profile = new VolumeProfile { Name = "Battle Look" };
        var volume = new GameObject(GlobalVolumeName).AddComponent<Volume>();
        volume.IsGlobal = true;
        volume.SharedProfile = profile;
        return volume;
    }

    private static SeasonAtmosphereController BuildAtmosphere(GameContent? content, Light sun, ParticleSystem rain, out GameObject go)
    {
        go = new GameObject(AtmosphereName);
        go.SetActive(false);
        var controller = go.AddComponent<SeasonAtmosphereController>();
        controller.assets = new AtmosphereAssetLibrary();
        controller.directionalLight = sun;
        controller.rainParticles = [rain];
        // The day applies its own profile when it starts; this one covers the first frames.
        controller.defaultProfile = FindDefaultAtmosphere(content);
        controller.applyDefaultProfileOnStart = controller.defaultProfile is not null;
        return controller;
    }

    private static SeasonAtmosphereProfile? FindDefaultAtmosphere(GameContent? content)
    {
        if (content is null) return null;
        return content.Find<SeasonAtmosphereProfile>(DefaultAtmosphereId) ?? content.Atmospheres.FirstOrDefault();
    }

    /// <summary>The profile shown before a day applies its own and used by days that name none.</summary>
    public const string DefaultAtmosphereId = "atmo-calm-coast";

    /// <summary>The references the Gameplay scene's tests and tools look at.</summary>
    public sealed record Parts(
        GameManager Manager, Camera Camera, GameplayCameraController Rig, WaterSurface Water, SeasonAtmosphereController Atmosphere,
        DayHudBuilder.Result Hud, WeaponManager Weapons, ShipSpawner Spawner, DayManager Day);
}
