using Brinehold.UI;

namespace Brinehold.Scenes;

/// <summary>The small building blocks the menu scene is laid out with (reference screen 1080 × 1920).</summary>
internal static class MenuSceneUi
{
    /// <summary>A rectangle anchored at one point of its parent, with its pivot there too.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A rectangle filling its parent but for a thin rim, for bar fills inside their tracks.</summary>
    public static RectTransform Inset(string name, Transform parent)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch(5f, 5f, 5f, 5f);
        return rt;
    }

    /// <summary>An image in <paramref name="colour"/>, drawing <paramref name="sprite"/> (nine-sliced when it has a border) when one is given.</summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color colour, bool raycast = false)
    {
        var image = rt.GameObject.GetComponent<Image>() ?? rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = sprite is null ? colour : Color.White.WithAlpha(colour.A);
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>Makes <paramref name="image"/> a bar that fills from the right, as the right-to-left layout reads.</summary>
    public static Image RightToLeftFill(Image image)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        return image;
    }

    /// <summary>A right-to-left label stretched over <paramref name="parent"/> (or its own rectangle when placed).</summary>
    public static UiText Label(Transform parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = GameplayUiText.CreateLabel(parent, text, size);
        label.Name = name;
        label.RightToLeft = true;
        label.PreserveNumbers = true;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A right-to-left label on its own placed rectangle, named <paramref name="name"/>.</summary>
    public static UiText PlacedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Place(name, parent, anchor, position, size);
        return GameplayUiText.AddPersianLabel(rt, text, (int)Math.Round(fontSize), 14, Color.White, alignment);
    }

    /// <summary>A button whose plate is <paramref name="sprite"/> (or the colour), with an optional centred label.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color colour,
        string? text = null, float fontSize = 48f)
    {
        var rt = Place(name, parent, anchor, position, size);
        var plate = Picture(rt, sprite, colour, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        if (text is not null) Label(rt, "Label", text, fontSize);
        return button;
    }

    /// <summary>
    /// Makes <paramref name="view"/> a vertical scroll view: it clips its content, and a clear graphic over it
    /// lets a press between the content's controls still drag the list or take the wheel. The content
    /// (named <paramref name="contentName"/>) hangs from the view's top, as wide as the view and
    /// <paramref name="height"/> high (a sizer on it may set the height instead). A popup's list
    /// (<paramref name="startsAtTop"/>) starts at its top each time the popup is shown.
    /// </summary>
    public static ScrollRect VerticalScroll(RectTransform view, string contentName, float height = 0f, bool startsAtTop = false)
    {
        Picture(view, null, Color.Clear, raycast: true);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = UiFactory.CreateRect(contentName, view);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, height);
        scroll.Content = content;
        scroll.Viewport = view;
        if (startsAtTop) view.GameObject.AddComponent<ListStartsAtTop>();
        return scroll;
    }

    public static GameObject Dot(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rt = Place(name, parent, anchor, position, new Vector2(size, size));
        Picture(rt, MenuArt.RedDot, MenuArt.Signal);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// A one-line text field on a light plate: its right-to-left label, a placeholder, a caret and a
    /// selection mark. A digits field centres its Persian digits; a text field reads from the right.
    /// </summary>
    public static InputField TextField(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder,
        InputContentType contentType)
    {
        var rt = Place(name, parent, anchor, position, size);
        var plate = Picture(rt, null, MenuArt.Foam, raycast: true);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = plate;
        field.ContentType = contentType;
        var alignment = contentType == InputContentType.Digits ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
        var textRect = UiFactory.CreateRect("Text", rt);
        textRect.Stretch(30f, 10f, 30f, 10f);
        var selection = UiFactory.CreateRect("Selection", textRect);
        selection.AnchorMin = new Vector2(0f, 0.12f);
        selection.AnchorMax = new Vector2(0f, 0.88f);
        selection.SizeDelta = Vector2.Zero;
        var mark = selection.GameObject.AddComponent<Image>();
        mark.Color = MenuArt.NavyLight.WithAlpha(0.45f);
        mark.RaycastTarget = false;
        mark.Enabled = false;
        field.SelectionHighlight = mark;
        var text = Label(textRect, "Text", "", 52f, alignment);
        text.Color = MenuArt.Ink;
        text.WrapText = false;
        field.TextComponent = text;
        var hintRect = UiFactory.CreateRect("Placeholder", rt);
        hintRect.Stretch(30f, 10f, 30f, 10f);
        var hint = Label(hintRect, "Placeholder", placeholder, 44f, alignment);
        hint.Color = MenuArt.Steel;
        field.Placeholder = hint;
        UiFactory.CreateCaret(field, textRect, MenuArt.Ink).Enabled = false;
        return field;
    }
}
