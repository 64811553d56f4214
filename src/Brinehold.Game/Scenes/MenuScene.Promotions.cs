using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The menu's own promotion popup: the starter pack's offer, which configured campaigns reuse with their own texts.</summary>
public static partial class MenuScene
{
    public const string PromoPopupName = "StarterPackPopup";

    /// <summary>
    /// Adds the promotion popups, the slideshow and the sharing beside the shell and links the four
    /// together; the links are settings, so a copy of the shell's object keeps them among its own.
    /// </summary>
    private static void AddShellComponents(MenuBottomNavigation navigation)
    {
        var owner = navigation.GameObject;
        var promotions = owner.AddComponent<MenuPromotions>();
        var slideshow = owner.AddComponent<MenuSlideshow>();
        var sharing = owner.AddComponent<MenuSharing>();
        (navigation.promotions, navigation.slideshow, navigation.sharing) = (promotions, slideshow, sharing);
        (promotions.shell, promotions.sharing) = (navigation, sharing);
        (slideshow.shell, slideshow.sharing) = (navigation, sharing);
        sharing.slideshow = slideshow;
    }

    private static void BuildPromoPopup(MenuPromotions promotions, RectTransform root)
    {
        var popup = Fill(PromoPopupName, root);
        var backdrop = popup.GameObject.AddComponent<Button>();
        backdrop.TargetGraphic = Picture(popup, null, MenuArt.Shade, raycast: true);
        promotions.starterPackPopupBackdropButton = backdrop;
        promotions.starterPackPopupRoot = popup.GameObject;

        var panel = Place("Panel", popup, Centre, new Vector2(0f, 60f), new Vector2(940f, 1100f));
        Picture(panel, MenuArt.Panel, MenuArt.Navy, raycast: true);
        PlacedLabel("OfferTitle", panel, Top, new Vector2(0f, -50f), new Vector2(800f, 120f), "بسته شروع", 84f).Color = NavalPalette.BrassLight;
        var art = Place("Artwork", panel, Top, new Vector2(0f, -190f), new Vector2(560f, 360f));
        Picture(Place("Chest", art, Centre, new Vector2(0f, 0f), new Vector2(300f, 300f)), MenuArt.Chest, Color.White);
        promotions.promoArtworkImage = Picture(art, null, Color.White.WithAlpha(0f));
        PlacedLabel("OfferContents", panel, Top, new Vector2(0f, -570f), new Vector2(820f, 90f), "طلا، نفت، پهپاد و صندوق با تخفیف ویژه", 44f);
        promotions.promoHeadlineText = PlacedLabel("PromoHeadline", panel, Top, new Vector2(0f, -570f), new Vector2(820f, 90f), "", 56f);
        promotions.promoBodyText = PlacedLabel("PromoBody", panel, Top, new Vector2(0f, -670f), new Vector2(820f, 120f), "", 40f);
        var countdown = PlacedLabel("OfferCountdown", panel, Top, new Vector2(0f, -790f), new Vector2(600f, 80f), "", 52f);
        countdown.Color = NavalPalette.BrassLight;
        promotions.starterPackPopupCountdownText = countdown;

        // The button buys the starter pack, so it reads the pack's price as the shop's card does.
        var buy = Button("BuyButton", panel, Bottom, new Vector2(0f, 50f), new Vector2(560f, 160f), MenuArt.PlayButton, MenuArt.Go, StarterPackPrice, 64f);
        promotions.starterPackPopupBuyButton = buy;
        promotions.promoActionText = PlacedLabel("PromoAction", buy.Transform, Centre, Vector2.Zero, new Vector2(520f, 140f), "", 56f);

        var close = Button("ClosePopup", panel, new Vector2(0f, 1f), new Vector2(-30f, 30f), new Vector2(130f, 130f), NavalArt.Get(NavalArt.Round), MenuArt.Ink);
        promotions.starterPackPopupCloseButton = close;
        // The round plate is tinted dark so the white seconds and cross read on it.
        ((Image)close.TargetGraphic!).Color = MenuArt.Ink;
        var ring = Picture(Inset("CloseTimer", close.Transform), NavalArt.Get(NavalArt.Round), MenuArt.Brass);
        ring.Color = MenuArt.Brass;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        promotions.promoCloseTimerFillImage = ring;
        Picture(Place("Cross", close.Transform, Centre, Vector2.Zero, new Vector2(70f, 70f)), NavalArt.Get(NavalArt.IconClose), MenuArt.Foam);
        promotions.promoCloseTimerText = PlacedLabel("CloseSeconds", close.Transform, Centre, Vector2.Zero, new Vector2(110f, 100f), "", 56f);
        popup.GameObject.SetActive(false);
    }
}
