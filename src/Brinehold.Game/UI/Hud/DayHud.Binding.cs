/*
 * Fills the day HUD's references from the scene by object name and by what the found objects
 * contain, then connects the buttons. References already set are mostly kept, so a scene can
 * assign its own and leave the rest to the search. BindSceneReferences supplies the panels and
 * roots that FindSceneButtons, CollectGameplayControls and WirePausePanel search in or compare
 * with, so it has to come first. WireButtons in turn connects the buttons that FindSceneButtons
 * found.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    private void BindSceneReferences()
    {
        var health = HudLookup.FindObject("Health");
        if (IsAlive(health))
        {
            if (!IsAlive(healthFill))
            {
                var images = health!.GetComponentsInChildren<Image>(includeInactive: true);
                // A filled image is taken for the bar itself; the first image of any type is only
                // the fallback. Inactive children count too, so a hidden HUD can still be bound.
                healthFill = images.FirstOrDefault(i => i.Type == ImageType.Filled) ?? images.FirstOrDefault();
            }
            var texts = health!.GetComponentsInChildren<UiText>(includeInactive: true);
            if (!IsAlive(healthText))
                healthText = texts.FirstOrDefault(t => t.Text.Contains('%')) ?? texts.LastOrDefault();
            if (!IsAlive(healthLabelText))
            {
                // Needs healthText settled first: leaving it out keeps one text from serving as
                // both value and label.
                var others = texts.Where(t => !ReferenceEquals(t, healthText)).ToArray();
                healthLabelText = others.FirstOrDefault(t => t.Text.Contains("سلامت", StringComparison.Ordinal)) ?? others.FirstOrDefault();
            }
        }
        remainingShipsText ??= HudLookup.TextOf(HudLookup.FindObject("RemainingShips", "remaining ships", "ships"));
        if (!IsAlive(startDayText))
        {
            var dayRoot = HudLookup.FindObject("DayText", "DayStartText", "StartDayText");
            var t = HudLookup.TextOf(dayRoot);
            // A left-to-right text is given up for a right-to-left one under the same object, if
            // there is one; otherwise it stays.
            if (t is not null && !t.RightToLeft)
                t = dayRoot!.GetComponentsInChildren<UiText>(includeInactive: true).FirstOrDefault(x => x.RightToLeft) ?? t;
            startDayText = t;
        }
        killStreakRoot ??= HudLookup.FindObject("KillStreakRoot", "Kill Streak Root", "KillStreak", "Kill Streak")?.Transform;
        pausePanel ??= HudLookup.FindObject("Pause");
        endPanel ??= HudLookup.FindObject("EndScreen", "End Screen", "Result");
        reviveRoot ??= HudLookup.FindObject("Revive");
        backToMenuRoot ??= HudLookup.FindObject("BackToMenu");
    }

    private void FindSceneButtons()
    {
        pauseButton ??= HudLookup.MakeButton(HudLookup.FindObject("Settings"));
        reviveButton ??= HudLookup.MakeButton(reviveRoot);
        backToMenuButton ??= HudLookup.MakeButton(backToMenuRoot);
        if (IsAlive(reviveRoot))
        {
            // Unlike the health bar, this has no fallback to an unfilled image, so the field may
            // stay null.
            reviveFill ??= reviveRoot!.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.Type == ImageType.Filled);
            if (!IsAlive(reviveTimerText))
            {
                var texts = reviveRoot!.GetComponentsInChildren<UiText>(includeInactive: true);
                // The timer is the text that already reads as a whole number, such as "10". The
                // invariant parse accepts ASCII digits only, so a placeholder in Persian digits
                // does not match and the last text is used.
                reviveTimerText = texts.FirstOrDefault(t => int.TryParse(t.Text.Trim(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out _)) ?? texts.LastOrDefault();
            }
        }
        resumeButton ??= HudLookup.ButtonNamed(pausePanel, "Resume");
        pauseBackToMenuButton ??= HudLookup.ButtonNamed(pausePanel, "BackToMenu");
        if (!IsAlive(winNextButton))
        {
            // The win buttons' own root narrows the search when there is one; otherwise the whole
            // end panel is searched, for "Next" before "Continue".
            var root = IsAlive(winButtonsRoot) ? winButtonsRoot : endPanel;
            winNextButton = HudLookup.ButtonNamed(root, "Next") ?? HudLookup.ButtonNamed(root, "Continue");
        }
    }

    private void CollectGameplayControls()
    {
        // A list that already has entries is left as it is; the four controllers are only the
        // default for an empty one. This also keeps a second call from adding them twice.
        if (gameplayControlsToDisable.Count == 0)
        {
            AddControl(FindFirstObjectByType<WeaponManager>());
            AddControl(FindFirstObjectByType<AimController>());
            AddControl(FindFirstObjectByType<GunAimController>());
            AddControl(FindFirstObjectByType<DroneStrikeController>());
        }
        // Rebuilt on each call, unlike the list above, and left empty when the HUD sits under no
        // canvas.
        _gameplaySelectables.Clear();
        var canvas = GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is null) return;
        foreach (var s in canvas.GameObject.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            // Controls of the end, win, back and revive roots stay out of the list. A root that is
            // not bound yet excludes nothing, so its buttons would be collected with the gameplay
            // ones.
            if (IsUnder(s.Transform, endPanel) || IsUnder(s.Transform, winButtonsRoot) ||
                IsUnder(s.Transform, backToMenuRoot) || IsUnder(s.Transform, reviveRoot)) continue;
            _gameplaySelectables.Add(s);
        }
    }

    private void AddControl(Behaviour? b)
    {
        if (IsAlive(b)) gameplayControlsToDisable.Add(b!);
    }

    /// <summary>
    /// The root itself counts as under it, which matters when the root object carries the button. A
    /// missing root gives false.
    /// </summary>
    private static bool IsUnder(Transform t, GameObject? root) =>
        IsAlive(root) && (ReferenceEquals(t, root!.Transform) || t.IsChildOf(root.Transform));

    private void WireButtons()
    {
        HudLookup.Wire(pauseButton, TogglePause);
        HudLookup.Wire(resumeButton, ResumeGame);
        HudLookup.Wire(pauseBackToMenuButton, BackToMenu);
        HudLookup.Wire(backToMenuButton, BackToMenu);
        // The win screen's next button shares the handler of the two back buttons: going on from a
        // won day leads through the menu.
        HudLookup.Wire(winNextButton, BackToMenu);
        HudLookup.Wire(reviveButton, Revive);
    }

    private void WirePausePanel()
    {
        if (!IsAlive(pausePanel)) return;
        var resume = HudLookup.ButtonNamed(pausePanel, "Resume");
        var back = HudLookup.ButtonNamed(pausePanel, "BackToMenu");
        // A button found by name inside the panel replaces the one held so far, while a failed
        // search leaves the field alone.
        if (resume is not null) { resumeButton = resume; HudLookup.Wire(resume, ResumeGame); }
        if (back is not null) { pauseBackToMenuButton = back; HudLookup.Wire(back, BackToMenu); }
        var all = pausePanel!.GetComponentsInChildren<Button>(includeInactive: true);
        // With no button at all, the panel itself becomes one that resumes, so the player is not
        // stuck in the pause.
        if (all.Length == 0)
        {
            var self = HudLookup.MakeButton(pausePanel);
            HudLookup.Wire(self, ResumeGame);
        }
        else if (all.Length == 1 && resume is null)
        {
            resumeButton = all[0];
            HudLookup.Wire(all[0], ResumeGame);
        }
    }

    private void CacheHealthFillLook()
    {
        // Runs once, and has to do so before anything animates the bar, or a scale and colour from
        // the middle of a pulse would be stored as the resting look. While the bar is missing the
        // flag stays false, so a later call can still succeed.
        if (_healthDamagePulseCached || !IsAlive(healthFill)) return;
        _healthFillBaseScale = healthFill!.Transform.LocalScale;
        _healthFillBaseColor = healthFill.Color;
        _healthDamagePulseCached = true;
    }

    /// <summary>The rectangle the tutorial points at for the base health: the object "Health", else the bar.</summary>
    public RectTransform? GetHealthTutorialTarget()
    {
        var health = HudLookup.FindObject("Health");
        if (IsAlive(health) && health!.Transform is RectTransform rt) return rt;
        return IsAlive(healthFill) ? healthFill!.RectTransform : null;
    }
}
