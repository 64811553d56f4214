namespace Brinehold.UI;

/// <summary>
/// What the menu shell needs of its one-time intro comic: the comic's controller implements it,
/// and the shell finds it on the object it spawns from <see cref="MenuBottomNavigation.introStoryPrefab"/>.
/// </summary>
public interface IMenuIntroStory
{
    /// <summary>Hands the comic the menu's content (hidden while the story plays) and whether the comic removes itself at its end.</summary>
    void ConfigureRuntime(GameObject? menuContentRoot, bool destroyWhenFinished);

    /// <summary>Raised once when the last page has been read or the comic was skipped.</summary>
    event Action? StoryFinished;
}
