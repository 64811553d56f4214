using Brinehold.Engine;

namespace Brinehold.Desktop;

/// <summary>
/// A camera clearing to one colour and nothing else: the empty frame a bench run measures after
/// its scene, so the scene's own cost is the difference between the two medians.
/// </summary>
public static class EmptyScene
{
    public const string Name = "EmptyScene";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.25f, 0.3f);
    }
}
