/*
 * Holds the menu's ready state back while a save that has not completed the story gets its intro
 * comic. The gate defers readiness, the comic is spawned after startup loading, and
 * OnIntroStoryFinished lifts the deferral. The back key is ignored meanwhile, so a started gate
 * has to end there.
 */
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    /// <summary>True while the intro comic runs.</summary>
    public bool IsIntroStoryRunning => _spawnedIntroStory is not null;

    private void RunIntroStoryGate()
    {
        // The pattern also fails on a null save, so without a save the menu is not deferred.
        if (introStoryPrefab is null || CurrentSave is not { MenuStoryCompleted: false }) return;
        _menuReadyDeferredForStory = true;
        MenuStartButton.SetMenuReadyDeferred(true);
        (_storyAfterLoading ??= new AfterStartupLoading(SpawnIntroStory)).Start();
    }

    private void SpawnIntroStory()
    {
        if (_spawnedIntroStory is not null || introStoryPrefab is null) return;
        var parent = IsAlive(introStoryCanvas) ? introStoryCanvas! : Transform;
        var spawned = Instantiate(introStoryPrefab, parent, worldPositionStays: false);
        var story = FindIntroStory(spawned);
        if (story is null)
        {
            Log.Warning($"[Menu] The intro story template '{introStoryPrefab.Name}' has no story controller; the menu is ready without it.");
            Destroy(spawned);
            // Finishing here also marks the story completed, so a template without a controller is
            // not tried again for this save.
            OnIntroStoryFinished();
            return;
        }
        _spawnedIntroStory = story;
        story.ConfigureRuntime(menuContentRoot, true);
        // Subscribed before activation, so a story that ends at once is still heard.
        story.StoryFinished += OnIntroStoryFinished;
        spawned.SetActive(true);
    }

    private static IMenuIntroStory? FindIntroStory(GameObject root)
    {
        // Inactive objects count, since the copy is searched before it is activated.
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            if (component is IMenuIntroStory story) return story;
        return null;
    }

    private void OnIntroStoryFinished()
    {
        if (_spawnedIntroStory is not null) _spawnedIntroStory.StoryFinished -= OnIntroStoryFinished;
        _spawnedIntroStory = null;
        var manager = GameManager.Instance;
        if (manager?.Save is { MenuStoryCompleted: false } save)
        {
            save.MenuStoryCompleted = true;
            manager.CommitSave();
        }
        _menuReadyDeferredForStory = false;
        MenuStartButton.SetMenuReadyDeferred(false);
        TutorialRuntime.Raise(TutorialSignal.MenuReady, 0);
        TryShowPromoPopup();
    }
}
