/*
 * Checks how the menu shell holds back the menu-ready signal for an intro story, using a stub that
 * ends only when the test calls Finish. MenuWithStory registers a scene that builds the normal
 * menu and puts the stub's template into the shell's introStoryPrefab. Once start-up loading ends,
 * an unseen story is spawned and given the menu content through ConfigureRuntime, and
 * StoryFinished later releases the hold.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Scenes;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuIntroStoryTests
{
    /// <summary>A comic that ends when told to.</summary>
    private sealed class StandInStory : Behaviour, IMenuIntroStory
    {
        /// <summary>
        /// Counts ConfigureRuntime calls, not components, so the template, which carries a
        /// StandInStory as well, leaves it at zero. It is static and outlives a test, which is why
        /// MenuWithStory resets it.
        /// </summary>
        public static int Spawned;
        public GameObject? contentRoot;

        public event Action? StoryFinished;

        public void ConfigureRuntime(GameObject? menuContentRoot, bool playImmediately)
        {
            contentRoot = menuContentRoot;
            Spawned++;
        }

        public void Finish() => StoryFinished?.Invoke();
    }

    private static MenuFixture MenuWithStory(bool storySeen)
    {
        StandInStory.Spawned = 0;
        var menu = new MenuFixture(s => s.MenuStoryCompleted = storySeen);
        menu.Engine.Runtime.Scenes.Register("MenuWithStory", () =>
        {
            // Build has to run first, since it makes the shell whose prefab is replaced below. The
            // assignment still happens inside the scene builder, ahead of the frames the tests
            // step.
            MenuScene.Build();
            var template = GameObject.CreateTemplate("IntroStory");
            template.AddComponent<StandInStory>();
            EngineObject.FindFirstObjectByType<MenuBottomNavigation>()!.introStoryPrefab = template;
        });
        return menu;
    }

    [Fact]
    public void AnUnseenStoryHoldsMenuReadyUntilItEndsAndNeverStartsBeforeTheLoading()
    {
        using var menu = MenuWithStory(storySeen: false);
        menu.Engine.Runtime.Scenes.Load("MenuWithStory");
        menu.Engine.StepFrames(5);
        Assert.False(menu.Play.StartupLoadingFinished);
        Assert.Equal(0, StandInStory.Spawned);
        Assert.True(MenuStartButton.MenuReadyDeferred);

        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, maxFrames: 600);
        Assert.Equal(1, StandInStory.Spawned);
        Assert.True(menu.Shell.IsIntroStoryRunning);
        var story = EngineObject.FindFirstObjectByType<StandInStory>()!;
        Assert.Same(menu.Find("MenuContent"), story.contentRoot);
        // Back does nothing while the comic runs.
        menu.PressBack();
        Assert.Equal(0, menu.Shell.BackPressStage);

        story.Finish();
        Assert.False(MenuStartButton.MenuReadyDeferred);
        Assert.False(menu.Shell.IsIntroStoryRunning);
        Assert.True(SaveSystem.LoadOrCreate().MenuStoryCompleted);
    }

    [Fact]
    public void AShellDestroyedWhileHoldingMenuReadyReleasesIt()
    {
        using var menu = MenuWithStory(storySeen: false);
        menu.Engine.Runtime.Scenes.Load("MenuWithStory");
        // One frame is enough to take the hold, while start-up loading is still running and no
        // story has been spawned.
        menu.Engine.Step();
        Assert.True(MenuStartButton.MenuReadyDeferred);

        // An empty scene replaces the menu, so the shell goes without StoryFinished being raised.
        // MenuReadyDeferred is static, so a hold left behind would outlast the shell.
        menu.Engine.Runtime.Scenes.Register("Elsewhere", () => { });
        menu.Engine.Runtime.Scenes.Load("Elsewhere");
        menu.Engine.Step();

        Assert.False(MenuStartButton.MenuReadyDeferred);
    }

    [Fact]
    public void ASeenStoryDoesNotHoldTheMenu()
    {
        using var menu = MenuWithStory(storySeen: true);
        menu.Engine.Runtime.Scenes.Load("MenuWithStory");
        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, maxFrames: 600);
        Assert.False(MenuStartButton.MenuReadyDeferred);
        Assert.Equal(0, StandInStory.Spawned);
    }
}
