/*
 * Covers the Play button from start-up loading to the launch of a battle: the stepped bar, the
 * optional start-up request, refusals, the question before an older day, and the tips. LoadTuned
 * changes the button's settings inside a scene builder and leaves the stepping to the test, while
 * other tests use the fixture's full LoadMenu. Two clocks are in play: the menu runs on stepped
 * engine frames, but requests to the loopback server run in real time and need WaitForRequests.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Core;
using Brinehold.Scenes;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuStartButtonTests
{
    private const string NoEnergy = "انرژی کافی نیست";

    /// <summary>The menu with the Play button's settings changed before it is created.</summary>
    private static void LoadTuned(MenuFixture menu, Action<MenuStartButton> tune)
    {
        menu.Engine.Runtime.Scenes.Register("TunedMenu", () =>
        {
            // Build creates the button, so tune can only run after it. It still runs before the
            // test steps a frame, and start-up loading therefore sees the tuned values.
            MenuScene.Build();
            tune(EngineObject.FindFirstObjectByType<MenuStartButton>()!);
        });
        menu.Engine.Runtime.Scenes.Load("TunedMenu");
    }

    // The request travels on its own thread, not on the test engine's frames.
    private static void WaitForRequests(LoopbackHttpServer server, int count, int milliseconds = 5000)
    {
        // Polls in real time and gives up at the limit without failing, so the caller's own check
        // on Requests must report a missing one.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (server.Requests.Count < count && clock.ElapsedMilliseconds < milliseconds) Thread.Sleep(10);
    }

    private static void RegisterEmptyBattle(MenuFixture menu) =>
        menu.Engine.Runtime.Scenes.Register(MenuStartButton.DefaultGameplaySceneName, () => { });

    /// <summary>
    /// Progress rests on the last whole step reached. At 0.8 s, 8 steps have done four and 4 steps
    /// have done two, both 0.5; at 1.1 s, 3 steps have done two, 2/3. A single step is still
    /// unfinished at 1.4 s, so the bar is empty, and 0 steps gives the same result as 1.
    /// </summary>
    [Theory]
    [InlineData(8, 0.8f, 0.5f)]
    [InlineData(4, 0.8f, 0.5f)]
    [InlineData(3, 1.1f, 2f / 3f)]
    [InlineData(1, 1.4f, 0f)]
    [InlineData(0, 1.4f, 0f)]
    public void TheStartUpBarMovesInEqualSteps(int steps, float seconds, float expected)
    {
        using var menu = new MenuFixture();
        LoadTuned(menu, p => p.startupLoadingProgressSteps = steps);
        menu.Engine.StepSeconds(seconds);
        Assert.False(menu.Play.StartupLoadingFinished);
        Assert.Equal(expected, menu.Play.StartupLoadingProgress, 3);
        Assert.Equal(expected, menu.Play.startupLoadingFill!.FillAmount, 3);
        Assert.False(menu.Play.startButton!.Interactable);
    }

    [Fact]
    public void AStartUpRequestThatNeverAnswersDoesNotHoldTheMenu()
    {
        // The answer is due after 20 real seconds, while the loading ends between 1.7 and 1.8
        // engine seconds. Finishing in that window shows that the menu does not wait for it.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        using var menu = new MenuFixture();
        LoadTuned(menu, p => p.startupFetchUrl = server.Url("/warm-up"));
        menu.Engine.StepSeconds(1.7f);
        Assert.False(menu.Play.StartupLoadingFinished);
        menu.Engine.StepSeconds(0.1f);
        Assert.True(menu.Play.StartupLoadingFinished);
        Assert.True(MenuStartButton.InitialStartupLoadingFinished);
        Assert.False(menu.Find("MenuContent").Transform.Root.Find("StartupLoadingPanel")!.GameObject.ActiveSelf);
        // Engine seconds are not real ones, so the request may still be on its way when the menu
        // is done.
        WaitForRequests(server, 1);
        Assert.Equal("/warm-up", server.Requests[0].Path);
    }

    /// <summary>
    /// The generate_204 row counts as unconfigured although the loopback host stands in front of
    /// it, so the rule cannot rest on the host alone. Blank text is unconfigured too.
    /// </summary>
    [Theory]
    [InlineData("/connectivitycheck.gstatic.com/generate_204", 0)]
    [InlineData("   ", 0)]
    [InlineData("/ping", 1)]
    public void OnlyAConfiguredStartUpUrlIsRequested(string path, int requests)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Status(204));
        using var menu = new MenuFixture();
        // Blank text is passed on as it is; joined to the server's address it would no longer be
        // blank.
        string url = string.IsNullOrWhiteSpace(path) ? path : server.Url(path);
        LoadTuned(menu, p => p.startupFetchUrl = url);
        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, maxFrames: 600);
        // Waiting for 0 requests would return at once and miss a late one. With none expected,
        // this waits 200 ms for a request that must not come; with one expected, it allows up to 5
        // seconds.
        WaitForRequests(server, Math.Max(1, requests), requests > 0 ? 5000 : 200);
        Assert.Equal(requests, server.Requests.Count);
        Assert.Equal(requests > 0, MenuStartButton.IsStartupUrlConfigured(url));
    }

    [Fact]
    public void WithoutEnergyPlayIsRefusedAndTheButtonStaysPressable()
    {
        // The energy timestamp equals the test's fixed time, so no time has passed in which energy
        // could grow back from 0.
        using var menu = new MenuFixture(s => { s.Energy = 0; s.EnergyLastUtcTicks = SaveTestEnvironment.FixedNow.Ticks; });
        RegisterEmptyBattle(menu);
        menu.LoadMenu();
        int errors = menu.Plays(GameAudioKey.Error);

        // The second round shows that a refusal leaves nothing locked: each press adds one error
        // sound and one analytics event. The message is hidden at the end of a round so that it
        // has to open again.
        for (int press = 1; press <= 2; press++)
        {
            menu.Tap("PlayButton");
            menu.Engine.StepFrames(5);
            Assert.Equal("Menu", menu.SceneName);
            Assert.Equal(NoEnergy, menu.ToastText);
            Assert.Equal(errors + press, menu.Plays(GameAudioKey.Error));
            Assert.True(GameMessageSystem.Instance!.IsVisible);
            Assert.Equal(press, menu.Analytics.Events.Count(e => e == "design Energy:BlockedStart"));
            Assert.True(menu.Play.startButton!.Interactable);
            GameMessageSystem.Instance.Hide();
        }
        Assert.Equal(0, menu.Save.Energy);
    }

    [Fact]
    public void PlayIsHeldBackUntilTheStartUpLoadingHasEnded()
    {
        using var menu = new MenuFixture();
        RegisterEmptyBattle(menu);
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        menu.Engine.Step();
        int energy = menu.Save.Energy;
        // Called directly because the button cannot be pressed during start-up loading; the method
        // itself has to refuse.
        menu.Play.PlayDay(1);
        menu.Engine.StepFrames(3);
        Assert.False(menu.Play.SceneLoadStarted);
        Assert.Equal(energy, menu.Save.Energy);
    }

    [Fact]
    public void TwoQuickPressesStartOneBattleAndSpendOneEnergy()
    {
        using var menu = new MenuFixture();
        var loads = new List<string>();
        menu.Engine.Runtime.Scenes.Register(MenuStartButton.DefaultGameplaySceneName, () => loads.Add("Gameplay"));
        menu.LoadMenu();
        int energy = menu.Save.Energy;
        // Calling the handler gets past the disabled button, and no frame runs between the calls.
        // The second must therefore be stopped by the state the first one left.
        menu.Play.OnStartClicked();
        menu.Play.OnStartClicked();
        Assert.True(menu.Play.SceneLoadStarted);
        Assert.False(menu.Play.startButton!.Interactable);
        Assert.Equal(energy - 1, menu.Save.Energy);
        menu.Engine.StepUntil(() => loads.Count > 0, maxFrames: 600);
        // Leaves time for a second load, which would add another entry to loads.
        menu.Engine.StepFrames(120);
        Assert.Single(loads);
    }

    [Fact]
    public void AnOlderDayAsksFirstAndTheSecondAnswerPlaysTheLatestDay()
    {
        using var menu = new MenuFixture(s => { s.HighestDayUnlocked = 5; s.CurrentDayNumber = 5; });
        RegisterEmptyBattle(menu);
        menu.LoadMenu();
        // Selecting day 3 makes it the current day while the highest stays 5. That gap is what
        // makes Play ask first.
        menu.Campaign.SelectDay(3, playable: true);
        Assert.Equal(3, menu.Save.CurrentDayNumber);

        menu.Tap("PlayButton");
        var dialog = GameMessageSystem.Instance!;
        Assert.True(dialog.IsVisible);
        Assert.Equal("انتخاب مرحله", dialog.typeText!.Text);
        Assert.Equal("مرحله " + GameplayUiText.FormatNumber(3) + " را انتخاب کردید. مطمئن هستید؟", dialog.infoText!.Text);
        Assert.False(menu.Play.SceneLoadStarted);

        // This answer drops the chosen day: the current day goes from 3 back to 5 and the battle
        // starts at once.
        menu.Tap("ActionButton");
        Assert.True(menu.Play.SceneLoadStarted);
        Assert.Equal(5, menu.Save.CurrentDayNumber);
    }

    [Fact]
    public void ReturningFromABattleShowsNoStartUpCoverYetRaisesTheCompletionAgain()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        int completions = 0;
        // Subscribed after the first load has completed, so the expected count of 1 belongs to the
        // return alone.
        MenuStartButton.InitialStartupLoadingCompleted += () => completions++;
        int firstLoading = menu.Plays(GameAudioKey.FirstLoading);
        MenuStartButton.SkipStartupLoadingOnMenuReturn();
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        // Skipping the cover does not finish the loading inside Load. It finishes on the next
        // step, which also raises the completion event for listeners.
        Assert.False(menu.Play.StartupLoadingFinished);
        menu.Engine.Step();
        Assert.True(menu.Play.StartupLoadingFinished);
        Assert.Equal(1, completions);
        Assert.Equal(firstLoading, menu.Plays(GameAudioKey.FirstLoading));
        Assert.False(EngineObject.FindObjectsByType<RectTransform>(true).Single(t => t.Name == "StartupLoadingPanel").GameObject.ActiveSelf);
    }

    /// <summary>
    /// Tips are trimmed and blank ones ignored. The first row leaves one usable tip, which has to
    /// appear both times; the others leave two and three, so the battle tip must differ from the
    /// start-up tip.
    /// </summary>
    [Theory]
    [InlineData(new[] { "", "  یک نکته  ", " " }, true)]
    [InlineData(new[] { "الف", "ب" }, false)]
    [InlineData(new[] { "الف", "", "ب", "پ" }, false)]
    public void TipsNeverRepeatWhileAnotherExists(string[] tips, bool same)
    {
        using var menu = new MenuFixture();
        RegisterEmptyBattle(menu);
        LoadTuned(menu, p => p.loadingTips = tips.ToList());
        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, maxFrames: 600);
        string startupTip = menu.Play.startupTipText!.Text;
        menu.Play.OnStartClicked();
        string battleTip = menu.Play.sceneTipText!.Text;

        Assert.Contains(startupTip, tips.Select(t => t.Trim()));
        Assert.Contains(battleTip, tips.Select(t => t.Trim()));
        // The trimmed list can itself contain an empty string, which the Contains checks would
        // accept.
        Assert.NotEqual("", startupTip);
        Assert.Equal(same, startupTip == battleTip);
    }

    /// <summary>
    /// Null, blank text and the exact name "Game" fall back to Gameplay, while "Arena" passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "Gameplay")]
    [InlineData("  ", "Gameplay")]
    [InlineData("Game", "Gameplay")]
    [InlineData("Arena", "Arena")]
    public void TheBattleSceneNameDefaultsToGameplay(string? configured, string expected) =>
        Assert.Equal(expected, MenuStartButton.ResolveSceneName(configured));
}
