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

    protected override void Update()
    {
        if (_done || (WaitsForStartup && !MenuStartButton.InitialStartupLoadingFinished)) return;
        var save = GameManager.Instance?.Save;
        if (NeedsRecord && save is null) return;
        _done = true;
        OnMenuReady(save);
    }
}
