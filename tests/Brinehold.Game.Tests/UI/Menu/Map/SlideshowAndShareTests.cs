/*
 * Covers the menu's slideshow and its sharing and link features. The slideshow tests check which
 * slides are eligible, how they advance by time, swipe or call, and where the dots are drawn. The
 * sharing tests replace the platform's URL opener and share sheet with a recorder, then check what
 * was sent and whether the one-time oil reward was paid. The two meet in the social slide, which
 * leaves the slideshow once the share reward has been claimed.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu.Map;

public sealed class SlideshowAndShareTests
{
    /// <summary>
    /// Positions in the shell's slide and dot arrays. They stay the same when a slide is hidden, so
    /// eligible lists skip numbers and do not renumber.
    /// </summary>
    private const int Starter = 0, Shop = 1, Social = 2, Leaderboards = 3;

    private static MenuFixture Menu(bool offerRunning, bool shared = false)
    {
        var menu = new MenuFixture(s =>
        {
            // The offer lasts 48 hours, so 47.9995 hours leaves about 1.8 seconds of it: still
            // running after loading, yet quick to end in a test. Sixty hours is well past the end.
            s.FirstInstallUtcTicks = (Core.SaveTestEnvironment.FixedNow - TimeSpan.FromHours(offerRunning ? 47.9995 : 60)).Ticks;
            s.StarterPackBought = false;
            s.ShareRewardClaimed = shared;
        });
        menu.LoadMenu();
        return menu;
    }

    [Theory]
    [InlineData(true, false, new[] { Starter, Shop, Social, Leaderboards })]
    [InlineData(false, false, new[] { Shop, Social, Leaderboards })]
    [InlineData(false, true, new[] { Shop, Leaderboards })]
    public void SlidesShowByTheStarterOfferAndTheShareReward(bool offer, bool shared, int[] expected)
    {
        using var menu = Menu(offer, shared);
        Assert.Equal(expected, menu.Shell.EligibleSlideIndices);
        // The show opens on the shop slide even when the starter slide comes before it.
        Assert.Equal(Shop, menu.Shell.CurrentSlideIndex);
        Assert.Equal(expected.Length, menu.Shell.slideshowDots.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(1.25f, menu.Shell.slideshowDots[Shop].Transform.LocalScale.X);
        AssertDotsCentredInSlideOrder(menu, expected);
    }

    /// <summary>The shown dots, as drawn: evenly spaced, centred under the slideshow, the first slide's rightmost.</summary>
    private static void AssertDotsCentredInSlideOrder(MenuFixture menu, int[] slides)
    {
        // Layout must be brought up to date first, or the bounds read below could be from before
        // the dots were shown or hidden.
        Canvas.ForceUpdateCanvases();
        float[] x = slides.Select(i => RectTransformUtility.ScreenBounds(menu.Shell.slideshowDots[i].RectTransform, null).Center.X).ToArray();
        var show = RectTransformUtility.ScreenBounds((RectTransform)menu.Find(Brinehold.Scenes.MenuScene.SlideshowName).Transform, null);
        // The midpoint of the first and last dot must match the slideshow's centre to within half
        // a unit.
        Assert.Equal(show.Center.X, (x[0] + x[^1]) / 2f, 0.5f);
        // Compares each gap with the first one; with a single dot the loop does not run, so x[1]
        // is not touched.
        for (int i = 1; i < x.Length; i++) Assert.Equal(x[1] - x[0], x[i] - x[i - 1], 0.5f);
        if (x.Length > 1) Assert.True(x[1] < x[0], "the first slide's dot is on the right");
    }

    [Fact]
    public void WhenTheOfferEndsItsSlideLeavesWithinASecondAndTheCurrentSlideStays()
    {
        using var menu = Menu(offerRunning: true);
        Assert.NotEqual("", menu.Shell.starterOfferCountdownText!.Text);
        // Three seconds exceed the 1.8 left of the offer, and the 1.1 seconds stepped next let the
        // shell notice.
        menu.Env.Now += TimeSpan.FromSeconds(3);
        menu.Engine.StepSeconds(1.1f);
        Assert.Equal(new[] { Shop, Social, Leaderboards }, menu.Shell.EligibleSlideIndices);
        Assert.Equal(Shop, menu.Shell.CurrentSlideIndex);
        Assert.Equal("", menu.Shell.starterOfferCountdownText.Text);
    }

    [Fact]
    public void SlidesAdvanceByThemselvesAndWrapAround()
    {
        using var menu = Menu(offerRunning: false);
        var seen = new List<int> { menu.Shell.CurrentSlideIndex };
        for (int i = 0; i < 3; i++)
        {
            // Each wait must contain exactly one automatic change. With three eligible slides, the
            // third change returns to the shop slide.
            menu.Engine.StepSeconds(5.5f);
            seen.Add(menu.Shell.CurrentSlideIndex);
        }
        Assert.Equal(new[] { Shop, Social, Leaderboards, Shop }, seen);
    }

    [Fact]
    public void ALeftwardSwipeShowsTheNextSlideFromTheRightAndBlocksItsButtonBriefly()
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        Swipe(menu, -200f);
        Assert.True(menu.Shell.IsSlideTransitionActive);
        // The incoming slide is still to the right of its resting place, which shows the direction
        // it enters from.
        Assert.True(menu.Shell.slideshowSlides[Social].root!.AnchoredPosition.X > 0f);
        // Lets the transition finish before the current slide is read.
        menu.Engine.StepSeconds(0.4f);
        Assert.Equal(Social, menu.Shell.CurrentSlideIndex);

        // Without a transition the next slide is on screen at once, so only the block stops a tap.
        menu.Shell.slideTransitionSeconds = 0f;
        // Goes back to the shop slide first, so that the next leftward swipe lands on the social
        // slide again and starts a fresh block.
        Swipe(menu, 200f);
        Assert.Equal(Shop, menu.Shell.CurrentSlideIndex);
        Swipe(menu, -200f);
        Assert.Equal(Social, menu.Shell.CurrentSlideIndex);
        menu.Tap(menu.Shell.slideshowSlides[Social].root!.GameObject);
        Assert.Empty(opener.Opened);
        // After this short wait the same tap gets through and opens the link once.
        menu.Engine.StepSeconds(0.3f);
        menu.Tap(menu.Shell.slideshowSlides[Social].root!.GameObject);
        Assert.Single(opener.Opened);
    }

    /// <summary>
    /// Drags a finger sideways by dx from the middle of the current slide; a negative dx moves left
    /// and asks for the next slide. A frame is stepped after down, move and up, so the input is
    /// seen as three separate phases and not as one tap.
    /// </summary>
    private static void Swipe(MenuFixture menu, float dx)
    {
        var bounds = Engine.UI.RectTransformUtility.ScreenBounds(menu.Shell.slideshowSlides[menu.Shell.CurrentSlideIndex].root!, null);
        float y = bounds.Y + bounds.Height / 2f, x = bounds.X + bounds.Width / 2f;
        menu.Engine.TouchDown(0, x, y);
        menu.Engine.Step();
        menu.Engine.TouchMove(0, x + dx, y);
        menu.Engine.Step();
        menu.Engine.TouchUp(0, x + dx, y);
        menu.Engine.Step();
    }

    [Fact]
    public void ATapOnTheLeaderboardsSlideAsksForThatPage()
    {
        using var menu = Menu(offerRunning: false);
        menu.Shell.ShowNextSlide();
        // Waits out the transition so that the second call starts from a settled slide.
        menu.Engine.StepSeconds(0.5f);
        menu.Shell.ShowNextSlide();
        menu.Engine.StepSeconds(0.5f);
        Assert.Equal(Leaderboards, menu.Shell.CurrentSlideIndex);
        menu.Tap(menu.Shell.slideshowSlides[Leaderboards].root!.GameObject);
        // The tab is looked up by its page id, so the test does not depend on the order of the
        // tabs.
        Assert.Equal(menu.Shell.FindTabIndex(MenuPageId.Leaderboards), menu.Shell.SelectedIndex);
    }

    [Fact]
    public void SharingTwicePaysTheRewardOnceAndDropsTheSocialSlide()
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        int oil = menu.Save.Oil;
        menu.Tap("ShareButton");
        menu.Tap("ShareButton");
        // Both shares reach the share sheet; only the reward, checked next, is limited to one
        // payment of 100 oil.
        Assert.Equal(2, opener.Shared.Count);
        Assert.Equal(oil + 100, menu.Save.Oil);
        Assert.True(SaveSystem.LoadOrCreate().ShareRewardClaimed);
        Assert.DoesNotContain(Social, menu.Shell.EligibleSlideIndices);
        Assert.False(menu.Shell.shareRewardObject!.ActiveSelf);
        // With the social slide gone, the remaining two dots must close the gap and be centred
        // again.
        AssertDotsCentredInSlideOrder(menu, [Shop, Leaderboards]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShareThatOnlyCopiesTheTextSaysSoInAToast(bool copies)
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        opener.CopiesToClipboard = copies;
        menu.Tap("ShareButton");
        Assert.Single(opener.Shared);
        // Searches all toast labels for the copied text, since the row without copying needs to
        // prove that none of them shows it.
        bool toast = ToastSystem.Instance!.GameObject.GetComponentsInChildren<Engine.UI.UiText>().Any(t => t.Text == MenuBottomNavigation.ShareCopiedToast);
        Assert.Equal(copies, toast);
    }

    [Fact]
    public void AFailedShareFallsBackToAnEscapedMailLinkAndStillPays()
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        // Makes the recorder's Share throw, which sends the shell to its mail fallback.
        opener.ShareFails = true;
        menu.Shell.shareSubject = "Brine&hold";
        menu.Shell.shareMessage = "a&b=c?\nd";
        menu.Shell.myketGameUrl = "https://x.example/?q=1&r=2";
        int oil = menu.Save.Oil;
        // The shell logs this error when sharing fails, so it is announced before the call.
        menu.Engine.ExpectError("Native share failed");
        menu.Shell.ShareGame();
        // The body is the message, a line break and the game's address, escaped as one piece. The
        // & signs become %26, as in "Brine%26hold", so they cannot split the mail link into extra
        // fields.
        Assert.Equal("mailto:?subject=Brine%26hold&body=" + Uri.EscapeDataString("a&b=c?\nd\nhttps://x.example/?q=1&r=2"), Assert.Single(opener.Opened));
        Assert.Equal(oil + 100, menu.Save.Oil);
    }

    [Fact]
    public void TheSocialLinkPaysOnlyWhenItOpened()
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        // The recorder still notes the address but reports failure, so the reward must not be
        // paid.
        opener.Accept = false;
        int oil = menu.Save.Oil;
        Assert.False(menu.Shell.TryOpenSocial());
        Assert.Equal(oil, menu.Save.Oil);
        opener.Accept = true;
        Assert.True(menu.Shell.TryOpenSocial());
        Assert.Equal(oil + 100, menu.Save.Oil);
        // The recorder also keeps the refused attempt, so the successful one is the last entry.
        Assert.Equal(menu.Shell.socialUrl, opener.Opened[^1]);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" example.org/page ", true, "https://example.org/page")]
    [InlineData("https://example.org/a", true, "https://example.org/a")]
    public void ExternalLinksAreTrimmedAndGetTheSecureSchemeWhenNotAbsolute(string url, bool opened, string? expected = null)
    {
        using var menu = Menu(offerRunning: false);
        var opener = RecordingUrlOpener.Install();
        Assert.Equal(opened, menu.Shell.OpenExternalUrl(url));
        if (expected is null) Assert.Empty(opener.Opened);
        else Assert.Equal(expected, Assert.Single(opener.Opened));
    }

    /// <summary>
    /// The address comes from the configured store link, then from the app identifier behind the
    /// store page prefix, and finally from the game's own site. An empty message leaves just the
    /// address, without a leading line break.
    /// </summary>
    [Theory]
    [InlineData("https://myket.example/app", "games.brinehold", "Play", "Play\nhttps://myket.example/app")]
    [InlineData("", "games.brinehold", "Play", "Play\n" + MenuBottomNavigation.MyketAppPagePrefix + "games.brinehold")]
    [InlineData("", "", "Play", "Play\nhttps://brinehold.example/")]
    [InlineData("", "", "", "https://brinehold.example/")]
    public void TheShareTextIsTheMessageAndTheGamesAddress(string myket, string identifier, string message, string expected)
    {
        using var menu = Menu(offerRunning: false);
        EngineRuntime.Current!.App.Identifier = identifier;
        menu.Shell.myketGameUrl = myket;
        menu.Shell.shareMessage = message;
        Assert.Equal(expected, menu.Shell.BuildShareText());
    }
}
