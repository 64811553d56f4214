namespace Brinehold.UI;

/// <summary>
/// Builds the message dialog in code: a dimmed full-screen backdrop (the dialog's root, which
/// closes the dialog when tapped), a panel with a title and a message, and two buttons, the
/// primary on the right as Persian reads.
/// </summary>
public static class MessageDialogBuilder
{
    public const int CanvasSortingOrder = 100;

    /// <summary>The dialog under <paramref name="parent"/>, or on its own screen canvas when null; hidden.</summary>
    public static GameMessageSystem Build(Transform? parent = null)
    {
        parent ??= UiFactory.CreateScreenCanvas("MessageCanvas", CanvasSortingOrder).Transform;
        var systemRect = UiFactory.CreateRect("MessageSystem", parent);
        systemRect.Stretch();

        var root = UiFactory.CreateRect("MessageRoot", systemRect);
        root.Stretch();
        var backdrop = root.GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.62f);

        var panel = UiFactory.CreateRect("Panel", root);
        panel.SizeDelta = new Vector2(920f, 720f);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.09f, 0.14f, 0.24f, 0.98f);

        var title = Label(panel, "Title", 60, TextAnchor.MiddleCenter);
        var titleRect = title.RectTransform;
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(-80f, 120f);
        titleRect.AnchoredPosition = new Vector2(0f, -40f);

        var message = Label(panel, "Message", 44, TextAnchor.MiddleCenter);
        message.RectTransform.Stretch(60f, 200f, 60f, 170f);
        message.AutoSizeMin = 26;

        var (close, closeText) = ButtonWithLabel(panel, "CloseButton", new Vector2(0.75f, 0f), new Color(0.16f, 0.55f, 0.33f, 1f));
        var (action, actionText) = ButtonWithLabel(panel, "ActionButton", new Vector2(0.25f, 0f), new Color(0.55f, 0.38f, 0.1f, 1f));

        // Settings first, then the creation step (on activation): the component wires its buttons and hides.
        systemRect.GameObject.SetActive(false);
        var system = systemRect.GameObject.AddComponent<GameMessageSystem>();
        system.messageRoot = root.GameObject;
        system.typeText = title;
        system.infoText = message;
        system.closeButton = close;
        system.closeButtonText = closeText;
        system.actionButton = action;
        system.actionButtonText = actionText;
        systemRect.GameObject.SetActive(true);
        return system;
    }

    private static UiText Label(RectTransform parent, string name, int size, TextAnchor alignment)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch();
        return GameplayUiText.AddPersianLabel(rt, "", size, 22, Color.White, alignment);
    }

    private static (Button, UiText) ButtonWithLabel(RectTransform panel, string name, Vector2 anchor, Color color)
    {
        var rt = UiFactory.CreateRect(name, panel);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(380f, 120f);
        rt.AnchoredPosition = new Vector2(0f, 50f);
        rt.GameObject.AddComponent<Image>().Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        var label = Label(rt, "Label", 42, TextAnchor.MiddleCenter);
        return (button, label);
    }
}
