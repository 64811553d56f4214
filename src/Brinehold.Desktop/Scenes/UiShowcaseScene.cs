/*
 * Lays out one screen of sample widgets, built entirely in code. Build makes the canvas and
 * background, then the gauge and list on that canvas, the toasts on a canvas of their own, and the
 * message dialog. Creating and showing are split: Build hands the dialog, the live toast and the
 * list to a UiShowcaseStarter, whose Start shows or scrolls them. The gauge and the three extra
 * banners need no such step, as they are drawn in their final state from the outset.
 */
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// A check scene for the UI drawing: a toast of each tone, the message dialog with a Persian title,
/// text and two buttons, a radially filled image and a scrolled, masked list. The desktop smoke
/// test screenshots it (<c>--scene UiShowcase</c>).
/// </summary>
public static class UiShowcaseScene
{
    public const string SceneName = "UiShowcase";


    public static void Register(SceneRegistry scenes) => scenes.Register(SceneName, Build);

    public static void Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateScreenCanvas("ShowcaseCanvas");
        // Created before the gauge and the list so that it comes first among the canvas's children
        // and lies behind them.
        var background = UiFactory.CreateRect("Background", canvas.Transform);
        background.Stretch();
        background.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.32f, 0.42f, 1f);

        BuildFilledImage(canvas.Transform);
        var list = BuildList(canvas.Transform);
        var toast = BuildToasts();

        var dialog = MessageDialogBuilder.Build();
        // Lighter than in the game so the widgets behind stay visible in the picture.
        dialog.messageRoot!.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.25f);
        // The lookup goes by name, so the dialog builder's child must stay called "Panel"; the
        // result is taken as not null.
        var panel = (RectTransform)dialog.messageRoot.Transform.Find("Panel")!;
        panel.SizeDelta = new Vector2(920f, 560f);
        // Below the stacked banners of the toast tones, so neither hides the other in the picture.
        panel.AnchoredPosition = new Vector2(0f, -260f);
        // Scene builders run before the components' creation steps, so the showing waits for the first frame.
        var starter = new GameObject("ShowcaseStarter").AddComponent<UiShowcaseStarter>();
        // The fields must be filled before the starter's Start runs; it skips a widget that is
        // missing.
        starter.dialog = dialog;
        starter.toast = toast;
        starter.list = list;
    }

    private static void BuildFilledImage(Transform parent)
    {
        var rt = UiFactory.CreateRect("Gauge", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(80f, 620f);
        rt.SizeDelta = new Vector2(260f, 260f);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = new Color(0.1f, 0.1f, 0.12f, 0.8f);
        var fillRect = UiFactory.CreateRect("Fill", rt);
        // An inset of 16 on each side leaves a 228 by 228 fill inside the 260 track, which shows
        // as a frame around it.
        fillRect.Stretch(16f, 16f, 16f, 16f);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = new Color(0.95f, 0.7f, 0.15f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // The same 0.65 is passed to the label below; change both together, or the number will not
        // match the drawn arc.
        fill.FillAmount = 0.65f;
        var label = GameplayUiText.CreateLabel(rt, GameplayUiText.FormatPercent(0.65f), 56f);
        label.RightToLeft = true;
        label.PreserveNumbers = true;
    }

    private static ScrollRect BuildList(Transform parent)
    {
        var view = UiFactory.CreateRect("List", parent);
        view.AnchorMin = new Vector2(1f, 0f);
        view.AnchorMax = new Vector2(1f, 0f);
        view.Pivot = new Vector2(1f, 0f);
        // Anchors and pivot sit at the parent's lower-right corner, so the negative x moves the
        // list 80 units inward.
        view.AnchoredPosition = new Vector2(-80f, 120f);
        view.SizeDelta = new Vector2(560f, 760f);
        view.GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.09f, 0.16f, 0.9f);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;

        var content = UiFactory.CreateRect("Content", view);
        // Anchored across the view's top edge with the pivot at the top, the content takes the
        // view's width and grows downward as rows are added.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // The height starts at zero and is worked out by the size fitter from the rows: 14 × 96,
        // plus 13 gaps of 12, plus 32 of padding, is 1532. That is about twice the view's 760, so
        // there is something to scroll.
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(16, 16, 16, 16);
        layout.Spacing = 12f;
        // Keeps rows at their preferred 96 instead of stretching them to share spare height.
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int day = 1; day <= 14; day++)
        {
            var row = UiFactory.CreateRect("Row" + day, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96f;
            row.GameObject.AddComponent<Image>().Color = day % 2 == 0 ? new Color(0.16f, 0.26f, 0.4f, 1f) : new Color(0.12f, 0.2f, 0.33f, 1f);
            var text = GameplayUiText.CreateLabel(row, "روز " + GameplayUiText.FormatNumber(day) + " — " + GameplayUiText.FormatNumber(day * 120) + " طلا", 40f);
            text.RightToLeft = true;
            text.PreserveNumbers = true;
            text.Alignment = TextAnchor.MiddleRight;
            text.RectTransform.Stretch(24f, 0f, 24f, 0f);
        }
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// Returns the one live toast system. Its banner stays empty here, and the starter shows the
    /// Info message on it.
    /// </summary>
    private static ToastSystem BuildToasts()
    {
        var canvas = UiFactory.CreateScreenCanvas("ToastCanvas", ToastBannerBuilder.CanvasSortingOrder);
        var tones = new[] { ToastTone.Info, ToastTone.Success, ToastTone.Warning, ToastTone.Error };
        // Matched to the tones by index. Entry 0 is not read by the loop below; it stands for the
        // message the starter shows.
        var messages = new[] { UiShowcaseStarter.InfoMessage, "۱ انرژی خریداری شد", "سلاح اماده نیست! ۱۲۳", "خرید انرژی فعلا آماده نیست" };
        var toast = ToastBannerBuilder.Build(canvas.Transform);
        // An hour on screen, so the toast is still there whenever the screenshot is taken.
        toast.showSeconds = 3600f;
        // One banner per scene takes toasts; the other tones are drawn as the banner looks when shown.
        for (int i = 1; i < tones.Length; i++)
        {
            var slot = UiFactory.CreateRect("ToastSlot" + i, canvas.Transform);
            slot.Stretch(0f, 0f, 0f, 170f * i);
            var banner = ToastBannerBuilder.BuildBanner(slot);
            // The colours are read from the live toast, which must therefore be built first. Only
            // Error reaches the default case, as Info is never passed in.
            banner.GameObject.GetComponent<Image>()!.Color = tones[i] switch
            {
                ToastTone.Success => toast.successColor,
                ToastTone.Warning => toast.warningColor,
                _ => toast.errorColor,
            };
            banner.GameObject.GetComponentInChildren<UiText>()!.Text = messages[i];
        }
        return toast;
    }
}
