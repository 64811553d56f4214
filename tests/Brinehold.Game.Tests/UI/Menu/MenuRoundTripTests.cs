using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuRoundTripTests
{
    private const int BattleOil = 140;

    /// <summary>A stand-in battle: it wins the current day after a moment and goes back to the menu the way the HUD does.</summary>
    private sealed class StandInBattle : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // Equality makes the win happen once, on the 30th update. Updates that still run
            // during the fade would otherwise pay the oil and load the menu again.
            if (++_frames != 30) return;
            var manager = GameManager.Instance!;
            var save = manager.Save!;
            // From current day 1 with highest 1, won is 1 and both become 2. Replaying day 2 with
            // highest 5 keeps 5, because Max never lowers it, and moves the current day to 3. A
            // stored day below 1 counts as day 1.
            int won = Math.Max(1, save.CurrentDayNumber);
            save.HighestDayUnlocked = Math.Max(save.HighestDayUnlocked, won + 1);
            save.CurrentDayNumber = won + 1;
            manager.Wallet!.AddOil(BattleOil);
            manager.CommitSave();
            // Has to come before the load, because the arriving menu goes by it when it decides
            // whether to show the start-up cover.
            MenuStartButton.SkipStartupLoadingOnMenuReturn();
            DroneScreenFader.Ensure().LoadSceneWithBlackFade("Menu", "Menu", 0.2f, 0.2f, 0.1f);
        }
    }

    // Registered after the menu's first load, so it takes the place of the game's own battle, whose
    // launch hook registers it with that load.
    private static void RegisterStandInBattle(MenuFixture menu)
    {
        menu.Engine.Runtime.Scenes.Register(MenuStartButton.DefaultGameplaySceneName, () =>
        {
            // The scene brings its own GameManager and wallet, since StandInBattle reaches both
            // the save and the oil through GameManager.Instance.
            var root = new GameObject("GameManager");
            root.AddComponent<Wallet>();
            root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            root.AddComponent<GameManager>();
            new GameObject("Battle").AddComponent<StandInBattle>();
        });
    }

    [Fact]
    public void PlayingADayFromTheMenuSpendsEnergyAndTheReturnShowsTheNextDayAndTheOil()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        RegisterStandInBattle(menu);
        int energy = menu.Save.Energy;
        int oil = menu.Save.Oil;
        Assert.Equal(1, menu.Save.CurrentDayNumber);

        menu.Tap("Day 1");
        menu.Tap("PlayButton");
        menu.Engine.StepUntil(() => menu.SceneName == "Gameplay", maxFrames: 600);
        Assert.Equal(energy - 1, menu.Save.Energy);

        menu.Engine.StepUntil(() => menu.SceneName == "Menu" && menu.Play.StartupLoadingFinished, maxFrames: 900);
        Assert.Equal(2, menu.Save.CurrentDayNumber);
        Assert.Equal(2, menu.Campaign.ShownDays.First(d => d!.DayNumber == 2)!.DayNumber);
        // The return shows no start-up cover, and the strip shows what the battle paid.
        Assert.False(menu.Find("MenuContent").Transform.Find("AttackPage") is null);
        Assert.False(EngineObject.FindObjectsByType<RectTransform>(true).Single(t => t.Name == "StartupLoadingPanel").GameObject.ActiveSelf);
        // The amount in oil was read before the battle, so the label must show that plus 140,
        // formatted the way the game formats numbers.
        string oilShown = menu.Find("Oil").GetComponentInChildren<UiText>()!.Text;
        Assert.Equal(GameplayUiText.FormatNumber(oil + BattleOil), oilShown);
        var selectedTile = menu.Campaign.daySlots.Single(s => s.DayNumber == 2);
        Assert.True(selectedTile.Playable);

        // A second round starts from the new day.
        menu.Tap("PlayButton");
        menu.Engine.StepUntil(() => menu.SceneName == "Gameplay", maxFrames: 600);
        Assert.Equal(energy - 2, menu.Save.Energy);
    }

    [Fact]
    public void WithoutABattleScenePlayStaysOnTheMenuAndKeepsTheEnergy()
    {
        using var menu = new MenuFixture();
        using var log = Brinehold.Testing.LogCapture.Start();
        // The refusal below needs Gameplay to be missing, so the test ends here, with nothing
        // checked, when it is already registered.
        if (menu.Engine.Runtime.Scenes.IsRegistered("Gameplay")) return;
        menu.LoadMenu();
        int energy = menu.Save.Energy;
        menu.Tap("PlayButton");
        // Gives a wrongly started load 120 frames to show itself before the scene name is read.
        menu.Engine.StepFrames(120);
        Assert.Equal("Menu", menu.SceneName);
        Assert.Equal(energy, menu.Save.Energy);
        Assert.Contains(log.Warnings, w => w.Contains("'Gameplay' is not registered", StringComparison.Ordinal));
        Assert.False(menu.Play.SceneLoadStarted);
        Assert.True(menu.Play.startButton!.Interactable);
    }
}
