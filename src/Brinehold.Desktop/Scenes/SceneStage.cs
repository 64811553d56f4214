using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// What the look-at scenes set up alike: a daylight sky with its fog, the sun, the main camera and a
/// flat sea. A setting left out keeps what the environment or the component already had.
/// </summary>
internal static class SceneStage
{
    /// <summary>The sky's colours and, with a density, exponential-squared fog; the environment is rebuilt after.</summary>
    public static void Sky(Color top, Color horizon, Color? bottom = null, float? fogDensity = null, Color? fogColor = null,
        Color? ambient = null)
    {
        if (fogDensity is { } density)
        {
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.ExponentialSquared;
            RenderSettings.FogDensity = density;
        }
        if (fogColor is { } fog) RenderSettings.FogColor = fog;
        RenderSettings.SkyTopColor = top;
        RenderSettings.SkyHorizonColor = horizon;
        if (bottom is { } b) RenderSettings.SkyBottomColor = b;
        if (ambient is { } a) RenderSettings.AmbientLight = a;
        RenderSettings.UpdateEnvironment();
    }

    /// <summary>The sun: a directional light turned by <paramref name="euler"/>.</summary>
    public static Light Sun(Vector3 euler, Color? color = null, float? intensity = null)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = euler;
        if (color is { } c) sun.Color = c;
        if (intensity is { } i) sun.Intensity = i;
        return sun;
    }

    /// <summary>The main camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 target, float farClip, float? fieldOfView = null) =>
        MainCamera(position, Rotation.LookRotation(target - position), farClip, fieldOfView);

    /// <summary>The main camera at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public static Camera MainCamera(Vector3 position, Quaternion rotation, float farClip, float? fieldOfView = null)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var cam = go.AddComponent<Camera>();
        if (fieldOfView is { } fov) cam.FieldOfView = fov;
        cam.FarClipPlane = farClip;
        return cam;
    }

    /// <summary>A flat square of lit sea <paramref name="size"/> units across, centred on <paramref name="position"/>.</summary>
    public static GameObject Sea(Vector3 position, float size, int segments, Color color)
    {
        var sea = new GameObject("Sea");
        sea.Transform.Position = position;
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(new Vector2(size, size), segments, segments, Color.White);
        sea.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = "Sea", Color = color };
        return sea;
    }
}
