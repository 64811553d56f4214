/*
 * Checks the authored tutorial lists as data and then runs the lessons in the real menu and battle
 * scenes. The data tests load a list through TutorialContent and look at ids, prerequisites, texts
 * and pauses. The scene tests load a scene from a fixture, find its TutorialManager and follow
 * CurrentStepId as signals are raised and target buttons pressed. The remaining tests cover target
 * lookup, ship tips and the choice of a message by location. Each scene test owns its fixture and
 * disposes it, so progress in a save does not reach another test.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Scenes;
using Brinehold.Game.Tests.UI.Menu;
using Brinehold.Scenes;
using Brinehold.UI;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI.Tutorial;

public sealed class TutorialContentTests
{
    [Theory]
    [InlineData(TutorialContent.MenuList)]
    [InlineData(TutorialContent.GameplayList)]
    public void Every_list_has_unique_ids_and_prerequisites_inside_the_list(string list)
    {
        var steps = TutorialContent.Load(list);
        Assert.NotEmpty(steps);
        // Kept as a list in authored order, because the prerequisite check below compares
        // positions.
        var ids = steps.Select(s => s.Step.Id).ToList();
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id)));
        // Ordinal comparison: ids that differ only in case count as two different ids.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        var locations = ContentLoader.LoadDefault()!.LocationCatalog!.locations!.Select(l => l!.Id).ToHashSet();
        foreach (var s in steps)
        {
            Assert.False(string.IsNullOrWhiteSpace(s.Step.Message), s.Step.Id);
            // Every text a player reads: a place named by a location of the catalog, no Latin digits.
            foreach (var (location, text) in s.Step.LocationMessages ?? new())
            {
                Assert.Contains(location, locations);
                Assert.False(string.IsNullOrWhiteSpace(text), s.Step.Id + "@" + location);
            }
            // Checks the base message together with the location texts; a step without a location
            // table contributes only its base message. Persian digits pass, since IsAsciiDigit
            // matches 0 to 9 alone.
            foreach (var text in (s.Step.LocationMessages?.Values ?? Enumerable.Empty<string>()).Append(s.Step.Message))
                Assert.DoesNotContain(text, char.IsAsciiDigit);
            // An empty id means no prerequisite. Otherwise it must stand earlier in the same list:
            // for a step at index 5, a prerequisite at 2 passes, while 5 (itself), 7 (later) or -1
            // (not in the list) fails.
            if (s.Step.PrerequisiteStepId.Length > 0)
                Assert.True(ids.IndexOf(s.Step.PrerequisiteStepId) is >= 0 and var i && i < ids.IndexOf(s.Step.Id), s.Step.Id);
        }
    }

    // A lesson that stops the battle and waits for a shot would wait for ever once every missile
    // is in the air: the reload runs on battle time, which the pause holds still.
    [Fact]
    public void Every_battle_lesson_that_pauses_and_waits_for_play_ends_by_itself()
    {
        foreach (var s in TutorialContent.Load(TutorialContent.GameplayList).Select(e => e.Step))
        {
            // Waiting for play means that the step has no other way on than a signal: it advances
            // manually, leaves battle input open and names a completion signal.
            bool waitsForPlay = s.AdvanceMode == TutorialAdvanceMode.Manual && s.AllowGameplayInput && s.CompletionSignal != Brinehold.Gameplay.TutorialSignal.None;
            if (s.PauseGameplay && waitsForPlay) Assert.True(s.AutoCompleteAfterSeconds > 0f, s.Id);
        }
    }

    [Fact]
    public void Every_menu_target_resolves_in_the_menu_scene()
    {
        using var menu = new MenuFixture();
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        var runner = EngineObject.FindFirstObjectByType<TutorialManager>(true)!;
        Assert.NotNull(runner);
        var authored = TutorialContent.Load(TutorialContent.MenuList);
        var missing = new List<string>();
        // Target paths are looked up below the parent of the bottom navigation. Resolve collects
        // failures in missing instead of throwing, so the assertion lists all unresolved targets
        // at once.
        TutorialContent.Resolve(authored, [EngineObject.FindFirstObjectByType<MenuBottomNavigation>(true)!.Transform.Parent!], missing);
        Assert.Empty(missing);
        // Pairs the scene's steps with the authored ones by index, so both must keep the same
        // order. A step without a path is left out, as it has no target to find.
        Assert.All(runner.steps.Where((_, i) => authored[i].TargetPath.Length > 0), s => Assert.NotNull(s.Target));
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "menu-upgrade-tab")]
    public void The_menu_lessons_start_after_the_first_win_and_tapping_the_tab_moves_on(int day, string expected)
    {
        using var menu = new MenuFixture(s =>
        {
            // The lessons run only while this is false, so the test clears it explicitly.
            s.AllTutorialsSkipped = false;
            s.CurrentDayNumber = day;
            s.HighestDayUnlocked = day;
        });
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        var runner = EngineObject.FindFirstObjectByType<TutorialManager>(true)!;
        // Raised by hand because this test loads the scene directly; the lesson is expected to
        // start within the call, with no frame stepped.
        Brinehold.Gameplay.TutorialRuntime.Raise(Brinehold.Gameplay.TutorialSignal.MenuReady, 0);
        Assert.Equal(expected, runner.CurrentStepId);
        // On day 1 no lesson runs, so there is no target to press.
        if (expected.Length == 0) return;
        // Pressing the button the lesson points at both records the step as completed and starts
        // the next one.
        runner.CurrentStep!.Target!.GameObject.GetComponent<Brinehold.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal("menu-first-upgrade", runner.CurrentStepId);
        Assert.True(menu.Save.HasCompletedTutorialStep("menu-upgrade-tab"));
    }

    [Fact]
    public void After_the_first_win_the_menu_lessons_move_on_through_their_buttons_and_hold_the_popup_back()
    {
        using var menu = new MenuFixture(s =>
        {
            s.AllTutorialsSkipped = false;
            s.CurrentDayNumber = 2;
            s.HighestDayUnlocked = 2;
            // The second visit, when the starter offer's popup is due.
            s.MenuOpenCount = 1;
            s.FirstInstallUtcTicks = (Core.SaveTestEnvironment.FixedNow - TimeSpan.FromHours(10)).Ticks;
        });
        // Unlike a bare scene load, LoadMenu gets the lessons started without a signal raised by
        // the test.
        menu.LoadMenu();
        var runner = EngineObject.FindFirstObjectByType<TutorialManager>(true)!;
        var seen = new List<string>();
        // Reads the current step at each call, so the same helper presses a different button each
        // time round the loop.
        void Press() => runner.CurrentStep!.Target!.GameObject.GetComponent<Brinehold.Engine.UI.Button>()!.OnClick.Invoke();

        Assert.Equal("menu-upgrade-tab", runner.CurrentStepId);
        // Three lessons are expected. Stopping when none is current lets an early end show up as a
        // short seen list instead of a null reference inside Press.
        for (int i = 0; i < 3 && runner.CurrentStepId.Length > 0; i++)
        {
            // The popup would cover the button the lesson points at.
            menu.Engine.StepSeconds(2.5f);
            Assert.False(menu.Shell.IsPromoPopupVisible, $"a popup opened over {runner.CurrentStepId}");
            seen.Add(runner.CurrentStepId);
            Press();
        }
        // Read after the three presses, the second of which buys the upgrade; a value below 250
        // shows that oil was spent.
        int oil = menu.Save.Oil;
        Assert.Equal(["menu-upgrade-tab", "menu-first-upgrade", "menu-shop-tab"], seen);
        Assert.Equal("menu-first-chest", runner.CurrentStepId);
        Assert.True(menu.Save.HasCompletedTutorialStep("menu-first-upgrade"), "buying the first upgrade ends its lesson");
        Assert.True(oil < 250, $"the first upgrade was bought with the lesson's tap: oil {oil}");

        // Two calls finish the menu-first-chest lesson and the one after it, which ends the run.
        runner.AdvanceCurrentStep();
        runner.AdvanceCurrentStep();
        Assert.False(runner.IsRunning);
        // The same 2.5 s wait that kept the popup hidden during each lesson now lets it open, so
        // it was postponed and not dropped.
        menu.Engine.StepSeconds(2.5f);
        Assert.True(menu.Shell.IsPromoPopupVisible, "the popup held back shows once the lessons are over");
    }

    [Fact]
    public void Losing_the_first_day_again_and_again_points_at_no_tab_that_is_still_locked()
    {
        using var menu = new MenuFixture(s =>
        {
            s.AllTutorialsSkipped = false;
            // The streak alone would call for the loss lesson; no day is set, so the save has no
            // win that would unlock the tab.
            s.AdaptiveLossStreak = 4;
        });
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        var runner = EngineObject.FindFirstObjectByType<TutorialManager>(true)!;
        Brinehold.Gameplay.TutorialRuntime.Raise(Brinehold.Gameplay.TutorialSignal.MenuReady, 0);
        Assert.Equal("", runner.CurrentStepId);
        // The lesson must not be recorded as completed either, as it was never shown.
        Assert.False(menu.Save.HasCompletedTutorialStep("menu-loss-streak"));
    }

    [Fact]
    public void Every_gameplay_target_resolves_in_the_battle_scene()
    {
        using var battle = new GameplayFixture(dayNumber: 1);
        battle.Load();
        var runner = EngineObject.FindFirstObjectByType<TutorialManager>(true)!;
        Assert.NotNull(runner);
        // The trigger must sit on the manager's own object, fire on enable and refer to that same
        // manager; a trigger wired to another one would start nothing here.
        Assert.True(runner.GameObject.GetComponent<TutorialTrigger>() is { triggerOnEnable: true } t && t.manager == runner);
        var hud = EngineObject.FindFirstObjectByType<DayHud>()!;
        var bar = EngineObject.FindFirstObjectByType<WeaponSelectUI>(true)!;
        // Battle steps name their targets by flags, which are resolved against the HUD and the
        // weapon bar. The branches are exclusive, so a step with several flags is checked for the
        // first that matches: health, then special drone, then weapon.
        foreach (var s in runner.steps)
        {
            if (s.UseHealthUiTarget) Assert.NotNull(hud.GetHealthTutorialTarget());
            else if (s.UseSpecialDroneButtonTarget) Assert.NotNull(bar.GetSpecialDroneButtonRect());
            else if (s.UseWeaponButtonTarget) Assert.NotNull(bar.GetWeaponButtonRect(s.TargetWeapon));
        }
        var authored = TutorialContent.Load(TutorialContent.GameplayList);
        // A path in a battle step would be a second way of naming a target beside the flags, so it
        // has to be empty.
        Assert.All(authored, a => Assert.Equal("", a.TargetPath));
    }

    [Fact]
    public void Every_hostile_ship_type_carries_a_tip()
    {
        var content = ContentLoader.LoadDefault()!;
        // These two ships are exempt from carrying a tip.
        string[] neutralOnly = ["cargo-ship", "fishing-trawler"];
        foreach (var ship in content.Ships.Where(s => !neutralOnly.Contains(s.Name)))
        {
            Assert.False(string.IsNullOrWhiteSpace(ship.TutorialTipId), ship.Name);
            Assert.False(string.IsNullOrWhiteSpace(ship.TutorialTipMessage), ship.Name);
        }
        // Needs one distinct tip id for each remaining ship. With ten ships there must be eight:
        // two ships sharing an id would give seven, and a tip on a neutral ship nine.
        Assert.Equal(content.Ships.Count - neutralOnly.Length, content.Ships.Select(s => s.TutorialTipId).Where(t => t.Length > 0).Distinct().Count());
    }

    [Fact]
    public void A_missing_target_is_reported_by_step_and_name()
    {
        using var engine = GameTest.Engine();
        var root = Brinehold.Engine.UI.UiFactory.CreateScreenCanvas("root").Transform;
        // The path matches nothing below the empty canvas.
        var authored = new List<TutorialContent.AuthoredStep> { new(new TutorialStep { Id = "x" }, "Nowhere") };
        var missing = new List<string>();
        var steps = TutorialContent.Resolve(authored, [root], missing);
        // The step is kept with a null target, and the report joins its id and path as "x:
        // Nowhere".
        Assert.Null(steps[0].Target);
        Assert.Equal(["x: Nowhere"], missing);
    }

    [Theory]
    [InlineData("location-1", "انبار")]
    [InlineData("open-ocean-rig", "سکو")]
    [InlineData("location-9", "پایگاه")]
    [InlineData(null, "پایگاه")]
    [InlineData("blank", "پایگاه")]
    public void A_step_speaks_of_the_place_it_is_shown_at(string? location, string expected)
    {
        // The base message is used whenever the table has no usable text: for an unlisted place
        // (location-9), for a null location and for an entry of white space alone (blank).
        var step = new TutorialStep
        {
            Message = "پایگاه",
            LocationMessages = new() { ["location-1"] = "انبار", ["open-ocean-rig"] = "سکو", ["blank"] = " " },
        };
        Assert.Equal(expected, step.MessageAt(location));
        // A step without a location table falls back in the same way.
        Assert.Equal("پایگاه", new TutorialStep { Message = "پایگاه" }.MessageAt("location-1"));
    }

    [Fact]
    public void Location_texts_are_read_from_content_and_a_bad_table_is_reported()
    {
        using var engine = GameTest.Engine();
        using var folder = new Brinehold.Testing.TempDataFolder();
        var path = Path.Combine(folder.Path, "tutorial.json");
        // Step b gives a string where a table of texts by location is expected.
        File.WriteAllText(path, """
            { "gameplay": [
              { "id": "a", "message": "پایگاه", "locationMessages": { "location-2": "تنگه" } },
              { "id": "b", "message": "پایگاه", "locationMessages": "تنگه" } ] }
            """);
        using var log = Brinehold.Testing.LogCapture.Start();
        // The path argument makes Load read this file instead of the default content.
        var steps = TutorialContent.Load(TutorialContent.GameplayList, path);
        Assert.Equal("تنگه", steps[0].Step.MessageAt("location-2"));
        // The bad table costs step b only its location texts: the step itself is still loaded,
        // step a keeps its own table, and the warning names the field.
        Assert.Null(steps[1].Step.LocationMessages);
        Assert.Contains(log.Warnings, w => w.Contains("locationMessages"));
    }
}
