/*
 * Takes a press of the Play button through to the battle scene. OnStartClicked settles which day
 * is meant and hands it to PlayDay, directly or from a dialog answer. PlayDay runs the checks that
 * cost nothing, stores the day in the save and starts BattleLoadRoutine, which spends the energy
 * and asks the fader for the scene. The flag _sceneLoadStarted is raised while that routine works
 * and goes back down on each path that leaves the player on the menu, so a refused start can be
 * tried again.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Backend;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class MenuStartButton
{
    private const string ConfirmTitle = "انتخاب مرحله";
    private const string ConfirmTextStart = "مرحله ";
    private const string ConfirmTextEnd = " را انتخاب کردید. مطمئن هستید؟";
    private const string ConfirmPlaySelected = "بله، این مرحله";
    private const string ConfirmPlayLatest = "نه، آخرین مرحله";

    /// <summary>The battle scene to load: a blank name and the old name "Game" mean "Gameplay".</summary>
    public static string ResolveSceneName(string? name) =>
        string.IsNullOrWhiteSpace(name) || name == "Game" ? DefaultGameplaySceneName : name;

    /// <summary>The Play button: the selected day at once when it is the latest, else after a confirmation.</summary>
    public void OnStartClicked()
    {
        if (GameManager.Instance?.Save is not { } save) return;
        int selected = Math.Max(1, save.CurrentDayNumber);
        int latest = save.GetLatestUnlockedDayNumber();
        // With day 7 unlocked, a selected day 3 goes on to the dialog and day 7 starts directly. A
        // number above 7 also goes to PlayDay, which refuses it.
        if (selected >= latest)
        {
            PlayDay(selected);
            return;
        }
        var dialog = IsAlive(startButton) ? startButton!.GetComponentInParent<GameMessageSystem>(includeInactive: true) : null;
        if (!IsAlive(dialog)) dialog = GameMessageSystem.Instance;
        if (!IsAlive(dialog))
        {
            Log.Error("The Play button could not find the menu message panel.");
            return;
        }
        // The first answer keeps the day read at the press; the second reads the latest day again
        // when it is chosen. Both run PlayDay's checks at that later moment.
        dialog!.Show(ConfirmTitle, ConfirmTextStart + GameplayUiText.FormatNumber(selected) + ConfirmTextEnd,
            ConfirmPlaySelected, () => PlayDay(selected), ConfirmPlayLatest, PlayLatestDay);
    }

    public void PlayLatestDay()
    {
        if (GameManager.Instance?.Save is not { } save) return;
        PlayDay(save.GetLatestUnlockedDayNumber());
    }

    /// <summary>The road into one day's battle: refusals first, then one energy and the faded scene load.</summary>
    public void PlayDay(int dayNumber)
    {
        if (_sceneLoadStarted || !_startupLoadingFinished) return;
        if (CloudSave.BlocksGameStart)
        {
            ToastSystem.Show(cloudSyncInProgressMessage, ToastTone.Info);
            return;
        }
        // OnDisable clears _energy, so it is bound again before use. This check only looks at the
        // energy; BattleLoadRoutine does the spending.
        BindEnergy();
        if (_energy is not null)
        {
            _energy.RefreshNow();
            if (_energy.CurrentEnergy <= 0)
            {
                GiveNoEnergyFeedback();
                return;
            }
        }
        var manager = GameManager.Instance;
        if (manager is null || dayNumber <= 0 || manager.Save is not { } save || dayNumber > save.GetLatestUnlockedDayNumber()) return;
        // The scene load receives no day number, so the choice is stored and saved before the
        // routine starts.
        if (dayNumber != save.CurrentDayNumber)
        {
            save.CurrentDayNumber = dayNumber;
            manager.CommitSave();
            MenuSeasonProgressUI.NotifySelectedDayChanged();
        }
        MenuCoroutineHost.Ensure().StartCoroutine(BattleLoadRoutine());
    }

    /// <summary>
    /// Without a message system the refusal is written on the scene loading panel instead, with the
    /// tip blanked.
    /// </summary>
    private void GiveNoEnergyFeedback()
    {
        GameTelemetry.Design("Energy:BlockedStart");
        if (GameMessageSystem.HasInstance)
        {
            SetSceneLoadingPanel(false, 0f, null);
            GameAudio.Play(GameAudioKey.Error);
            ToastSystem.Show(noEnergyMessage, ToastTone.Warning);
            GameMessageSystem.ShowEnergyInfo();
            return;
        }
        GameAudio.Play(GameAudioKey.Error);
        if (IsAlive(sceneTipText)) sceneTipText!.Text = "";
        SetSceneLoadingPanel(true, 0f, noEnergyMessage);
    }

    private IEnumerator BattleLoadRoutine()
    {
        _sceneLoadStarted = true;
        RefreshInteractable();
        // Takes down the panel that GiveNoEnergyFeedback may have left up as its fallback.
        SetSceneLoadingPanel(false, 0f, null);
        BindEnergy();
        string sceneName = ResolveSceneName(gameplaySceneName);
        // Without a battle scene the player stays on the menu and keeps the energy.
        if (!SceneManager.IsSceneRegistered(sceneName) && !SceneManager.IsSceneRegistered(DefaultGameplaySceneName))
        {
            Log.Warning($"[Menu] Scene '{sceneName}' is not registered; staying on the menu.");
            _sceneLoadStarted = false;
            RefreshInteractable();
            yield break;
        }
        // The energy may have changed since PlayDay looked, so a failed spend is refused here too
        // and the button is enabled again.
        if (_energy is not null && !_energy.TrySpendEnergy(1))
        {
            SetSceneLoadingPanel(false, 0f, null);
            GiveNoEnergyFeedback();
            _sceneLoadStarted = false;
            RefreshInteractable();
            yield break;
        }
        SetSceneLoadingPanel(true, 0f, EnteringBattleMessage);
        ShowLoadingTip(sceneTipText);
        GameAudio.Stop(GameAudioKey.MenuMusic);
        GameAudio.Play(GameAudioKey.StartButton);
        // Gives the loading panel one frame on screen before the fade begins.
        yield return null;
        // The black hold is the longer of the two settings: with the defaults 0.15 and 0.5 it
        // lasts 0.5 s. _sceneLoadStarted stays true from here, which keeps the button disabled.
        DroneScreenFader.Ensure().LoadSceneWithBlackFade(sceneName, DefaultGameplaySceneName, sceneFadeOutSeconds, sceneFadeInSeconds,
            MathF.Max(sceneBlackHoldSeconds, minimumSceneLoadingSeconds));
    }

    /// <summary>
    /// A null message leaves the current text in place, while an empty one blanks it.
    /// </summary>
    private void SetSceneLoadingPanel(bool visible, float progress, string? message)
    {
        if (IsAlive(sceneLoadingFill))
        {
            sceneLoadingFill!.Type = ImageType.Filled;
            sceneLoadingFill.FillMethod = FillMethod.Horizontal;
            sceneLoadingFill.FillAmount = Mathf.Clamp01(progress);
        }
        if (message is not null && IsAlive(sceneLoadingText)) sceneLoadingText!.Text = GameplayUiText.ToPersianDigits(message) ?? "";
        if (IsAlive(sceneLoadingPanel)) sceneLoadingPanel!.SetActive(visible);
        RefreshVersionTexts();
    }
}
