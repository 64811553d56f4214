namespace Brinehold.UI;

/// <summary>Small helpers for laying out code-built HUD screens in reference-canvas units with the shared art.</summary>
public static class HudLayout
{
    /// <summary>A rectangle anchored at <paramref name="anchor"/> (and pivoting there) at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(name);
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent with the given insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = UiFactory.CreateRect(name);
        rt.SetParent(parent, worldPositionStays: false);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Art(RectTransform rt, string artId, Color? tint = null, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = NavalArt.Get(artId);
        image.Type = image.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = image.Type == ImageType.Simple;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Plain(RectTransform rt, Color color, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A horizontal bar filled from the right, as right-to-left readers expect progress to grow.</summary>
    public static Image FilledBar(RectTransform track, Color color, float inset = 4f)
    {
        Art(track, NavalArt.Bar);
        var fillRect = Fill("Fill", track, inset, inset, inset, inset);
        var fill = Art(fillRect, NavalArt.BarFill, color);
        fill.Type = ImageType.Filled;
        fill.PreserveAspect = false;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 1;
        fill.FillAmount = 1f;
        return fill;
    }

    public static UiText Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleRight, bool autoSize = true)
        => GameplayUiText.AddPersianLabel(rt, text, size, Math.Min(size, 16), color, alignment, autoSize);

    /// <summary>A labelled button in the shared button art, its states shown by <see cref="NavalButtonSkin"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, NavalButtonStyle style, string text, int fontSize = 44)
    {
        var rt = Place(name, parent, anchor, position, size);
        var image = Art(rt, NavalArt.ButtonId(style, NavalButtonState.Normal), raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        NavalButtonSkin.Apply(button, style);
        if (text.Length > 0)
        {
            var labelRect = Fill("Label", rt, 16f, 14f, 16f, 6f);
            Label(labelRect, text, fontSize, style == NavalButtonStyle.Primary ? NavalPalette.Ink : NavalPalette.Foam, TextAnchor.MiddleCenter);
        }
        return button;
    }
}
