using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// A check scene for textured UI meshes drawn between labels: a raw image of a magenta texture
/// and an image of a cyan sprite, each after a text label (<c>--scene TexturedUi</c>).
/// </summary>
internal static class TexturedUiTestScene
{
    public const string Name = "TexturedUi";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var canvas = UiFactory.CreateScreenCanvas("TexturedCanvas");
        Label(canvas.Transform, new Vector2(0f, 700f));
        var raw = Place("Raw", canvas.Transform, new Vector2(-250f, 300f)).GameObject.AddComponent<RawImage>();
        raw.Texture = Solid(new Color(1f, 0f, 1f, 1f));
        Label(canvas.Transform, new Vector2(0f, 0f));
        var image = Place("Sprite", canvas.Transform, new Vector2(250f, -300f)).GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(Solid(new Color(0f, 1f, 1f, 1f)));
    }

    private static RectTransform Place(string name, Transform parent, Vector2 position)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(300f, 300f);
        return rt;
    }

    private static void Label(Transform parent, Vector2 position)
    {
        var text = Place("Label", parent, position).GameObject.AddComponent<UiText>();
        text.FontSize = 60;
        text.Text = "نبرد";
    }

    private static Texture2D Solid(Color colour)
    {
        var texture = new Texture2D(8, 8);
        var pixels = new Color[64];
        Array.Fill(pixels, colour);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
