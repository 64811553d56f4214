using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The rate-us prompt with the promotion campaigns that schedule it, and the update panel.</summary>
public static partial class MenuScene
{
    public const string RateUsPanelName = "RateUsPanel";
    public const string UpdatePanelName = "UpdatePanel";
    public const string RateUsCampaignId = "rate-us";
    public const string StarterCampaignId = "starter-pack";

    /// <summary>
    /// The prompt rides the promotion queue, so the starter-pack reminder becomes a campaign beside it:
    /// up to four shows while the offer runs, every other visit, with its day-4 and day-9 nudges first.
    /// The queue looks on every visit from the second on; a pending rate-us beats the reminder.
    /// </summary>
    private static void ConfigurePromoCampaigns(MenuPromotions promotions, RateUs rateUs)
    {
        promotions.rateUsPrompt = rateUs;
        promotions.firstPromoMenuEntry = 2;
        promotions.showPromoEveryNthMenuEntry = 1;
        promotions.promoCampaigns.Add(new MenuPromoCampaign
        {
            campaignId = RateUsCampaignId,
            action = MenuPromoAction.ShowRateUs,
            cooldownMenuEntries = 0,
            closeDelaySeconds = 0f,
        });
        promotions.promoCampaigns.Add(new MenuPromoCampaign
        {
            campaignId = StarterCampaignId,
            action = MenuPromoAction.BuyStarterPack,
            eligibility = MenuPromoEligibility.DuringStarterOffer,
            maxImpressions = 4,
            cooldownMenuEntries = 2,
        });
    }

    private static RateUs BuildRateUsPrompt(RectTransform root)
    {
        var popup = Fill(RateUsPanelName, root);
        Picture(popup, null, MenuArt.Shade, raycast: true);
        // The components sit beside their panels: a hidden panel runs nothing.
        var rateUs = new GameObject("RateUs").AddComponent<RateUs>();
        rateUs.rateUsPanel = popup.GameObject;

        var panel = Place("Panel", popup, Centre, new Vector2(0f, 40f), new Vector2(900f, 920f));
        Picture(panel, MenuArt.Panel, MenuArt.Navy, raycast: true);
        PlacedLabel("Title", panel, Top, new Vector2(0f, -50f), new Vector2(780f, 110f), "به ما امتیاز بدهید", 76f).Color = NavalPalette.BrassLight;
        var stars = Place("Stars", panel, Top, new Vector2(0f, -190f), new Vector2(600f, 130f));
        for (int i = 0; i < 5; i++)
            Picture(Place("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 120f, 0f), new Vector2(110f, 110f)), NavalArt.Get(NavalArt.IconStar), Color.White);
        PlacedLabel("Body", panel, Top, new Vector2(0f, -340f), new Vector2(780f, 180f),
            "اگر از نگهبانی ساحل لذت می‌برید، با امتیاز و نظرتان در فروشگاه به ما دلگرمی بدهید.", 44f);
        rateUs.rateBtn = Button("RateButton", panel, Bottom, new Vector2(0f, 190f), new Vector2(560f, 150f), MenuArt.PlayButton, MenuArt.Go, "امتیاز می‌دهم", 58f);
        rateUs.closeBtn = Button("LaterButton", panel, Bottom, new Vector2(0f, 50f), new Vector2(400f, 110f), null, MenuArt.NavyLight, "بعداً", 46f);
        popup.GameObject.SetActive(false);
        return rateUs;
    }

    /// <summary>Built last, so that it covers the whole menu while the game must be updated.</summary>
    private static void BuildUpdatePanel(RectTransform root)
    {
        var popup = Fill(UpdatePanelName, root);
        Picture(popup, null, MenuArt.Shade, raycast: true);
        var panel = Place("Panel", popup, Centre, new Vector2(0f, 40f), new Vector2(900f, 760f));
        Picture(panel, MenuArt.Panel, MenuArt.Navy, raycast: true);
        PlacedLabel("Title", panel, Top, new Vector2(0f, -50f), new Vector2(780f, 110f), "نسخه تازه", 76f).Color = NavalPalette.BrassLight;
        PlacedLabel("Body", panel, Top, new Vector2(0f, -200f), new Vector2(780f, 200f),
            "نسخه تازه‌ای از بازی منتشر شده است. برای ادامه، بازی را به‌روز کنید.", 46f);
        var notice = PlacedLabel("ManualUpdate", panel, Top, new Vector2(0f, -400f), new Vector2(780f, 130f),
            "به‌روزرسانی را باید خودتان نصب کنید: نسخه تازه را بگیرید و روی همین نسخه نصب کنید.", 38f);
        notice.Color = NavalPalette.BrassLight;
        notice.GameObject.SetActive(false);
        var button = Button("UpdateButton", panel, Bottom, new Vector2(0f, 60f), new Vector2(560f, 150f), MenuArt.PlayButton, MenuArt.Go, "به‌روزرسانی", 58f);
        var check = new GameObject("CheckUpdate").AddComponent<CheckUpdate>();
        check.updatePanel = popup.GameObject;
        check.updateBtn = button;
        check.manualUpdateNotice = notice.GameObject;
        popup.GameObject.SetActive(false);
    }
}
