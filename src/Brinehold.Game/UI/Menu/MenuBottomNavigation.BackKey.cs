namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    /// <summary>One press of the back key (Escape on the desktop).</summary>
    public void HandleBackPressed()
    {
        if (!MenuStartButton.InitialStartupLoadingFinished || _spawnedIntroStory is not null || _menuReadyDeferredForStory) return;
        // A tutorial step on screen is answered through its own buttons.
        if (Tutorial.TutorialManager.AnyRunning()) return;
        // The sign-in overlay is closed by its own buttons; the back key waits.
        if (UiLogin.AnyOpen())
        {
            _backPressStage = 0;
            return;
        }
        if (promotions is not null && promotions.HandlePromoBackPress())
        {
            _backPressStage = 0;
            return;
        }
        if (IsSettingsOpen) CloseSettings();
        var dialog = GameMessageSystem.Instance;
        bool hasDialog = IsAlive(dialog);
        bool quitShowing = hasDialog && dialog!.IsShowingQuitConfirmation;
        if (_backPressStage == 2 && !quitShowing) _backPressStage = 0;
        if (quitShowing && _backPressStage != 2)
        {
            dialog!.Hide();
            return;
        }
        if (hasDialog && !quitShowing && dialog!.IsVisible)
        {
            dialog.Hide();
            _backPressStage = 0;
            return;
        }
        if (TryCloseLocationMap())
        {
            _backPressStage = 0;
            return;
        }
        switch (_backPressStage)
        {
            case 0:
                SelectPage(MenuPageId.Attack);
                _backPressStage = 1;
                break;
            case 1:
                if (!hasDialog)
                {
                    Log.Warning("Menu Back requires GameMessageSystem for quit confirmation.");
                    return;
                }
                dialog!.ShowQuitConfirmation(() => _backPressStage = 0, QuitGame);
                _backPressStage = 2;
                break;
            default:
                QuitGame();
                break;
        }
    }

    /// <summary>Commits the save, then ends the application (quitting waits for the last write).</summary>
    public void QuitGame()
    {
        GameManager.Instance?.CommitSave();
        Application.Quit();
    }
}
