/*
 * Builds a still life of weapon models and running effects above a sea plane, under two scene
 * names that differ only in the drone camera look. Build sets up sky, camera, sun and sea, then
 * creates one shared effects set and passes templates to the helpers. Show places a frozen model,
 * Loop a repeating effect and AddMarker a timed marker, each working on its own copy so a template
 * can be used again. The one moving missile is an inactive copy handed to GalleryMissileDriver
 * along with its target.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The weapons' models and effects side by side over the sea: both missiles, the salvo missile,
/// the strike drone, a stack of impact markers, looping explosion, splash and freeze effects, an
/// interception beam and a missile flying its arc with its smoke trail. The drone variant shows
/// the same through the drone camera look.
/// </summary>
public static class WeaponGalleryScene
{
    public const string Name = "WeaponGallery";
    public const string DroneViewName = "WeaponGalleryDrone";
    /// <summary>
    /// Height of the water; the exhibits are placed relative to it, so changing it moves water,
    /// camera and models together.
    /// </summary>
    private const float Sea = 15f;

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, () => Build(droneView: false));
        scenes.Register(DroneViewName, () => Build(droneView: true));
    }

    private static void Build(bool droneView)
    {
        SceneStage.Sky(top: new Color(0.2f, 0.4f, 0.7f), horizon: new Color(0.72f, 0.8f, 0.88f), bottom: new Color(0.2f, 0.3f, 0.38f),
            fogDensity: 0.008f, fogColor: new Color(0.68f, 0.77f, 0.84f));

        var cam = SceneStage.MainCamera(new Vector3(0f, Sea + 9f, -17f), new Vector3(0f, Sea + 3f, 6f), farClip: 800f, fieldOfView: 60f);
        var camGo = cam.GameObject;
        if (droneView)
        {
            var effect = camGo.AddComponent<DroneCameraEffect>();
            effect.SetActive(true);
            effect.SetRuntimeGlitchIntensity(1.5f);
        }

        SceneStage.Sun(new Vector3(40f, 30f, 0f), intensity: 0.9f);
        SceneStage.Sea(new Vector3(0f, Sea, 0f), 800f, 32, new Color(0.12f, 0.32f, 0.45f));

        var effects = WeaponModels.CreateEffects();
        Show(WeaponModels.CreateMissileTemplate(heavy: false, effects).GameObject, new Vector3(-2.6f, Sea + 9.5f, 2f), 60f);
        Show(WeaponModels.CreateMissileTemplate(heavy: true, effects).GameObject, new Vector3(2.6f, Sea + 9.5f, 2f), 60f);
        Show(WeaponModels.CreateHypersonicMissileTemplate(), new Vector3(-2.6f, Sea + 6f, 2f), 60f);
        Show(WeaponModels.CreateStrikeDroneTemplate(), new Vector3(2.8f, Sea + 5.8f, 2f), 200f);

        var reticle = WeaponModels.CreateWaterReticle(null);
        // Set before copying, because the copies take their scale from this object.
        reticle.Transform.LocalScale = Vector3.One;
        // Durations are 1.4, 2.4 and 3.4 at one spot, so the stacked markers are at different
        // stages at the same moment. They sit 0.05 above the water so the two surfaces do not
        // coincide.
        for (int i = 0; i < 3; i++) AddMarker(reticle, new Vector3(-2.4f, Sea + 0.05f, -2f), 1.4f + i);
        AddMarker(reticle, new Vector3(2.4f, Sea + 0.05f, -2f), 0.3f);
        // Hidden only after the copies are made; it serves as their template and should not show
        // up itself.
        reticle.SetActive(false);

        Loop(effects.Explosion, new Vector3(3.5f, Sea + 1f, 8f), 1.1f);
        Loop(effects.WaterSplash, new Vector3(-3.5f, Sea, 8f), 1.3f);
        Loop(effects.Freeze, new Vector3(0f, Sea + 0.3f, 16f), 1.6f);

        var beam = new GameObject("Intercept Beam");
        var line = beam.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(9f, Sea + 1f, 20f), new Vector3(3f, Sea + 7f, 12f)]);
        line.StartWidth = 0.5f;
        line.EndWidth = 0.28f;
        line.StartColor = new Color(1f, 0.03f, 0f, 1f);
        // Same red with zero alpha, so the beam fades out towards its second point while it
        // narrows.
        line.EndColor = new Color(1f, 0.03f, 0f, 0f);
        line.NumCapVertices = 8;

        var flyer = Object(WeaponModels.CreateMissileTemplate(heavy: false, effects));
        var driver = new GameObject("Missile Driver").AddComponent<GalleryMissileDriver>();
        driver.missile = flyer;
        driver.target = new Vector3(-10f, Sea, 30f);
    }

    /// <summary>
    /// Returns an inactive copy for the driver to hold, leaving the template untouched.
    /// </summary>
    private static Missile Object(Missile template)
    {
        var m = EngineObject.Instantiate(template);
        m.GameObject.SetActive(false);
        return m;
    }

    private static void Show(GameObject template, Vector3 position, float yaw)
    {
        var go = EngineObject.Instantiate(template);
        go.Transform.SetPositionAndRotation(position, Rotation.Euler(-10f, yaw, 0f));
        // Passing true also reaches particle systems on inactive children. Clearing as well as
        // stopping removes particles already emitted, so no smoke hangs by the model.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // Disabling the component keeps its per-frame code from moving the model; a copy without a
        // Missile simply skips this.
        if (go.GetComponent<Missile>() is { } m) m.Enabled = false;
    }

    private static void AddMarker(GameObject reticle, Vector3 center, float duration)
    {
        var copy = EngineObject.Instantiate(reticle);
        copy.Transform.Position = center;
        // Activated here, so the copy shows whatever state the reticle was in.
        copy.SetActive(true);
        copy.AddComponent<ImpactWarningMarker>().Initialize(center, duration, new Color(0.1f, 0.75f, 1f, 0.62f), new Color(1f, 0.82f, 0.12f, 0.82f),
            new Color(1f, 0.14f, 0.08f, 1f), 0.55f, 0.18f, 0.035f, 1.1f, 7.5f, 0.08f, 0.22f, 42f);
    }

    private static void Loop(GameObject template, Vector3 position, float period)
    {
        var go = EngineObject.Instantiate(template);
        go.Transform.Position = position;
        // Every system in the copy gets the same period, so the layers of one effect restart
        // together, for example each 1.1 seconds for the explosion.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Looping = true;
            ps.Duration = period;
        }
    }
}
