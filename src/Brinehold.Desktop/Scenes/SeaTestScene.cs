/*
 * Builds a sea view from a location, an atmosphere profile and two switches, for scenery and for
 * water. Register offers the fixed variants and then one scene for each pair of known location and
 * loaded profile. Build looks both up in the content, sets camera and sun, adds the parts asked
 * for and leaves the profile to a SeasonAtmosphereController. Missing content does not stop it:
 * the camera, the boat and the sky each have a fallback.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The sea on its own: a location's scenery, the water, the boundary grid and a sailing boat with
/// its wake, under one atmosphere profile applied by the season atmosphere controller.
/// "SeaTestScene" is the coast under "atmo-calm-coast"; "SeaTestScene/LOCATION/PROFILE" picks a
/// location (coast, strait, rig) and a profile id without its "atmo-" prefix (calm-coast, storm,
/// night-raid …). "SeaTestScene/water" is the water and sky alone, "SeaTestScene/sky" the sky alone
/// and "SeaTestScene/empty" the same camera with neither (a bench run compares each with an empty frame).
/// </summary>
public static class SeaTestScene
{
    public const string Name = "SeaTestScene";
    public const string WaterOnlyName = Name + "/water";
    public const string EmptyName = Name + "/empty";
    public const string SkyOnlyName = Name + "/sky";

    /// <summary>The test scene's locations by short name.</summary>
    public static readonly IReadOnlyDictionary<string, string> Locations = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["coast"] = "location-1",
        ["strait"] = "location-2",
        ["rig"] = "open-ocean-rig",
    };

    /// <summary>
    /// Pitched 16 degrees down from a height of 60, the centre of the view meets y = 0 about 209
    /// units ahead, near z = 114.
    /// </summary>
    public static readonly Vector3 DefaultCameraPosition = new(0f, 60f, -95f);
    public static readonly Vector3 DefaultCameraEuler = new(16f, 0f, 0f);

    public static string NameFor(string location, string profile) => $"{Name}/{location}/{profile}";

    public static void Register(SceneRegistry scenes)
    {
        // These four names exist even when no content can be loaded; the combinations below need
        // its list of atmospheres.
        scenes.Register(Name, () => Build("coast", "calm-coast"));
        scenes.Register(WaterOnlyName, () => Build("coast", "calm-coast", scenery: false));
        scenes.Register(EmptyName, BuildEmpty);
        scenes.Register(SkyOnlyName, () => Build("coast", "calm-coast", scenery: false, water: false));
        var content = ContentLoader.LoadDefault();
        if (content is null) return;
        foreach (var loc in Locations.Keys)
        {
            foreach (var profile in content.Atmospheres)
            {
                // Drops the five characters of the prefix, so "atmo-storm" on the coast becomes
                // "SeaTestScene/coast/storm". A profile without the prefix keeps its full name,
                // and Build can find either kind.
                string shortName = profile.Name.StartsWith("atmo-", StringComparison.Ordinal) ? profile.Name[5..] : profile.Name;
                string l = loc;
                scenes.Register(NameFor(loc, shortName), () => Build(l, shortName));
            }
        }
    }

    /// <summary>Builds the scene; without <paramref name="scenery"/> only the camera, sun, sky and water.</summary>
    public static void Build(string location, string profile, bool scenery = true, bool water = true)
    {
        var content = ContentLoader.LoadDefault();
        // A name that is not in Locations is tried as a catalog id itself, so Build also accepts
        // "location-1" directly.
        var definition = content?.LocationCatalog?.Get(Locations.TryGetValue(location, out var id) ? id : location);
        // The prefixed id is tried first, undoing the shortening in Register, then the name as
        // given.
        var atmosphere = content?.Find<SeasonAtmosphereProfile>("atmo-" + profile) ?? content?.Find<SeasonAtmosphereProfile>(profile);
        if (atmosphere is null) Log.Warning($"[SeaTest] No atmosphere profile '{profile}'; the scene keeps its plain sky.");

        AddCamera(definition?.CameraSettings);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // One library serves both the water and the controller below, so the two work with the
        // same assets.
        var library = new AtmosphereAssetLibrary();
        if (water) SeaSceneParts.CreateWater(library);

        // Stays empty without scenery, and the controller then gets an empty array rather than
        // null.
        var rain = new List<ParticleSystem>();
        if (scenery)
        {
            var look = new VolumeProfile { Name = "Sea Test Look" };
            look.Add<ColorAdjustments>().contrast.Override(6f);
            new GameObject("Global Volume").AddComponent<Volume>().SharedProfile = look;
            SeaSceneParts.CreateBoundaryGrid();
            rain.Add(SeaSceneParts.CreateRain());
            // Scenery needs a definition, but the boat does not: AddBoat falls back to the coast's
            // course.
            if (definition is not null) PlaceScenery(definition);
            AddBoat(definition);
        }

        var controllerGo = new GameObject("Season Atmosphere");
        var controller = controllerGo.AddComponent<SeasonAtmosphereController>();
        controller.assets = library;
        controller.rainParticles = [.. rain];
        // May be null when no profile was found; the warning above has then been logged.
        controller.defaultProfile = atmosphere;
        controller.applyDefaultProfileOnStart = true;
    }

    /// <summary>
    /// A bare baseline with the default camera: no sun, water or atmosphere controller. The solid
    /// background replaces the skybox that AddCamera has just set.
    /// </summary>
    private static void BuildEmpty()
    {
        var cam = AddCamera(null);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.25f, 0.3f);
    }

    /// <summary>
    /// The override flag governs only position and rotation. Lens values are taken from the
    /// settings whenever there are any: with the flag off and a field of view of 40, the camera
    /// stands at the default place but uses 40.
    /// </summary>
    private static Camera AddCamera(LocationCameraSettings? settings)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        bool placed = settings is { overrideSceneCamera: true };
        go.Transform.Position = placed ? settings!.worldPosition : DefaultCameraPosition;
        go.Transform.EulerAngles = placed ? settings!.worldEulerAngles : DefaultCameraEuler;
        cam.FieldOfView = settings?.fieldOfView ?? 60f;
        cam.NearClipPlane = settings?.nearClipPlane ?? 0.3f;
        cam.FarClipPlane = settings?.farClipPlane ?? 1200f;
        return cam;
    }

    private static void PlaceScenery(LocationDefinition definition)
    {
        var templates = new LocationSceneryTemplates();
        var root = new GameObject("Location Content").Transform;
        Place(templates, definition.GameplayMapPrefab, definition.GameplayMapPlacement, root);
        Place(templates, definition.GameplayEnvironmentPrefab, definition.GameplayEnvironmentPlacement, root);
    }

    /// <summary>
    /// Returns null and places nothing when the key has no template, so a location may lack a map
    /// or an environment.
    /// </summary>
    private static GameObject? Place(LocationSceneryTemplates templates, string key, LocationPrefabPlacement placement, Transform root)
    {
        var template = templates.FindTemplate(key);
        if (template is null) return null;
        var placed = EngineObject.Instantiate(template, root);
        // Without the override the instance keeps the transform that came with its template. The
        // root stays at the origin, so these local values are world values too.
        if (placement.OverridePrefabTransform)
        {
            placed.Transform.LocalPosition = placement.LocalPosition;
            placed.Transform.LocalRotation = placement.LocalRotation;
            placed.Transform.LocalScale = placement.LocalScale;
        }
        return placed;
    }

    private static void AddBoat(LocationDefinition? definition)
    {
        // The theme is tested before the id, and everything else, a missing definition included,
        // gets the last course. SailingStandIn takes its heading from this yaw and holds it: 90
        // sails along +x, 194 mostly along -z, 262 nearly along -x.
        var (start, yaw) = definition?.MissionTheme == LocationMissionTheme.OpenOceanOilRig
            ? (new Vector3(-95f, 0f, -75f), 90f)
            : definition?.locationId == "location-2"
                ? (new Vector3(25f, 0f, 110f), 194f)
                : (new Vector3(48f, 0f, 30f), 262f);
        var boat = new GameObject("Stand-in Boat");
        boat.Transform.Position = start + new Vector3(0f, SeaSceneParts.SeaLevel, 0f);
        boat.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var hull = new MeshBuilder()
            .AddExtrusion([new(-2.6f, -8f), new(2.6f, -8f), new(2.8f, 3f), new(0f, 9f), new(-2.8f, 3f)], 2.2f, new Color(0.36f, 0.38f, 0.4f),
                Matrix4x4.CreateTranslation(0f, -0.8f, 0f))
            .AddBox(new Vector3(0f, 2.4f, -1.5f), new Vector3(3.6f, 2f, 5f), new Color(0.82f, 0.82f, 0.78f))
            .AddBox(new Vector3(0f, 4f, -2.2f), new Vector3(2.4f, 1.3f, 2.6f), new Color(0.25f, 0.3f, 0.36f))
            .AddCylinder(new Vector3(0f, 4.5f, -3f), 0.15f, 4f, 6, new Color(0.2f, 0.2f, 0.2f))
            .ToMesh("Stand-in Hull");
        boat.AddComponent<MeshFilter>().SharedMesh = hull;
        boat.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = "Stand-in Hull" };
        var box = boat.AddComponent<BoxCollider>();
        // Fits the hull outline above: 5.6 wide (-2.8 to 2.8) and 17 long (-8 to 9). The middle of
        // that length is z = 0.5, hence the offset centre.
        box.Size = new Vector3(5.6f, 3f, 17f);
        box.Center = new Vector3(0f, 0.5f, 0.5f);

        // A separate object, not a child of the boat, so it does not inherit the boat's movement
        // and rocking.
        var ribbon = new GameObject("Wake Ribbon", typeof(MeshFilter), typeof(MeshRenderer));
        var wakeMaterial = new Material("Particles/Unlit") { Name = "Wake Foam" };
        // SailingStandIn.Start builds the wake from the collider and these three fields, so all of
        // them must be in place before it runs; a later assignment would not reach that wake.
        var sail = boat.AddComponent<SailingStandIn>();
        sail.WakeFilter = ribbon.GetComponent<MeshFilter>();
        sail.WakeRenderer = ribbon.GetComponent<MeshRenderer>();
        sail.WakeMaterial = wakeMaterial;
    }
}
