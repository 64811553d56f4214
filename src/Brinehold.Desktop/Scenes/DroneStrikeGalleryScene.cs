/*
 * Registers two scenes that share one builder and differ only in whether the strike's cinematic is
 * skipped. The builder lays out sky, camera, sun, sea and five box hulls, then gives a
 * DroneStrikeController its content and effects. A GalleryStrikeDriver on the same object deploys
 * the strike in its Start and, in the skip variant, ends the cinematic from its Update.
 */
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The drone strike played over a small sea with a few hulls: "DroneStrikeCinematic" shows its
/// cinematic, "DroneStrikeFlight" skips it at once and shows the drone's view with its camera look
/// and flight HUD.
/// </summary>
public static class DroneStrikeGalleryScene
{
    public const string CinematicName = "DroneStrikeCinematic";
    public const string FlightName = "DroneStrikeFlight";
    private const float Sea = 15f;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(CinematicName, () => Build(skip: false));
        scenes.Register(FlightName, () => Build(skip: true));
    }

    private static void Build(bool skip)
    {
        SceneStage.Sky(top: new Color(0.2f, 0.4f, 0.7f), horizon: new Color(0.72f, 0.8f, 0.88f),
            fogDensity: 0.004f, fogColor: new Color(0.68f, 0.77f, 0.84f));

        var cam = SceneStage.MainCamera(new Vector3(0f, 60f, -90f), Rotation.Euler(25f, 0f, 0f), farClip: 1200f);
        cam.GameObject.AddComponent<DroneCameraEffect>();

        SceneStage.Sun(new Vector3(40f, 30f, 0f));
        SceneStage.Sea(new Vector3(0f, Sea, 0f), 1600f, 32, new Color(0.12f, 0.32f, 0.45f));
        var hull = new Material("Lit") { Name = "Hull", Color = new Color(0.45f, 0.47f, 0.5f) };
        for (int i = 0; i < 5; i++)
        {
            var ship = new GameObject("Hull " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Hulls stand 20 apart in x and alternate between two rows in z: i = 0 lands at (-40,
            // 16, 40) and i = 1 at (-20, 16, 65).
            ship.Transform.Position = new Vector3(-40f + i * 20f, Sea + 1f, 40f + (i % 2) * 25f);
            ship.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(4f, 3f, 14f), Color.White);
            ship.AddComponent<MeshRenderer>().SharedMaterial = hull;
        }

        var weapons = new GameObject("Weapons");
        // Inactive until both components have their fields, so the driver's Start cannot deploy a
        // strike that still lacks its content. The driver finds the controller with GetComponent,
        // so both must sit on this object.
        weapons.SetActive(false);
        var effects = WeaponModels.CreateEffects();
        var strike = weapons.AddComponent<DroneStrikeController>();
        strike.cinematicContentRoot = DroneStrikeContent.CreateCinematic(null);
        strike.droneControlUi = DroneStrikeContent.CreateFlightHud();
        strike.impactFxPrefab = effects.Explosion;
        strike.waterSplashFxPrefab = effects.WaterSplash;
        weapons.AddComponent<GalleryStrikeDriver>().skipCinematic = skip;
        weapons.SetActive(true);
    }
}
