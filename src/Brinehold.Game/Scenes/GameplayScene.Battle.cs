using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Scenes;

public static partial class GameplayScene
{
    public const string PrimaryMissileId = "missile-mk1";
    public const string SecondaryMissileId = "missile-mk2";

    // The weapons object carries the manager and every piece of its rig, so the manager finds
    // them on its own object and adds none of its own; the HUD it binds to already exists.
    private static WeaponManager BuildWeapons(GameContent? content, GameplaySceneTemplates templates, Camera camera,
        GameplayCameraController rig, AimVignetteController vignette, DayHudBuilder.Result hud, out GameObject go)
    {
        go = new GameObject(WeaponsName);
        go.SetActive(false);
        var effects = WeaponModels.CreateEffects();

        var launcher = go.AddComponent<MissileLauncher>();
        launcher.missilePrefab = WeaponModels.CreateMissileTemplate(heavy: false, effects);
        launcher.missile2Prefab = WeaponModels.CreateMissileTemplate(heavy: true, effects);
        launcher.missileData = content?.Find<MissileData>(PrimaryMissileId) ?? content?.Missiles.FirstOrDefault();
        launcher.missile2Data = content?.Find<MissileData>(SecondaryMissileId) ?? launcher.missileData;
        launcher.trajectoryCamera = camera;

        // The aim controller finds the reticle only while it is active, so it is made before it.
        WeaponModels.CreateWaterReticle(go.Transform);
        var aim = go.AddComponent<AimController>();
        aim.worldCamera = camera;
        aim.launcherBehaviour = launcher;

        var drones = go.AddComponent<SingleDroneLauncher>();
        drones.dronePrefab = AttackDroneTemplates.BuildDrone();
        drones.droneData = content?.SingleDrones.FirstOrDefault();
        drones.launchCamera = camera;

        var gun = go.AddComponent<GunLauncher>();
        // The weapon manager wakes before the camera does and so finds no main camera to hand on.
        gun.fireCamera = camera;
        gun.projectileTemplates = templates;
        gun.muzzle = GunTemplates.BuildMuzzle(camera.Transform, GunMuzzleOffset).Transform;
        var gunAim = go.AddComponent<GunAimController>();
        gunAim.cameraRig = rig;
        gunAim.gunLauncher = gun;
        gunAim.crosshair = hud.Crosshair;
        gunAim.scopeHud = hud.Scope;
        gunAim.shootButton = hud.ShootButton;

        go.AddComponent<WeaponResources>();

        var strike = go.AddComponent<DroneStrikeController>();
        strike.data = content?.DroneStrikes.FirstOrDefault();
        strike.strikeCamera = camera;
        strike.impactFxPrefab = effects.Explosion;
        strike.waterSplashFxPrefab = effects.WaterSplash;
        strike.hypersonicMissilePrefab = WeaponModels.CreateHypersonicMissileTemplate();
        strike.hypersonicExplosionFxPrefab = effects.Explosion;
        strike.freezeImpactFxPrefab = effects.Freeze;
        strike.cinematicContentRoot = DroneStrikeContent.CreateCinematic(null);
        // The flight HUD is a canvas of its own, made after the battle HUD's so that one stays the first.
        strike.droneControlUi = DroneStrikeContent.CreateFlightHud();
        strike.gameplayUiRoot = hud.Canvas.GameObject;
        strike.gameplayCameraRig = rig;
        strike.aimVignette = vignette;
        strike.missileAim = aim;
        strike.gunAim = gunAim;

        var manager = go.AddComponent<WeaponManager>();
        manager.buildFallbackHudIfNeeded = false;
        manager.missileAim = aim;
        manager.missileLauncher = launcher;
        manager.singleDroneLauncher = drones;
        manager.singleDroneData = drones.droneData;
        manager.gunAim = gunAim;
        manager.gunLauncher = gun;
        manager.gunData = content?.Guns.FirstOrDefault();
        manager.gunHitFxPrefab = GunTemplates.BuildBulletImpact();
        manager.cameraRig = rig;
        manager.aimVignette = vignette;
        manager.weaponUi = hud.WeaponBar;
        manager.weaponResources = go.GetComponent<WeaponResources>();
        manager.droneData = strike.data;
        manager.droneStrike = strike;
        manager.weaponUpgrades = content?.UpgradeTables.ToArray();
        strike.weaponManager = manager;
        return manager;
    }

    private static (ShipSpawner Spawner, GameObject Object, ShipTemplateFactory Factory) BuildSpawner(GameContent? content, DayHud hud, Camera camera)
    {
        var factory = new ShipTemplateFactory();
        var types = content?.Ships ?? [];
        var library = factory.BuildLibrary(types);
        // Each template carries its status bar at the height the factory marked. It hangs under the
        // unscaled effects node, so the hull's non-uniform size does not stretch the panel.
        foreach (var key in library.Keys.ToArray())
        {
            if (!library.TryGet(key, out var template)) continue;
            var root = template.Transform;
            var anchor = root.Find("StatusBarAnchor");
            var parent = root.Find("Effects") ?? root;
            float height = anchor is null ? 7f : anchor.LocalPosition.Y * root.LocalScale.Y;
            ShipStatusHudBuilder.Build(parent, height, camera);
        }

        var go = new GameObject(SpawnerName);
        go.SetActive(false);
        go.Transform.Position = WaveOriginPosition;
        var spawner = go.AddComponent<ShipSpawner>();
        spawner.templates = library;
        spawner.defaultShipData = types.FirstOrDefault();
        if (spawner.defaultShipData is not null && library.TryGet(spawner.defaultShipData.Name, out var first)) spawner.shipPrefab = first;
        spawner.hullMaterial = factory.HullMaterial;
        spawner.hostileMaterialTemplate = factory.HostileMaterialTemplate;
        spawner.playableZoneEnterX = PlayableZoneEnterX;
        spawner.playableZoneExitX = PlayableZoneExitX;
        spawner.dayHud = hud;
        return (spawner, go, factory);
    }

    private static DayManager BuildDay(GameContent? content, ShipSpawner spawner, DayHud hud, ShipTemplateFactory factory,
        SeasonAtmosphereController atmosphere, out GameObject go)
    {
        go = new GameObject(DayManagerName);
        go.SetActive(false);
        var origin = new GameObject(WaveOriginName).Transform;
        origin.Position = WaveOriginPosition;
        var opposite = new GameObject(OppositeWaveOriginName).Transform;
        opposite.Position = new(-WaveOriginPosition.X, WaveOriginPosition.Y, WaveOriginPosition.Z);
        spawner.spawnPoint = origin;

        var day = go.AddComponent<DayManager>();
        // The campaign's seasons: a location with seasons of its own uses those instead, and the
        // open-ocean location, which has none, draws its generated days from these.
        var catalog = content?.LocationCatalog;
        day.seasonSequence = catalog?.Get(catalog.GetDefaultId())?.Seasons ?? content?.Seasons.ToArray();
        day.waveOrigin = origin;
        day.oppositeWaveOrigin = opposite;
        day.shipSpawner = spawner;
        day.hud = hud;
        day.fallbackAtmosphere = atmosphere.defaultProfile;
        day.rewardChestCatalog = content?.Chests.ToArray() ?? [];
        day.enemyBulletPrefab = factory.CreateEnemyBulletTemplate();
        return day;
    }
}
