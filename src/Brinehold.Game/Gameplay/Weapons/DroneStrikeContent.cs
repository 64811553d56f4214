/*
 * Builds two object trees for the drone strike and hands back their roots switched off: a 3D scene
 * for the cinematic and a screen canvas for the flight. The cloud and arrow images are computed
 * pixel by pixel. HUD parts all go through Place, which Box and Text wrap with their own component
 * and styling. No created object is remembered here, so each call makes a new set.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>
/// The drone strike's scene content, built in code: the cinematic (its own camera following the
/// strike drone over clouds, far above the battle) and the drone's flight HUD with the altitude,
/// battery, trend arrow and recording dot the strike finds by name.
/// </summary>
public static class DroneStrikeContent
{
    /// <summary>Where the cinematic plays: far above the battle, so neither view sees the other.</summary>
    public static readonly Vector3 CinematicOrigin = new(0f, 900f, 0f);

    public static GameObject CreateCinematic(Transform? parent)
    {
        var root = new GameObject("Drone Cinematic");
        root.Transform.SetParent(parent, worldPositionStays: false);
        // Set as a world position after parenting, so an offset of the parent doesn't shift the
        // scene away from CinematicOrigin.
        root.Transform.Position = CinematicOrigin;

        var camGo = new GameObject("Cinematic Camera");
        camGo.Transform.SetParent(root.Transform, worldPositionStays: false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Depth = 10f;
        // Covers the farthest cloud, 137 units ahead of the root, yet ends well short of the 900
        // units the scene is raised by.
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);

        var drone = new GameObject("Strike Drone");
        drone.Transform.SetParent(root.Transform, worldPositionStays: false);
        drone.AddComponent<MeshFilter>().SharedMesh = WeaponModels.BuildStrikeDroneMesh();
        drone.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit") { Name = "Strike Drone" };
        var flyby = drone.AddComponent<DroneCinematicFlyby>();
        flyby.cinematicCamera = cam;

        var cloud = Sprite.Create(SoftCloud(96, 48), 12f);
        var cloudMat = new Material("Sprites/Default") { Name = "Cinematic Cloud", RenderQueue = Material.TransparentQueue };
        for (int i = 0; i < 14; i++)
        {
            var go = new GameObject("Cloud " + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            float a = i * 2.399f;
            // Each cloud turns about 137 degrees on from the last, which throws x from side to
            // side while spread and distance grow: cloud 0 lies at (10, -12, 20), cloud 1 near
            // (-9.6, -17, 29). Heights cycle through -12, -17, -22 and -27, below the drone's path
            // around 0.
            go.Transform.LocalPosition = new Vector3(MathF.Cos(a) * (10f + i * 3f), -12f - (i % 4) * 5f, 20f + i * 9f);
            // Sprites stand upright by default; the quarter turn lays them flat as a layer to fly
            // over.
            go.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            go.Transform.LocalScale = Vector3.One * (1.5f + (i % 3) * 0.6f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = cloud;
            sr.SharedMaterial = cloudMat;
            sr.Color = new Color(1f, 1f, 1f, 0.9f);
        }
        // Switching the root on later enables the flyby, whose OnEnable sets its clock to 0, so
        // the shot starts from the beginning each time.
        root.SetActive(false);
        return root;
    }

    private static Texture2D SoftCloud(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Cinematic Cloud", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Pixel centres mapped to -1..1 on both axes; at a width of 96 the first column is
                // about -0.99.
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float puff = 0.25f * MathF.Sin(dx * 7f) * MathF.Cos(dy * 5f);
                // Opacity falls from 1 at the centre to 0 towards an ellipse, with the sine term
                // making the rim lumpy and fading out at the sides. Squaring softens it: 0.75
                // becomes 0.56. The border ends almost clear, so the quad's edge doesn't show.
                float a = Mathf.Clamp01(1f - (dx * dx + dy * dy) + puff * (1f - MathF.Abs(dx)));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>An upward arrow head over a short shaft, white so the image tints it.</summary>
    private static Texture2D ArrowTexture(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Altitude Arrow", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w - 0.5f, v = (y + 0.5f) / h;
                // Half the head's width shrinks with height: 0.495 at v = 0.45, nearly the full
                // texture, down to 0 at the top. The shaft below keeps a constant 0.14 to each
                // side.
                bool head = v > 0.45f && MathF.Abs(u) < (1f - v) * 0.9f;
                bool shaft = v <= 0.45f && MathF.Abs(u) < 0.14f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, head || shaft ? 1f : 0f));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The drone's flight HUD: a screen canvas, switched off until the flight starts.</summary>
    public static GameObject CreateFlightHud()
    {
        var canvas = UiFactory.CreateScreenCanvas("Drone Flight HUD", 40);
        var root = canvas.Transform;
        var green = new Color(0.6f, 1f, 0.55f, 0.95f);
        Text(root, "Altitude Text", new Vector2(0.26f, 0.86f), TextAnchor.MiddleLeft, green, "0");
        Text(root, "Altitude Label", new Vector2(0.08f, 0.9f), TextAnchor.MiddleLeft, green, "ALT m");
        Text(root, "Battery Text", new Vector2(0.92f, 0.86f), TextAnchor.MiddleRight, green, "100%");
        var arrow = Box(root, "Altitude Arrow", new Vector2(0.2f, 0.86f), new Vector2(40f, 48f), green);
        arrow.Sprite = Sprite.Create(ArrowTexture(32, 40), 100f);
        Box(root, "Rec Dot", new Vector2(0.1f, 0.95f), new Vector2(30f, 30f), new Color(1f, 0.15f, 0.1f, 1f));
        Text(root, "Rec Label", new Vector2(0.16f, 0.95f), TextAnchor.MiddleLeft, green, "REC");
        // Each point gets a flat and an upright bar on the same anchor. The upper pair stops at
        // 0.82 to stay under the text rows, which start at 0.86.
        foreach (var (x, y) in new[] { (0.06f, 0.06f), (0.94f, 0.06f), (0.06f, 0.82f), (0.94f, 0.82f) })
        {
            Box(root, "Frame H", new Vector2(x, y), new Vector2(90f, 6f), green);
            Box(root, "Frame V", new Vector2(x, y), new Vector2(6f, 90f), green);
        }
        Box(root, "Cross H", new Vector2(0.5f, 0.5f), new Vector2(80f, 4f), green);
        Box(root, "Cross V", new Vector2(0.5f, 0.5f), new Vector2(4f, 80f), green);
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    /// <summary>
    /// Equal minimum and maximum anchors keep the element at a fixed size and pin it to a fraction
    /// of the parent: (0.26, 0.86) is 26% across and 86% up. The components list must contain the
    /// type the caller fetches afterwards, since Box and Text don't check for null.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 size, params Type[] components)
    {
        var go = UiFactory.CreateUiObject(name, parent, components);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 size, Color color)
    {
        var img = Place(parent, name, anchor, size, typeof(Image)).GameObject.GetComponent<Image>()!;
        img.Color = color;
        // The HUD is display only and must not catch touches meant for controls beneath it.
        img.RaycastTarget = false;
        return img;
    }

    private static void Text(Transform parent, string name, Vector2 anchor, TextAnchor align, Color color, string value)
    {
        var rt = Place(parent, name, anchor, new Vector2(320f, 60f), typeof(UiText));
        // Texts grow inward from the screen edge they sit at.
        rt.Pivot = new Vector2(align == TextAnchor.MiddleRight ? 1f : align == TextAnchor.MiddleLeft ? 0f : 0.5f, 0.5f);
        var t = rt.GameObject.GetComponent<UiText>()!;
        t.FontSize = 40;
        t.Alignment = align;
        t.Color = color;
        t.Text = value;
        t.RaycastTarget = false;
    }
}
