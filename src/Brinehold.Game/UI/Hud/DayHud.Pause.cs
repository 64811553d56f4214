/*
 * Pauses and resumes the battle and leaves it for the menu. PauseGame and ResumeGame mirror each
 * other over _paused, the time scale, the sound and the input block, and HandleBackKey reaches
 * them through TogglePause. BackToMenu closes the match first and then loads the scene, with
 * _returningToMenu letting it run once.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    public string menuSceneName = "Menu";
    public float sceneFadeOutSeconds = 1.15f;
    public float sceneFadeInSeconds = 1.15f;
    public float sceneBlackHoldSeconds = 0.15f;

    public void TogglePause()
    {
        if (_ended || _finalKillCinematicActive) return;
        if (_paused) ResumeGame();
        else PauseGame();
    }

    public void PauseGame()
    {
        if (_ended || _paused || _finalKillCinematicActive) return;
        // Ends the briefing for good: ResumeGame does not start it again.
        StopStartCinematic();
        _paused = true;
        CaptureTimeScale();
        Time.TimeScale = 0f;
        GameAudio.SetNonMusicPaused(true);
        GameplayUiInput.SetGameplayInputBlocked(true);
        SetActive(pausePanel, true);
        pauseSettingsPanel?.Refresh(true);
    }

    public void ResumeGame()
    {
        if (_ended || !_paused) return;
        _paused = false;
        GameAudio.SetNonMusicPaused(false);
        SetActive(pausePanel, false);
        GameplayUiInput.SetGameplayInputBlocked(false);
        RestoreTimeScale();
    }

    // Escape is the phone's back key: in the gun's scope it first leaves the scope for the missile.
    private void HandleBackKey()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || _ended) return;
        if (!_paused)
        {
            var wm = FindWeaponManager();
            // Applies only with the gun selected, no strike lock and the missile selectable;
            // otherwise the same key press goes on to pause.
            if (IsAlive(wm) && wm!.Current == WeaponType.Gun && !wm.StrikeLocked && wm.CanSelectWeapon(WeaponType.Missile))
            {
                wm.SelectWeapon(WeaponType.Missile);
                return;
            }
        }
        TogglePause();
    }

    /// <summary>Leaves the battle: a lost match is finalised, a running one aborted, and the menu loads behind the black fade.</summary>
    public void BackToMenu()
    {
        if (_returningToMenu) return;
        StopStartCinematic();
        TutorialRuntime.ClearLatchedSignal(TutorialSignal.HostileShipPassed);
        // After a win this changes nothing, as FinalizeLoss returns on a completed day.
        if (_ended) FinalizeLoss();
        else if (IsAlive(_mgr)) _mgr!.AbortDay();
        _returningToMenu = true;
        // Disabled so that the buttons do not react during the fade; the flag above also turns
        // away a second call.
        foreach (var b in new[] { backToMenuButton, pauseBackToMenuButton, winNextButton })
            if (IsAlive(b)) b!.Interactable = false;
        GameAudio.SetNonMusicPaused(false);
        GameplayUiInput.SetGameplayInputBlocked(true);
        // The pause or result screen may have left the clock at 0, and that scale would otherwise
        // carry over into the menu.
        RestoreTimeScale();
        MenuStartButton.SkipStartupLoadingOnMenuReturn();
        string scene = string.IsNullOrWhiteSpace(menuSceneName) ? "Menu" : menuSceneName;
        DroneScreenFader.Ensure().LoadSceneWithBlackFade(scene, "Menu", sceneFadeOutSeconds, sceneFadeInSeconds, sceneBlackHoldSeconds);
    }
}
