/*
 * Plays the menu's real comic from first page to last with simulated taps, then checks that the
 * stored flag keeps it away. The fixture clears MenuStoryCompleted before the menu loads. The test
 * walks the pages, waits for the shell to drop IsIntroStoryRunning, and loads the scene again on
 * the same save.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Scenes;
using Brinehold.UI;
using Brinehold.UI.Comic;

namespace Brinehold.Game.Tests.UI.Menu;

/// <summary>The real intro comic in the menu: a new save reads it once, by taps, and never again.</summary>
public sealed class MenuIntroComicTests
{
    [Fact]
    public void ANewSaveReadsTheComicByTapsThenReachesTheMenuAndNeverSeesItAgain()
    {
        using var menu = new MenuFixture(s => s.MenuStoryCompleted = false);
        menu.LoadMenu();
        var story = EngineObject.FindFirstObjectByType<ComicStoryController>();
        Assert.NotNull(story);
        Assert.True(menu.Shell.IsIntroStoryRunning);
        Assert.False(EngineObject.FindObjectsByType<Brinehold.Engine.UI.RectTransform>(true).First(t => t.Name == "MenuContent").GameObject.ActiveSelf);

        int pages = story!.pages.Count;
        for (int page = 0; page < pages; page++)
        {
            menu.Engine.Step();
            Assert.Equal(page, story.CurrentPageIndex);
            // Two taps use up one page: the index equals page before them and must read page + 1
            // on the next pass. After the last page they put the story into its finishing state
            // instead.
            menu.Engine.Tap(540, 960);
            menu.Engine.Tap(540, 960);
        }
        Assert.True(story.IsFinishingStory);
        menu.Engine.StepUntil(() => !menu.Shell.IsIntroStoryRunning, 400);
        Assert.True(menu.Find("MenuContent").ActiveSelf);
        Assert.True(menu.Save.MenuStoryCompleted);
        menu.Engine.Step();
        // Inactive objects are searched too, so a comic that was merely hidden would fail here.
        Assert.Null(EngineObject.FindFirstObjectByType<ComicStoryController>(includeInactive: true));

        // After a restart the same save opens straight on the menu.
        menu.Engine.Runtime.Scenes.Load(MenuScene.SceneName);
        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, 600);
        menu.Engine.StepFrames(5);
        Assert.False(menu.Shell.IsIntroStoryRunning);
        Assert.Null(EngineObject.FindFirstObjectByType<ComicStoryController>(includeInactive: true));
        Assert.True(SaveSystem.LoadOrCreate().MenuStoryCompleted);
    }
}
