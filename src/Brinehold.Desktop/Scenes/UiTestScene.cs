using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The host's test scene with a screen-overlay canvas over it: a magenta image at a fixed anchored
/// rectangle in the lower left, a dark panel holding a half-transparent square and a Persian label drawn in full and the same
/// label revealed a few letters at a time, and a cyan image that sticks out of a masked box (only
/// the inside may show). The desktop smoke test finds each of them in the picture.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTestScene";
    public const string Label = "سلاح اماده نیست! ۱۲۳";
    public const int RevealedElements = 4;

    public static readonly Color ImageColor = new(1f, 0f, 1f);
    public static readonly Color PanelColor = new(0.05f, 0.05f, 0.2f);
    public static readonly Color MaskedColor = new(0f, 1f, 1f);
    /// <summary>Half-transparent blue, on the panel's lower-left corner.</summary>
    public static readonly Color FadedColor = new(0f, 0f, 1f, 0.5f);

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        TestScene.Build(0, 0);
        var canvas = UiFactory.CreateScreenCanvas("TestCanvas");

        // Anchored to the lower-left corner only, so a y-flip mistake would move it to the top.
        var image = UiFactory.CreateRect("Image", canvas.Transform);
        image.AnchorMin = image.AnchorMax = Vector2.Zero;
        image.Pivot = Vector2.Zero;
        image.AnchoredPosition = new Vector2(120f, 300f);
        image.SizeDelta = new Vector2(240f, 160f);
        image.GameObject.AddComponent<Image>().Color = ImageColor;

        var panel = UiFactory.CreateRect("TextPanel", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.AnchoredPosition = new Vector2(0f, -200f);
        panel.SizeDelta = new Vector2(900f, 320f);
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        var faded = UiFactory.CreateRect("Faded", panel);
        faded.AnchorMin = faded.AnchorMax = Vector2.Zero;
        faded.Pivot = Vector2.Zero;
        faded.AnchoredPosition = new Vector2(10f, 10f);
        faded.SizeDelta = new Vector2(60f, 60f);
        faded.GameObject.AddComponent<Image>().Color = FadedColor;
        AddLabel(panel, "Full", -1, 0f);
        AddLabel(panel, "Revealed", RevealedElements, 160f);

        var mask = UiFactory.CreateRect("Mask", canvas.Transform);
        mask.AnchorMin = mask.AnchorMax = new Vector2(1f, 0f);
        mask.Pivot = new Vector2(1f, 0f);
        mask.AnchoredPosition = new Vector2(-120f, 300f);
        mask.SizeDelta = new Vector2(200f, 200f);
        mask.GameObject.AddComponent<RectMask2D>();
        var masked = UiFactory.CreateRect("Masked", mask);
        masked.Stretch(-100f, -100f, -100f, -100f);
        masked.GameObject.AddComponent<Image>().Color = MaskedColor;
    }

    private static void AddLabel(RectTransform panel, string name, int visible, float top)
    {
        var rt = UiFactory.CreateRect(name, panel);
        rt.Stretch(20f, 320f - top - 160f, 20f, top);
        var text = rt.GameObject.AddComponent<UiText>();
        text.Text = Label;
        text.FontSize = 64;
        text.RightToLeft = true;
        text.Alignment = TextAnchor.MiddleRight;
        text.Color = Color.White;
        text.MaxVisibleCharacters = visible;
    }
}
