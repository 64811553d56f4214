/*
 * Turns a fixed table of slides into UI objects and hands them to the MenuSlideshow and
 * MenuSharing components, which keep the references. Each table row becomes one slide that fills
 * the show area, a MenuSlideSlot describing it, and one dot. Slots and dots are appended in the
 * same pass, so an index means the same slide in both lists. The lists are only added to here, so
 * a second call on the same components would double the slides. Build calls it once the
 * navigation's slideshow and sharing components exist.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

/// <summary>The Attack page's slideshow with its dots, and the social and share buttons beside the location button.</summary>
public static partial class MenuScene
{
    public const string SlideshowName = "Slideshow";

    /// <summary>
    /// Row order is slide order and dot order. The visibility and action columns also choose the
    /// extras: a DuringStarterOffer row gets the countdown and an OpenSocial row gets the reward
    /// badge. The slideshow has a single countdown field, so a second DuringStarterOffer row would
    /// replace the first one's label in it.
    /// </summary>
    private static readonly (string Id, MenuSlideVisibility Visibility, MenuSlideAction Action, string Title, string Body, Color Tint)[] s_slides =
    [
        ("starter-offer", MenuSlideVisibility.DuringStarterOffer, MenuSlideAction.OpenShop, "بسته شروع", "فقط برای مدت محدود", NavalPalette.Brass),
        ("shop", MenuSlideVisibility.Always, MenuSlideAction.OpenShop, "فروشگاه", "صندوق ها و نفت برای ناوگان شما", NavalPalette.Ice),
        ("social", MenuSlideVisibility.Always, MenuSlideAction.OpenSocial, "به ما بپیوندید", "صفحه ما را دنبال کنید", NavalPalette.Go),
        ("leaderboards", MenuSlideVisibility.Always, MenuSlideAction.OpenLeaderboards, "رتبه ها", "بهترین فرماندهان هفته", NavalPalette.Sonar),
    ];

    private static void BuildSlideshow(MenuSlideshow slideshow, MenuSharing sharing, RectTransform attackPage)
    {
        var show = Place(SlideshowName, attackPage, Top, new Vector2(0f, -1040f), new Vector2(1000f, 330f));
        var dots = Place("SlideDots", attackPage, Top, new Vector2(0f, -1380f), new Vector2(400f, 40f));
        // The shown dots sit side by side around the middle, the first slide's on the right: a slide that
        // leaves the show takes its dot and its gap with it.
        var row = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 34f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout neither sizes nor stretches the dots, so they keep their 26 by 26 size. Four
        // dots take 4 * 26 + 3 * 34 = 206 of the 400 units, and three take 146.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ReverseArrangement = true;
        for (int i = 0; i < s_slides.Length; i++)
        {
            var (id, visibility, action, title, body, tint) = s_slides[i];
            var slide = Fill("Slide " + id, show);
            var group = slide.GameObject.AddComponent<CanvasGroup>();
            // The plate takes raycasts so that the button on the same object can be pressed
            // anywhere on the slide.
            var plate = Picture(slide, MenuArt.Panel, MenuArt.Navy, raycast: true);
            var button = slide.GameObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            Picture(Place("Stripe", slide, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(16f, 250f)), null, tint);
            PlacedLabel("Title", slide, new Vector2(1f, 1f), new Vector2(-70f, -40f), new Vector2(700f, 110f), title, 70f, TextAnchor.MiddleRight).Color = tint;
            PlacedLabel("Body", slide, new Vector2(1f, 0f), new Vector2(-70f, 60f), new Vector2(800f, 90f), body, 44f, TextAnchor.MiddleRight);
            var entry = new MenuSlideSlot
            {
                contentId = id, root = slide, canvasGroup = group, actionButton = button, visibility = visibility, action = action,
            };
            if (visibility == MenuSlideVisibility.DuringStarterOffer)
            {
                var countdown = PlacedLabel("OfferCountdown", slide, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(300f, 90f), "", 54f);
                countdown.Color = NavalPalette.BrassLight;
                slideshow.starterOfferCountdownText = countdown;
            }
            if (action == MenuSlideAction.OpenSocial)
            {
                var reward = Place("ShareReward", slide, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(300f, 100f));
                Picture(reward, MenuArt.PanelDark, MenuArt.Ink);
                // The reward is read once, while the scene is built. Changing shareRewardOil later
                // leaves this text as it is.
                PlacedLabel("Amount", reward, Centre, Vector2.Zero, new Vector2(280f, 90f), "+" + GameplayUiText.FormatNumber(sharing.shareRewardOil) + " نفت", 44f)
                    .Color = NavalPalette.BrassLight;
                entry.rewardObject = reward.GameObject;
            }
            slideshow.slideshowSlides.Add(entry);
            var dot = Picture(Place("Dot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), dots, Centre,
                Vector2.Zero, new Vector2(26f, 26f)), NavalArt.Get(NavalArt.Round), Color.White);
            slideshow.slideshowDots.Add(dot);
        }

        // The two buttons mirror each other at x 430 and -430. They are 110 tall from -905, so
        // they end at -1015, 25 units above the slideshow's top edge at -1040.
        sharing.socialButton = Button("SocialButton", attackPage, Top, new Vector2(430f, -905f), new Vector2(130f, 110f), MenuArt.PanelDark, MenuArt.Navy);
        PlacedLabel("Label", sharing.socialButton.Transform, Centre, Vector2.Zero, new Vector2(120f, 90f), "صفحه", 34f);
        sharing.shareRewardObject = Dot(sharing.socialButton.Transform, "RewardDot", new Vector2(1f, 1f), new Vector2(-4f, 4f), 34f);
        sharing.shareButton = Button("ShareButton", attackPage, Top, new Vector2(-430f, -905f), new Vector2(130f, 110f), MenuArt.PanelDark, MenuArt.Navy);
        PlacedLabel("Label", sharing.shareButton.Transform, Centre, Vector2.Zero, new Vector2(120f, 90f), "اشتراک", 34f);
    }
}
