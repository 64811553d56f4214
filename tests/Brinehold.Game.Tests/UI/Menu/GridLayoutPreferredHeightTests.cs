/*
 * Checks the height GridLayoutPreferredHeight reports for a grid, which is the vertical padding
 * plus the rows its children need and the gaps between them. The Grid helper builds the grid and
 * its cells, and each test calls the layout methods itself before reading the result.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class GridLayoutPreferredHeightTests
{
    /// <summary>
    /// At width 370 the side padding of 30 leaves 340; three columns need 316 and four need 424, so
    /// seven children fill three rows. At 340 only 310 is left, giving two columns and four rows. A
    /// grid narrower than a cell still has one column, and a count of 0 acts as 1.
    /// </summary>
    [Theory]
    // constraint, count, children, width | rows → height with padding 10/20, cell 100, spacing 8
    [InlineData(GridConstraint.Flexible, 0, 0, 400f, 30f)]
    [InlineData(GridConstraint.Flexible, 0, 7, 370f, 30f + 300f + 16f)]
    [InlineData(GridConstraint.Flexible, 0, 7, 340f, 30f + 400f + 24f)]
    [InlineData(GridConstraint.Flexible, 0, 2, 50f, 30f + 200f + 8f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 400f, 30f + 300f + 16f)]
    [InlineData(GridConstraint.FixedColumnCount, 0, 2, 400f, 30f + 200f + 8f)]
    [InlineData(GridConstraint.FixedRowCount, 4, 1, 400f, 30f + 400f + 24f)]
    [InlineData(GridConstraint.FixedRowCount, 0, 9, 400f, 30f + 100f)]
    public void TheHeightIsThePaddingAndTheRowsTheChildrenFill(GridConstraint constraint, int count, int children, float width, float expected)
    {
        using var engine = GameTest.Engine();
        var (element, _) = Grid(constraint, count, children, width);
        element.CalculateLayoutInputVertical();
        Assert.Equal(expected, element.PreferredHeight, 3);
        Assert.Equal(expected, element.MinHeight, 3);
        // Only the height is driven: width and flexible height stay at -1.
        Assert.Equal((-1f, -1f, -1f, 2), (element.PreferredWidth, element.MinWidth, element.FlexibleHeight, element.LayoutPriority));
    }

    [Fact]
    public void IgnoredChildrenNeverCountAndInactiveOnesOnlyWhenAsked()
    {
        using var engine = GameTest.Engine();
        // With a single column, each counted child adds one row, so the height tells how many were
        // counted: two first, three with the inactive one.
        var (element, root) = Grid(GridConstraint.FixedColumnCount, 1, 2, 400f);
        UiFactory.CreateUiObject("Ignored", root, typeof(LayoutElement)).GetComponent<LayoutElement>()!.IgnoreLayout = true;
        UiFactory.CreateUiObject("Off", root).SetActive(false);
        // The horizontal pass must already leave an up-to-date height.
        element.CalculateLayoutInputHorizontal();
        Assert.Equal(30f + 200f + 8f, element.PreferredHeight, 3);
        element.includeInactiveChildren = true;
        element.CalculateLayoutInputVertical();
        Assert.Equal(30f + 300f + 16f, element.PreferredHeight, 3);
    }

    [Fact]
    public void WithoutAGridTheHeightIsZero()
    {
        using var engine = GameTest.Engine();
        var element = UiFactory.CreateUiObject("Plain").AddComponent<GridLayoutPreferredHeight>();
        engine.Step();
        element.CalculateLayoutInputVertical();
        Assert.Equal(0f, element.PreferredHeight);
    }

    private static (GridLayoutPreferredHeight, Transform) Grid(GridConstraint constraint, int count, int children, float width)
    {
        var rt = UiFactory.CreateRect("Grid");
        rt.SizeDelta = new Vector2(width, 100f);
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        // Left and right are 15 each, top 10 and bottom 20.
        grid.Padding = new RectOffset(15, 15, 10, 20);
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(8f, 8f);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        for (int i = 0; i < children; i++) UiFactory.CreateUiObject("Cell " + i, rt);
        var element = rt.GameObject.AddComponent<GridLayoutPreferredHeight>();
        return (element, rt);
    }
}
