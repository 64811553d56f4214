/*
 * Fills the chance panel for one chest and hides it again. Opening runs in a fixed order: collect
 * the usable rows, remove old previews, clone rows until there are enough, order and show them,
 * then fill in titles and cards. Clearing must come before cloning, because a clone copies
 * whatever cards the first row's grid still holds. The row list is built once and kept between
 * openings; rows that a chest doesn't need are hidden, not destroyed.
 */
using System.Globalization;

namespace Brinehold.UI;

// The chance panel: one row per card group of the chest, titled with the chance that the chest's
// first card comes from that group, and a preview of every card the group can give.
public sealed partial class MenuChestShopUI
{
    public void ShowChestInfo(int index)
    {
        if (index < 0 || index >= chestSlots.Length || chestSlots[index]?.chest is not { } chest) return;
        if (!IsAlive(chestChanceRoot))
        {
            Log.Warning("Chest Chance Root is not assigned on MenuChestShopUI.");
            return;
        }
        InitializeChanceRows();
        ClearChancePreviews();
        SetText(chestChanceTitleText, chest.DisplayName);
        SetText(chestChanceOilText, FormatOr(oilRangeFormat, "{0}-{1}", GameplayUiText.FormatNumber(chest.MinOil), GameplayUiText.FormatNumber(chest.MaxOil)));

        // Groups with no positive percentage or no cards are dropped here, so they take up no row.
        var shown = new List<PowerupChanceGroup>();
        foreach (var group in chest.PowerupChanceGroups)
        {
            if (group is not null && group.Percentage > 0f && group.HasCards) shown.Add(group);
        }
        EnsureChanceRowCount(shown.Count);
        var rows = _runtimeChanceRows!;
        // The list can stay shorter than wanted when no row can be cloned, so the smaller count
        // keeps rows[i] in range and the surplus groups are not shown.
        int count = Math.Min(shown.Count, rows.Count);
        PrepareChanceRowHierarchy(count);
        float total = chest.PowerupChanceTotal;
        for (int i = 0; i < count; i++)
        {
            var group = shown[i];
            // Percentages are weights against the chest's total, so they need not add up to 100: a
            // weight of 30 in a total of 120 shows 25. A total of zero shows 0 instead of dividing
            // by it.
            float share = total > 0f ? Mathf.Clamp(group.Percentage / total * 100f, 0f, 100f) : 0f;
            SetText(rows[i].chanceText, ChanceTitlePrefix + FormatOr(chanceTitleFormat, "{0}%", GameplayUiText.FormatFloat(share)));
            // Without a live card prefab or a content transform the row still keeps its title,
            // only the previews are skipped.
            if (!IsAlive(chestChanceCardPrefab) || rows[i].Content is not { } content) continue;
            foreach (var card in group.GetExpandedCards())
            {
                if (card is null) continue;
                var preview = Instantiate(chestChanceCardPrefab!, content, worldPositionStays: false);
                preview.GameObject.SetActive(true);
                preview.SetPreview(card);
            }
        }
        chestChanceRoot!.SetActive(true);
        Canvas.ForceUpdateCanvases();
    }

    public void HideChestChance()
    {
        ClearChancePreviews();
        if (IsAlive(chestChanceRoot)) chestChanceRoot!.SetActive(false);
    }

    /// <summary>
    /// A blank format, or one that string.Format rejects, gives way to the fallback, so a bad
    /// inspector value can't stop the panel from opening. The fallback itself must suit the
    /// arguments, as its own failure isn't caught.
    /// </summary>
    private static string FormatOr(string? format, string fallback, params object[] args)
    {
        string f = string.IsNullOrWhiteSpace(format) ? fallback : format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, f, args);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, args);
        }
    }

    /// <summary>
    /// Runs its body only once, so cloned rows added later survive. Rows lacking a live root or
    /// title are left out, which is what lets the other methods use both without null checks.
    /// </summary>
    private void InitializeChanceRows()
    {
        if (_runtimeChanceRows is not null) return;
        _runtimeChanceRows = new List<ChestChanceRow>();
        foreach (var row in chestChanceRows ?? [])
        {
            if (row is not null && IsAlive(row.root) && IsAlive(row.chanceText)) _runtimeChanceRows.Add(row);
        }
    }

    private void ClearChancePreviews()
    {
        if (_runtimeChanceRows is null) return;
        foreach (var row in _runtimeChanceRows)
        {
            if (row.Content is not { } content || !IsAlive(content)) continue;
            // Counts down because detaching a child shifts the ones after it; counting up would
            // skip every second preview.
            for (int i = content.ChildCount - 1; i >= 0; i--)
            {
                var child = content.GetChild(i).GameObject;
                // Only card previews are removed; any other object placed in the grid stays.
                if (child.GetComponent<MenuPowerupPickerItemUI>() is null) continue;
                child.SetActive(false);
                Destroy(child);
                // Destroying waits for the frame's end; the child must leave the grid now so a reopened panel lays out only the new previews.
                child.Transform.SetParent(null, false);
            }
        }
    }

    /// <summary>
    /// Grows the list to the wanted size by cloning its first row, and never shrinks it. It can
    /// return with fewer rows, so callers must check the count afterwards.
    /// </summary>
    private void EnsureChanceRowCount(int wanted)
    {
        var rows = _runtimeChanceRows!;
        if (rows.Count >= wanted) return;
        if (rows.Count == 0)
        {
            Log.Warning("Assign at least one Chest Chance Row template.");
            return;
        }
        var template = rows[0];
        var parent = template.chanceText!.Transform.Parent;
        // Title and grid are ordered by sibling index later, which only interleaves them when both
        // sit under one parent.
        if (parent is null || !ReferenceEquals(parent, template.root!.Transform.Parent))
        {
            Log.Warning("Chest chance title and grid must share the same Content parent.");
            return;
        }
        while (rows.Count < wanted)
        {
            int number = rows.Count + 1;
            var title = Instantiate(template.chanceText.GameObject, parent, worldPositionStays: false);
            var grid = Instantiate(template.root, parent, worldPositionStays: false);
            title.Name = string.Format(CultureInfo.InvariantCulture, "Chance Title {0}", number);
            grid.Name = string.Format(CultureInfo.InvariantCulture, "Chance Grid {0}", number);
            // The template's previews were cleared before the clone, so the new grid starts empty.
            Transform? content = grid.Transform;
            // When the template keeps its cards in a child of the grid, the clone's counterpart is
            // looked up by name; if that finds nothing, the cards go straight under the clone's
            // root.
            if (template.cardContent is not null && !ReferenceEquals(template.cardContent, template.root.Transform))
                content = grid.Transform.Find(template.cardContent.Name) ?? grid.Transform;
            rows.Add(new ChestChanceRow { root = grid, chanceText = title.GetComponent<UiText>(), cardContent = content });
        }
    }

    private void PrepareChanceRowHierarchy(int shown)
    {
        var rows = _runtimeChanceRows!;
        for (int i = 0; i < rows.Count; i++)
        {
            bool active = i < shown;
            var row = rows[i];
            row.chanceText!.GameObject.SetActive(active);
            row.root!.SetActive(active);
            if (!active) continue;
            // Each title is placed just above its own grid: row 0 takes positions 0 and 1, row 2
            // takes 4 and 5. Going upward from row 0 keeps the pairs already placed in order.
            row.chanceText.Transform.SetSiblingIndex(2 * i);
            row.root.Transform.SetSiblingIndex(2 * i + 1);
        }
    }
}
