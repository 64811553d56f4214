/*
 * Each late update compares the direct child count, and when the layout is stale or
 * updateEveryFrame is set, Layout measures and places the children. Measuring (HeightOf,
 * StackedHeight) and placing (LayoutNested) walk the same tree with the same Included filter and
 * the same spacing, so a change to one walk needs the matching change in the other, or sections
 * overlap or leave gaps. Both recurse into nested sections and stop at an enabled grid, whose
 * height is computed here but whose cards are not moved.
 */
namespace Brinehold.UI;

/// <summary>
/// Sizes a scroll list's content whose sections may be grids of cards: stacks the children from
/// the top, gives each its height (a grid's from its rows, a section's from its own children) and
/// makes the content exactly as tall as their sum.
/// </summary>
public sealed class ScrollGridContentSizer : Behaviour
{
    public RectOffset padding = new();
    /// <summary>
    /// Separates top-level children unless the vertical group's spacing is read instead; inside
    /// nested sections this value applies in both cases.
    /// </summary>
    public float spacing = 16f;
    public bool includeInactiveChildren;
    public bool updateEveryFrame = true;
    public bool stretchChildrenWidth = true;
    public bool forceTopAnchors = true;
    public bool readExistingVerticalLayoutSettings = true;
    public bool useCardHeightForGridRows = true;
    public float rowHeightOverride;
    /// <summary>
    /// Zero or less means no override. A positive value changes only the row count used for the
    /// height, not how the grid arranges its cards.
    /// </summary>
    public int columnCountOverride;
    public float extraHeight;

    private RectTransform? _content;
    private VerticalLayoutGroup? _vertical;
    private bool _dirty = true;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first late update marks the layout dirty.
    /// </summary>
    private int _childCount = -1;

    protected override void Awake() => Find();

    protected override void OnEnable()
    {
        Find();
        _dirty = true;
    }

    private void Find()
    {
        _content = Transform as RectTransform;
        _vertical = GameObject.GetComponent<VerticalLayoutGroup>();
    }

    /// <summary>
    /// Needed with updateEveryFrame off when a height, a visibility or a deeper descendant changes,
    /// because LateUpdate itself notices only a changed number of direct children.
    /// </summary>
    public void MarkDirty() => _dirty = true;

    protected override void LateUpdate()
    {
        if (Transform.ChildCount != _childCount) { _childCount = Transform.ChildCount; _dirty = true; }
        if (!_dirty && !updateEveryFrame) return;
        Layout();
        _dirty = false;
    }

    /// <summary>Lays the content out now.</summary>
    public void Layout()
    {
        if (!IsAlive(_content)) return;
        bool fromGroup = readExistingVerticalLayoutSettings && IsAlive(_vertical);
        var pad = fromGroup ? _vertical!.Padding : padding;
        float gap = fromGroup ? _vertical!.Spacing : spacing;
        float y = pad.Top;
        // y tracks the bottom of the last placed child, total the content's height. With padding
        // 10 and 10, gap 16 and heights 100 and 50, the children land at -10 and -126 and the
        // content becomes 186 tall, plus extraHeight.
        float total = extraHeight + pad.Top + pad.Bottom;
        bool first = true;
        foreach (var child in _content!.Children)
        {
            if (child is not RectTransform rt || !Included(rt)) continue;
            float h = HeightOf(rt);
            // With pivot and anchors at the top, the anchored Y is the offset of the child's top
            // edge from the content's top, which the negative position written below relies on.
            if (forceTopAnchors)
            {
                rt.Pivot = new Vector2(rt.Pivot.X, 1f);
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            }
            if (stretchChildrenWidth)
            {
                rt.AnchorMin = new Vector2(0f, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(1f, rt.AnchorMax.Y);
                rt.OffsetMin = new Vector2(pad.Left, rt.OffsetMin.Y);
                rt.OffsetMax = new Vector2(-pad.Right, rt.OffsetMax.Y);
            }
            LayoutNested(rt);
            rt.SetSizeWithCurrentAnchors(1, h);
            float g = first ? 0f : gap;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -(y + g));
            y += g + h;
            total += g + h;
            first = false;
        }
        _content.SetSizeWithCurrentAnchors(1, MathF.Max(0f, total));
    }

    private bool Included(RectTransform rt) =>
        (includeInactiveChildren || rt.GameObject.ActiveSelf) && !LayoutUtility.IgnoresLayout(rt);

    /// <summary>The height a child gets: a grid's rows, else its stacked children, else its preferred or current height.</summary>
    public float HeightOf(RectTransform rt)
    {
        var grid = rt.GameObject.GetComponent<GridLayoutGroup>();
        if (grid is not null && grid.Enabled) return GridHeight(grid);
        // Stacked children win over the section's own LayoutElement; a sum of zero, as with no
        // included children, falls through to the next source.
        float stacked = StackedHeight(rt);
        if (stacked > 0f) return stacked;
        var le = rt.GameObject.GetComponent<LayoutElement>();
        // A negative preferred height counts as unset, while zero is accepted and collapses the
        // child.
        if (le is not null && le.PreferredHeight >= 0f) return le.PreferredHeight;
        float preferred = LayoutUtility.GetPreferredHeight(rt);
        if (preferred > 0f) return preferred;
        return rt.Rect.Height;
    }

    private float StackedHeight(RectTransform rt)
    {
        float sum = 0f;
        bool any = false;
        foreach (var c in rt.Children)
        {
            if (c is not RectTransform crt || !Included(crt)) continue;
            sum += (any ? spacing : 0f) + HeightOf(crt);
            any = true;
        }
        return sum;
    }

    private void LayoutNested(RectTransform rt)
    {
        // An enabled grid group positions its own cards, so moving them here would compete with
        // it.
        if (rt.GameObject.GetComponent<GridLayoutGroup>() is { Enabled: true }) return;
        float y = 0f;
        bool any = false;
        foreach (var c in rt.Children)
        {
            if (c is not RectTransform crt || !Included(crt)) continue;
            float h = HeightOf(crt);
            crt.Pivot = new Vector2(crt.Pivot.X, 1f);
            crt.AnchorMin = new Vector2(crt.AnchorMin.X, 1f);
            crt.AnchorMax = new Vector2(crt.AnchorMax.X, 1f);
            if (any) y += spacing;
            crt.SetSizeWithCurrentAnchors(1, h);
            crt.AnchoredPosition = new Vector2(crt.AnchoredPosition.X, -y);
            LayoutNested(crt);
            y += h;
            any = true;
        }
    }

    /// <summary>Rows × row height plus the grid's spacing and padding.</summary>
    public float GridHeight(GridLayoutGroup grid)
    {
        var rt = (RectTransform)grid.Transform;
        int count = 0;
        foreach (var c in rt.Children)
            if (c is RectTransform crt && Included(crt)) count++;
        int rows;
        // Rounds up so that a partly filled last row counts: 7 cards in 3 columns give (7 + 2) / 3
        // = 3 rows.
        if (columnCountOverride > 0) rows = count == 0 ? 0 : (count + columnCountOverride - 1) / columnCountOverride;
        else if (grid.Constraint == GridConstraint.FixedRowCount) rows = count == 0 ? 0 : Math.Max(1, grid.ConstraintCount);
        else
        {
            int columns = grid.Constraint == GridConstraint.FixedColumnCount ? Math.Max(1, grid.ConstraintCount) : FlexibleColumns(grid, rt);
            rows = count == 0 ? 0 : (count + columns - 1) / columns;
        }
        float pad = grid.Padding.Top + grid.Padding.Bottom;
        if (rows == 0) return pad;
        return pad + rows * RowHeight(grid, rt) + (rows - 1) * grid.Spacing.Y;
    }

    private static int FlexibleColumns(GridLayoutGroup grid, RectTransform rt)
    {
        float available = rt.Rect.Width - grid.Padding.Left - grid.Padding.Right;
        float cell = MathF.Max(1f, grid.CellSize.X);
        if (available <= cell) return 1;
        // n columns need only n - 1 gaps, so one gap is added to the width before dividing. A
        // width of 470 with cells of 150 and spacing 10 gives 480 / 160 = 3 columns; without the
        // added gap it would give 2.
        return Math.Max(1, (int)MathF.Floor((available + grid.Spacing.X) / (cell + MathF.Max(0f, grid.Spacing.X))));
    }

    /// <summary>
    /// One height stands for all rows: the first included card that yields a positive height
    /// decides, and cards that yield none are passed over until the cell size is the fallback.
    /// </summary>
    private float RowHeight(GridLayoutGroup grid, RectTransform rt)
    {
        if (rowHeightOverride > 0f) return rowHeightOverride;
        if (!useCardHeightForGridRows) return grid.CellSize.Y;
        foreach (var c in rt.Children)
        {
            if (c is not RectTransform crt || !Included(crt)) continue;
            var le = crt.GameObject.GetComponent<LayoutElement>();
            if (le is not null && le.PreferredHeight > 0f) return le.PreferredHeight;
            float p = LayoutUtility.GetPreferredHeight(crt);
            if (p > 0f) return p;
            if (crt.Rect.Height > 0f) return crt.Rect.Height;
            if (crt.SizeDelta.Y > 0f) return crt.SizeDelta.Y;
        }
        return grid.CellSize.Y;
    }
}
