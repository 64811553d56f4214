namespace Brinehold.UI;

/// <summary>Builds the toast banner in code: a tinted bar near the top of the screen with one right-to-left line.</summary>
public static class ToastBannerBuilder
{
    /// <summary>The canvas order of a banner built on its own canvas: above screens, below the scene fader.</summary>
    public const int CanvasSortingOrder = 150;

    /// <summary>
    /// A banner under <paramref name="parent"/> (a canvas or a stretched panel); with no parent it
    /// gets its own screen canvas. The returned component has hidden itself already.
    /// </summary>
    public static ToastSystem Build(Transform? parent = null) => BuildBanner(parent).GameObject.AddComponent<ToastSystem>();

    /// <summary>The banner's objects (root with a canvas group and a background, one message line) without the toast logic.</summary>
    public static RectTransform BuildBanner(Transform? parent = null)
    {
        parent ??= UiFactory.CreateScreenCanvas("ToastCanvas", CanvasSortingOrder).Transform;
        var root = UiFactory.CreateRect("Toast", parent);
        root.AnchorMin = new Vector2(0.5f, 1f);
        root.AnchorMax = new Vector2(0.5f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        root.SizeDelta = new Vector2(960f, 150f);
        root.AnchoredPosition = new Vector2(0f, -140f);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var background = root.GameObject.AddComponent<Image>();
        background.RaycastTarget = false;

        var textRect = UiFactory.CreateRect("Message", root);
        textRect.Stretch(36f, 16f, 36f, 16f);
        GameplayUiText.AddPersianLabel(textRect, "", 44, 24, Color.White);
        return root;
    }
}
