/*
 * Builds one shared stage of sky, sea, three ships, colour grading and a camera rig, then adds
 * either the gun or the drone launcher to it. A WeaponTestPilot receives the first ship as its
 * target, the camera as its view, and whichever weapon controller the chosen branch created.
 * Loaded content supplies the weapon data and camera settings, with fallbacks so that the scene
 * still builds without it.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Two scenes to look at the weapons of this branch: "GunTestScene" (the gun view with its
/// vignette, tracers, muzzle flash and impacts on a sailing ship, driven by scripted mouse input)
/// and "DroneTestScene" (the attack drone launched at the ship, cruising over the water). The sea
/// sits at the weapons' water height and the camera takes the first location's camera settings.
/// </summary>
public static class GunTestScene
{
    public const string Name = "GunTestScene";
    public const string DroneName = "DroneTestScene";
    private const float WaterY = 15f;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, () => Build(gun: true));
        scenes.Register(DroneName, () => Build(gun: false));
    }

    /// <summary>
    /// Answers the launcher's template lookup with the one tracer built for this scene. Any key
    /// other than TracerBulletKey gives null, so gun data naming another projectile finds no
    /// template here.
    /// </summary>
    private sealed class Templates(GameObject tracer) : ISceneryTemplateSource
    {
        public GameObject? FindTemplate(string key) => key == GunTemplates.TracerBulletKey ? tracer : null;
    }

    public static void Build(bool gun)
    {
        var content = ContentLoader.LoadDefault();
        var location = content?.LocationCatalog?.Get("location-1");
        // The first gun in the content is used; with no content or an empty list, the fallback
        // names the tracer key, the only one Templates resolves.
        var gunData = content?.Guns.FirstOrDefault() ?? new GunData { ProjectilePrefab = GunTemplates.TracerBulletKey };
        var droneData = content?.SingleDrones.FirstOrDefault() ?? new SingleDroneData();

        SceneStage.Sky(top: new Color(0.2f, 0.4f, 0.7f), horizon: new Color(0.72f, 0.8f, 0.86f), bottom: new Color(0.2f, 0.3f, 0.38f),
            fogDensity: 0.0035f, fogColor: new Color(0.68f, 0.76f, 0.82f));
        SceneStage.Sun(new Vector3(40f, 30f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        SceneStage.Sea(new Vector3(0f, WaterY, 100f), 1400f, 40, new Color(0.1f, 0.3f, 0.42f));

        // Only this ship is handed to the pilot as its target; the other two just fill the view.
        var target = AddShip("Frigate", new Vector3(26f, WaterY, 46f), 5f);
        AddShip("Patrol Boat", new Vector3(-30f, WaterY, 78f), 8f);
        AddShip("Cargo", new Vector3(70f, WaterY, 120f), 4f);

        var profile = new VolumeProfile { Name = "Battle Look" };
        profile.Add<Vignette>(overrides: true).intensity.Override(0.18f);
        var colour = profile.Add<ColorAdjustments>(overrides: true);
        colour.contrast.Override(6f);
        colour.saturation.Override(4f);
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        volume.SharedProfile = profile;

        var cam = SceneStage.MainCamera(new Vector3(0f, 46f, -72f), Rotation.Euler(15f, 0f, 0f), farClip: 1200f);
        var camGo = cam.GameObject;
        var rig = camGo.AddComponent<GameplayCameraController>();
        // Passes null when the content or "location-1" is missing, so ApplyLocationSettings has to
        // accept null.
        rig.ApplyLocationSettings(location?.CameraSettings);
        var vignette = camGo.AddComponent<AimVignetteController>();
        vignette.volume = volume;

        var weapons = new GameObject("Weapons");
        var pilot = weapons.AddComponent<WeaponTestPilot>();
        pilot.Target = target;
        pilot.View = cam;

        // Each branch sets just one of the pilot's weapon fields, Aim or DroneLauncher, and leaves
        // the other untouched.
        if (gun)
        {
            var launcher = weapons.AddComponent<GunLauncher>();
            // Templates and muzzle are assigned before SetData hands over the gun, and the aim
            // controller is then configured with a launcher that already has its data.
            launcher.projectileTemplates = new Templates(GunTemplates.BuildTracerBullet().GameObject);
            launcher.muzzle = GunTemplates.BuildMuzzle(camGo.Transform, new Vector3(0.9f, -0.6f, 0.4f)).Transform;
            launcher.SetData(gunData, cam, GunTemplates.BuildBulletImpact());
            var aim = weapons.AddComponent<GunAimController>();
            aim.ConfigureIfMissing(rig, launcher);
            aim.Enabled = true;
            // The camera rig and the vignette each keep their own gun mode, so both are switched;
            // the drone scene switches neither.
            rig.SetGunMode(true);
            vignette.SetGunMode(true);
            pilot.Aim = aim;
        }
        else
        {
            var dronesGo = new GameObject("Drone Launcher");
            // Held inactive so the launcher does not start before its prefab, data and camera are
            // assigned.
            dronesGo.SetActive(false);
            var drones = dronesGo.AddComponent<SingleDroneLauncher>();
            drones.dronePrefab = AttackDroneTemplates.BuildDrone();
            drones.droneData = droneData;
            drones.launchCamera = cam;
            dronesGo.SetActive(true);
            pilot.DroneLauncher = drones;
        }
    }

    /// <summary>
    /// Builds a ship from one vertex-coloured mesh, gives it a collider and a straight,
    /// constant-speed course, and returns its transform for use as a target. The position's y
    /// should be the water height, since the mesh is modelled around a waterline at local y = 0.
    /// </summary>
    private static Transform AddShip(string name, Vector3 position, float speed)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var hull = new Vector2[] { new(-3f, -11f), new(3f, -11f), new(3.4f, 4f), new(0f, 12f), new(-3.4f, 4f) };
        var grey = new Color(0.38f, 0.41f, 0.45f);
        // The parts stack by height: the 3-high hull shifted by -1.2 spans -1.2 to 1.8, the first
        // box sits on that deck from 1.8 to 5, and the second from 5 to 7, where the thin mast
        // begins. Changing the hull's height or offset means moving the parts above it.
        var mesh = new MeshBuilder()
            .AddExtrusion(hull, 3f, grey, Matrix4x4.CreateTranslation(0f, -1.2f, 0f))
            .AddBox(new Vector3(0f, 3.4f, -2.5f), new Vector3(4.4f, 3.2f, 6f), new Color(0.78f, 0.8f, 0.82f))
            .AddBox(new Vector3(0f, 6f, -3.2f), new Vector3(3f, 2f, 3f), new Color(0.72f, 0.74f, 0.78f))
            .AddCylinder(new Vector3(0f, 7f, -3.2f), 0.18f, 5f, 8, new Color(0.25f, 0.25f, 0.27f))
            .AddCylinder(new Vector3(1.4f, 4.8f, 1.8f), 0.7f, 2.6f, 12, new Color(0.22f, 0.22f, 0.24f))
            .AddBox(new Vector3(0f, 2.4f, 6.5f), new Vector3(1.6f, 1f, 1.6f), new Color(0.3f, 0.32f, 0.34f))
            .ToMesh(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = name };
        // One box stands in for the whole shape. It spans x ±3.5 and z ±12, just enclosing the
        // hull outline (x ±3.4, z -11 to 12), and y from -1.5 to 5.5, so the mast rises out of it.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(7f, 7f, 24f);
        // The pointed bow is modelled towards +Z, so this turns the ship to face -X, across the
        // view of a camera looking along +Z.
        go.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitX);
        var ship = go.AddComponent<Ship>();
        ship.hullRenderer = go.GetComponent<MeshRenderer>();
        // With random phase and avoidance off, the three ships differ only in name, start position
        // and speed.
        ship.Configure(new ShipData
        {
            Name = name, DisplayName = name, MaxHealth = 900, Speed = speed, PathMode = ShipPathMode.Straight,
            SpeedMode = ShipSpeedMode.Constant, RandomizePathPhase = false, AvoidOtherShips = false, DespawnAfterTravelDistance = 0f,
        }, null);
        return go.Transform;
    }
}
