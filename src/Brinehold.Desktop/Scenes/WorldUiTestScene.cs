using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The host's scene for world-space canvases: a camera at the origin looking along +z over a plain
/// background, a world-space canvas (3 × 2 world units, 8 units ahead) holding a magenta panel, a
/// cyan square in its upper-left corner and a white label in its lower-left quarter; a green box
/// between camera and canvas covering part of the panel's right side, and a tall blue box behind
/// the canvas sticking out above and below it. The desktop smoke test finds each of them.
/// </summary>
public static class WorldUiTestScene
{
    public const string Name = "WorldUiTestScene";
    public const string Label = "۱۲۳";

    public static readonly Color BackgroundColor = new(0.1f, 0.1f, 0.1f);
    public static readonly Color PanelColor = new(1f, 0f, 1f);
    public static readonly Color CornerColor = new(0f, 1f, 1f);
    public static readonly Color NearColor = new(0f, 1f, 0f);
    public static readonly Color FarColor = new(0f, 0f, 1f);
    public static readonly Vector3 CanvasPosition = new(0f, 0f, 8f);
    public static readonly Vector3 NearBoxPosition = new(1f, 0f, 5f);
    public static readonly Vector3 NearBoxSize = new(1f, 1f, 1f);
    public static readonly Vector3 FarBoxPosition = new(-1f, 0f, 10f);
    public static readonly Vector3 FarBoxSize = new(1f, 3f, 1f);

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = BackgroundColor;

        AddBox("Near", NearBoxPosition, NearBoxSize, NearColor);
        AddBox("Far", FarBoxPosition, FarBoxSize, FarColor);

        var go = UiFactory.CreateUiObject("WorldCanvas", null, typeof(GraphicRaycaster));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(300f, 200f);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.Position = CanvasPosition;

        var panel = UiFactory.CreateRect("Panel", rt);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = PanelColor;

        var corner = UiFactory.CreateRect("Corner", rt);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0f, 1f);
        corner.SizeDelta = new Vector2(60f, 40f);
        corner.GameObject.AddComponent<Image>().Color = CornerColor;

        var label = UiFactory.CreateRect("Label", rt);
        label.AnchorMin = label.AnchorMax = label.Pivot = Vector2.Zero;
        label.AnchoredPosition = new Vector2(10f, 10f);
        label.SizeDelta = new Vector2(130f, 80f);
        var text = label.GameObject.AddComponent<UiText>();
        text.Text = Label;
        text.FontSize = 48;
        text.RightToLeft = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
    }

    private static void AddBox(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, Color.White);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Name = name, Color = color };
    }
}
