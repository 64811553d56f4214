using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// A step for screenshots of the "Menu" scene, run once as soon as the menu is ready for it: its
/// start-up cover gone, and the record loaded where the step changes it.
/// </summary>
internal abstract class MenuShotDriver : Behaviour
{
    private bool _done;

    /// <summary>Builds the "Menu" scene with a driver of type <typeparamref name="T"/> beside it.</summary>
    public static T BuildMenuWith<T>() where T : MenuShotDriver, new()
    {
        Brinehold.Scenes.MenuScene.Build();
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>Whether the step waits for the menu's start-up loading to finish.</summary>
    protected virtual bool WaitsForStartup => true;

    /// <summary>Whether the step needs the loaded record.</summary>
    protected virtual bool NeedsRecord => false;

    protected abstract void OnMenuReady(SaveData? save);

    /// <summary>Gives the record each of <paramref name="cards"/> it does not hold yet.</summary>
    protected static void GiveMissingCards(SaveData save, params (string Id, int Count)[] cards)
    {
        foreach (var (id, count) in cards)
            if (save.GetPowerupCardCount(id) == 0) save.AddPowerupCard(id, count);
    }

    /// <summary>Selects the bottom bar's tab of <paramref name="page"/> at once, as a player's tap would; null without a menu bar.</summary>
    protected static MenuBottomNavigation? OpenTab(MenuPageId page)
    {
        var navigation = FindFirstObjectByType<MenuBottomNavigation>();
        navigation?.SelectTabInternal(navigation.FindTabIndex(page), instant: true, userInitiated: true);
        return navigation;
    }

    protected override void Update()
    {
        if (_done || (WaitsForStartup && !MenuStartButton.InitialStartupLoadingFinished)) return;
        var save = GameManager.Instance?.Save;
        if (NeedsRecord && save is null) return;
        _done = true;
        OnMenuReady(save);
    }
}
