using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class MenuBottomNavigation
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>Selects the first tab showing <paramref name="page"/>, animated, not as a user tap.</summary>
    public void SelectPage(MenuPageId page) => SelectTabInternal(FindTabIndex(page), instant: false, userInitiated: false);

    /// <summary>Selects a tab by index, not as a user tap.</summary>
    public void SelectTab(int index, bool instant) => SelectTabInternal(index, instant, userInitiated: false);

    /// <summary>Selects the Shop tab, not as a user tap.</summary>
    public void OpenShop() => SelectPage(MenuPageId.Shop);

    /// <summary>
    /// Selects (animated, not as a user tap) the first tab whose page is <paramref name="target"/>
    /// or one of its ancestors; false when no tab holds it.
    /// </summary>
    public bool SelectPageContaining(object? target)
    {
        var transform = target switch
        {
            Transform t => t,
            GameObject go => go.Transform,
            Component c => c.Transform,
            _ => null,
        };
        if (transform is null || !IsAlive(transform)) return false;
        for (int i = 0; i < tabs.Count; i++)
        {
            var root = tabs[i]?.pageRoot;
            if (!IsAlive(root)) continue;
            if (transform == root!.Transform || transform.IsChildOf(root.Transform))
            {
                SelectTabInternal(i, instant: false, userInitiated: false);
                return true;
            }
        }
        return false;
    }

    /// <summary>The index of the first tab of <paramref name="page"/>, -1 when none.</summary>
    public int FindTabIndex(MenuPageId page)
    {
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i] is { } tab && tab.page == page) return i;
        return -1;
    }

    /// <summary>True for the Upgrade tab before day 1 is won and for the blocked Leaderboards tab.</summary>
    public bool IsTabClosed(int index)
    {
        if (index < 0 || index >= tabs.Count || tabs[index] is not { } tab) return false;
        return IsUpgradeTabClosed(tab) || IsLeaderboardTabClosed(tab);
    }

    private bool IsUpgradeTabClosed(TabSlot tab)
    {
        if (!blockUpgradeTabUntilDayOneComplete || tab.page != MenuPageId.Upgrade) return false;
        var save = CurrentSave;
        return save is not null && Math.Max(save.HighestDayUnlocked, save.CurrentDayNumber) < 2;
    }

    private bool IsLeaderboardTabClosed(TabSlot tab) => blockLeaderboardTab && tab.page == MenuPageId.Leaderboards;

    public void SelectTabInternal(int index, bool instant, bool userInitiated)
    {
        if (index < 0 || index >= tabs.Count || tabs[index] is not { } tab) return;
        if (IsUpgradeTabClosed(tab))
        {
            Refuse(upgradeLockedToast);
            return;
        }
        if (IsLeaderboardTabClosed(tab))
        {
            Refuse(leaderboardComingSoonToast);
            return;
        }
        // A tab whose screen is not part of the menu yet says so instead of opening an empty page.
        if (!IsAlive(tab.pageRoot))
        {
            ToastSystem.ShowComingSoon();
            return;
        }
        if (index != _selectedIndex || userInitiated)
        {
            var dialog = GameMessageSystem.Instance;
            if (IsAlive(dialog) && dialog!.IsShowingQuitConfirmation) dialog.Hide();
            _backPressStage = 0;
        }
        if (userInitiated && tab.page == MenuPageId.Attack) StartupLoadingPanel.TryShowSignUpOnAttackPage();
        if (tab.page == MenuPageId.Shop) TutorialRuntime.Raise(TutorialSignal.ShopOpened, 0);
        if (index == _selectedIndex && _overlayInitialized) return;

        _selectedIndex = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i] is not { } slot) continue;
            bool selected = i == index;
            if (IsAlive(slot.pageRoot)) slot.pageRoot!.SetActive(selected);
            var icon = selected ? slot.selectedIcon : slot.normalIcon;
            if (IsAlive(slot.iconImage) && icon is not null) slot.iconImage!.Sprite = icon;
            if (IsAlive(slot.label)) slot.label!.Color = selected ? selectedLabelColor : normalLabelColor;
        }
        ApplyBackgroundVideo();
        _overlayTargetPos = ComputeOverlayTarget(tab.anchor);
        if (instant || !_overlayInitialized)
        {
            if (IsAlive(selectionOverlay)) selectionOverlay!.AnchoredPosition = _overlayTargetPos;
            _overlayInitialized = true;
        }
    }

    private static void Refuse(string message)
    {
        GameAudio.Play(GameAudioKey.Error);
        ToastSystem.Show(message, ToastTone.Info);
    }

    private Vector2 ComputeOverlayTarget(RectTransform? anchor)
    {
        if (!IsAlive(anchor) || !IsAlive(selectionOverlay) || !IsAlive(_overlayParent))
            return IsAlive(selectionOverlay) ? selectionOverlay!.AnchoredPosition : Vector2.Zero;
        anchor!.GetWorldCorners(s_corners);
        var centre = (s_corners[0] + s_corners[2]) * 0.5f;
        var local = _overlayParent!.InverseTransformPoint(centre);
        var rect = _overlayParent.Rect;
        var pivot = _overlayParent.Pivot;
        return new Vector2(local.X - (rect.X + rect.Width * pivot.X), local.Y - (rect.Y + rect.Height * pivot.Y));
    }

    private void GlideOverlay()
    {
        if (!_overlayInitialized || !IsAlive(selectionOverlay)) return;
        UiGlide.Toward(selectionOverlay!, _overlayTargetPos, overlayMoveSpeed);
    }
}
