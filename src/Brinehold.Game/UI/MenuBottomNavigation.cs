using Brinehold.Engine;

namespace Brinehold.UI;

/// <summary>
/// The menu shell's tab bar: finding a page's tab and selecting it, which shows that tab's page
/// and hides the others. The rest of the shell (overlay glide, videos, dots, back key) is built on this.
/// </summary>
public sealed class MenuBottomNavigation : Behaviour
{
    public List<TabSlot> tabs = new();

    /// <summary>The selected tab's index, -1 before any selection.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The index of the first tab of <paramref name="page"/>, -1 when none.</summary>
    public int FindTabIndex(MenuPageId page)
    {
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i] is { } tab && tab.page == page) return i;
        return -1;
    }

    public void SelectTabInternal(int index, bool instant, bool userInitiated)
    {
        _ = instant;
        _ = userInitiated;
        if (index < 0 || index >= tabs.Count) return;
        SelectedIndex = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            var root = tabs[i]?.pageRoot;
            if (IsAlive(root)) root!.SetActive(i == index);
        }
    }
}
