/*
 * Changes the player's settings and account data in the save record and applies the settings to
 * the engine. A setter writes the record, applies what the engine needs, commits, and then raises
 * its event, so handlers run after the commit was asked for; without a record it does nothing.
 * ApplySavedSettings and ApplyFrameRate read the record rather than arguments, which lets Awake
 * use them too. XP changes, including day rewards, go through AdjustPlayerXp, which holds the
 * range rule.
 */
namespace Brinehold.Core;

public sealed partial class GameManager
{
    public void SetSoundVolume(float value)
    {
        if (Save is null) return;
        Save.SoundVolume = SaveShapeRules.Clamp01(value);
        CommitSave();
        RaiseSettingsChanged();
    }

    public void SetMusicVolume(float value)
    {
        if (Save is null) return;
        Save.MusicVolume = SaveShapeRules.Clamp01(value);
        CommitSave();
        RaiseSettingsChanged();
    }

    public void SetHapticsEnabled(bool enabled)
    {
        if (Save is null) return;
        Save.HapticsEnabled = enabled;
        CommitSave();
        RaiseSettingsChanged();
    }

    public void SetThirtyFpsModeEnabled(bool enabled)
    {
        // An unchanged value ends here without a commit or an event, unlike in the volume and
        // haptics setters.
        if (Save is null || Save.ThirtyFpsModeEnabled == enabled) return;
        Save.ThirtyFpsModeEnabled = enabled;
        // Reads the flag from the record, so it must come after the assignment.
        ApplyFrameRate();
        CommitSave();
        RaiseSettingsChanged();
    }

    public void SetQualityTier(int tier)
    {
        if (Save is null) return;
        // Values outside the three tiers go to the nearest one: -1 becomes 0 and 5 becomes 2.
        Save.QualityTier = Math.Clamp(tier, 0, 2);
        ApplySavedSettings();
        // Follows the quality change, as in Awake, so that the sync and frame-rate values set here
        // are the last ones.
        ApplyFrameRate();
        CommitSave();
        EventDispatch.Raise(QualityChanged, "[GameManager] A QualityChanged handler failed");
        RaiseSettingsChanged();
    }

    private void RaiseSettingsChanged() => EventDispatch.Raise(SettingsChanged, "[GameManager] A SettingsChanged handler failed");

    /// <summary>
    /// Sanitises the record, selects the engine quality level of the saved tier (low → the first
    /// level, medium → the second or the last, high → the last) and switches the sea on.
    /// </summary>
    private void ApplySavedSettings()
    {
        if (Save is null) return;
        // Must run before the tier is read below, so the level is chosen from the sanitised
        // record.
        Save.EnsureValidShape();
        int n = QualitySettings.Names.Length;
        if (n > 0)
        {
            // With four levels the tiers give 0, 1 and 3; with two they give 0, 1 and 1; with one
            // they all give 0.
            int level = Save.QualityTier switch { 0 => 0, 1 => Math.Min(1, n - 1), _ => n - 1 };
            QualitySettings.SetQualityLevel(level, applyExpensiveChanges: true);
        }
        EnsureMainWaterIsActive();
    }

    private void ApplyFrameRate()
    {
        Application.VSyncCount = 0;
        // The 30 fps mode overrides the scene's targetFrameRate. A zero or negative
        // targetFrameRate becomes 1.
        Application.TargetFrameRate = Save is { ThirtyFpsModeEnabled: true } ? 30 : Math.Max(1, targetFrameRate);
    }

    public void EnsureMainWaterIsActive()
    {
        if (IsAlive(mainWater) && !mainWater!.ActiveSelf) mainWater.SetActive(true);
    }

    // ---- Account ---------------------------------------------------------------------------------

    public bool SetPlayerName(string? value)
    {
        if (Save is null) return false;
        var name = AccountProgression.SanitizePlayerName(value);
        // Compares the sanitised name, so input that cleans up to the current name counts as no
        // change. True means a new name was stored.
        if (string.Equals(name, Save.PlayerName, StringComparison.Ordinal)) return false;
        Save.PlayerName = name;
        CommitSave();
        RaiseAccountChanged();
        return true;
    }

    /// <summary>Changes the XP by <paramref name="amount"/> within 0..int.MaxValue; returns the change applied.</summary>
    public int AdjustPlayerXp(int amount)
    {
        if (amount == 0 || Save is null) return 0;
        Save.EnsureValidShape();
        int old = Save.PlayerXp;
        // The sum is made in long so it cannot wrap: 2147483000 + 1000 is cut to 2147483647 and
        // 647 is returned. Likewise 30 - 50 stops at 0 and returns -30.
        int updated = (int)Math.Clamp((long)Math.Max(0, old) + amount, 0, int.MaxValue);
        Save.PlayerXp = updated;
        if (updated != old)
        {
            CommitSave();
            RaiseAccountChanged();
        }
        return updated - old;
    }

    /// <summary>Adds XP; returns the number of account levels gained.</summary>
    public int AddPlayerXp(int amount)
    {
        // Refuses negative amounts; AdjustPlayerXp is the way to take XP off.
        if (amount <= 0 || Save is null) return 0;
        int before = AccountProgression.GetLevel(PlayerXp);
        AdjustPlayerXp(amount);
        // Levels are compared on the stored XP before and after, so XP cut off at the upper limit
        // does not count.
        return AccountProgression.GetLevel(PlayerXp) - before;
    }

    public bool TryGrantAccountXpForDay(int dayNumber, int amount) => TryGrantAccountXpForDay(dayNumber, amount, out _);

    /// <summary>Pays a won day's account XP once per day of the active location.</summary>
    public bool TryGrantAccountXpForDay(int dayNumber, int amount, out int appliedXp)
    {
        appliedXp = 0;
        if (amount <= 0 || dayNumber <= 0 || Save is null || Save.HasAccountXpRewardedDay(dayNumber)) return false;
        // Marked before the XP is added, so the commit made by AdjustPlayerXp carries both and no
        // write holds the XP without the mark. At the XP limit appliedXp can be less than amount
        // although the result is true.
        Save.MarkAccountXpRewardedDay(dayNumber);
        appliedXp = AdjustPlayerXp(amount);
        return true;
    }

    /// <summary>
    /// Raises the events only; the caller must have put the new data into the record beforehand,
    /// and nothing is committed here.
    /// </summary>
    public void NotifyCloudSaveApplied(bool accountChanged, bool locationChanged)
    {
        if (accountChanged) RaiseAccountChanged();
        if (locationChanged) RaiseLocationChanged();
    }

    private void RaiseAccountChanged() => EventDispatch.Raise(AccountChanged, "[GameManager] An AccountChanged handler failed");

    private void RaiseLocationChanged() => EventDispatch.Raise(LocationChanged, "[GameManager] A LocationChanged handler failed");
}
