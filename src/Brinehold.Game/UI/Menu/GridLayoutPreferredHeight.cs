namespace Brinehold.UI;

/// <summary>
/// Reports the height a grid layout needs for its current children, so a scrolling container
/// around the grid can size its content. It states no width preference.
/// </summary>
public sealed class GridLayoutPreferredHeight : Behaviour, ILayoutElement
{
    public bool includeInactiveChildren;

    private GridLayoutGroup? _grid;
    private RectTransform? _rect;
    private float _preferredHeight;

    protected override void Awake()
    {
        if (!IsAlive(_grid)) _grid = GetComponent<GridLayoutGroup>();
        _rect = Transform as RectTransform;
    }

    public float MinWidth => -1f;
    public float PreferredWidth => -1f;
    public float FlexibleWidth => -1f;
    public float MinHeight => _preferredHeight;
    public float PreferredHeight => _preferredHeight;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 2;

    public void CalculateLayoutInputHorizontal() => _preferredHeight = ComputeHeight();

    public void CalculateLayoutInputVertical() => _preferredHeight = ComputeHeight();

    /// <summary>Vertical padding plus the rows the counted children fill; 0 without a grid or rectangle.</summary>
    public float ComputeHeight()
    {
        if (!IsAlive(_grid)) _grid = GetComponent<GridLayoutGroup>();
        _rect ??= Transform as RectTransform;
        if (!IsAlive(_grid) || _rect is null) return 0f;
        var grid = _grid!;
        int rows = RowsFor(CountChildren(), grid, _rect.Rect.Width);
        float padding = grid.Padding.Top + grid.Padding.Bottom;
        return rows <= 0 ? padding : padding + grid.CellSize.Y * rows + grid.Spacing.Y * (rows - 1);
    }

    private int CountChildren()
    {
        int n = 0;
        foreach (var child in Transform.Children)
        {
            if (!IsAlive(child)) continue;
            if (!includeInactiveChildren && !child.GameObject.ActiveSelf) continue;
            if (child is RectTransform rect && LayoutUtility.IgnoresLayout(rect)) continue;
            n++;
        }
        return n;
    }

    /// <summary>The rows <paramref name="count"/> cells take in <paramref name="grid"/> at <paramref name="width"/>.</summary>
    public static int RowsFor(int count, GridLayoutGroup grid, float width)
    {
        if (count <= 0) return 0;
        switch (grid.Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (count + Math.Max(1, grid.ConstraintCount) - 1) / Math.Max(1, grid.ConstraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, grid.ConstraintCount);
            default:
                float usable = width - grid.Padding.Left - grid.Padding.Right;
                float cell = MathF.Max(1f, grid.CellSize.X);
                int columns = usable <= cell ? 1 : Math.Max(1, (int)MathF.Floor((usable + grid.Spacing.X) / (cell + MathF.Max(0f, grid.Spacing.X))));
                return (count + columns - 1) / columns;
        }
    }
}
