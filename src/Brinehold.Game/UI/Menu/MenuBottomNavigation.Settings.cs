/*
 * Opens and closes the settings panel, refreshes the tab dots and counts menu visits. Closing
 * commits the save, and opening restarts the back key's stages, so an earlier press does not count
 * towards quitting.
 */
namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    public bool IsSettingsOpen => IsAlive(settingsRoot) && settingsRoot!.ActiveSelf;

    public void OpenSettings()
    {
        _backPressStage = 0;
        if (IsAlive(settingsRoot)) settingsRoot!.SetActive(true);
        GameplayUiText.SetVersionText(settingsVersionText);
        settingsPanel.Refresh(instantOverlay: true);
        RefreshShareRewardMarkers();
    }

    public void CloseSettings()
    {
        GameManager.Instance?.CommitSave();
        if (IsAlive(settingsRoot)) settingsRoot!.SetActive(false);
    }

    /// <summary>The Shop tab's dot shows while the daily free oil waits; the Upgrade tab's while a card can be upgraded.</summary>
    private void RefreshNotificationDots()
    {
        // A missing section counts as nothing to announce, so its dot is hidden.
        if (IsAlive(upgradeRedDot)) upgradeRedDot!.SetActive(IsAlive(upgradeSection) && upgradeSection!.HasUpgradeableCard());
        if (IsAlive(shopRedDot)) shopRedDot!.SetActive(IsAlive(shopSection) && shopSection!.IsFreeOilClaimable());
    }

    private void CountMenuVisit()
    {
        rateUsPrompt?.RegisterMenuVisit();
        var manager = GameManager.Instance;
        if (manager?.Save is not { } save) return;
        // A negative count restarts from zero (-5 becomes 1), and the count stops at int.MaxValue
        // instead of overflowing.
        if (save.MenuOpenCount < int.MaxValue) save.MenuOpenCount = Math.Max(0, save.MenuOpenCount) + 1;
        manager.CommitSave();
    }
}
