/*
 * Checks the sizes and positions that layout groups give their children, and how a
 * ContentSizeFitter resizes the group's own rect. Tests build a container with Ui.Box, add
 * children and call Canvas.ForceUpdateCanvases before reading anything, because the results exist
 * once a layout pass has run. Child makes elements with set preferences, and WorldRect turns a
 * laid-out rect into canvas coordinates for comparison.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// A value of -1 stands for no preference, so the group or another component decides that size.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, float flexH = -1)
    {
        var rt = UiFactory.CreateRect(name, parent);
        var le = rt.Add<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        le.FlexibleHeight = flexH;
        return rt;
    }

    /// <summary>
    /// Corners 0 and 2 are the lower-left and upper-right ones, which describe the whole rect as
    /// long as it is not rotated.
    /// </summary>
    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Theory]
    // expand, control: with force-expand the 200 spare units go half each; without, children keep preferred widths, left-aligned.
    [InlineData(true, 10f, 255f, 275f, 255f)]
    [InlineData(false, 10f, 110f, 130f, 110f)]
    public void HorizontalGroupSplitsSpareWidthByFlexibility(bool expand, float x0, float w0, float x1, float w1)
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        // The 540 units less 20 of padding and 10 of spacing leave 510. The children prefer 220 of
        // that, so expanding adds 145 to each: 255 wide, with the second at 10 + 255 + 10 = 275.
        // Without expansion the second starts at 10 + 110 + 10 = 130.
        var row = Ui.Box(canvas.Transform, "row", 0, 0, 540, 100);
        var group = row.Add<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 10;
        group.ChildForceExpandWidth = expand;
        group.ChildForceExpandHeight = false;
        var a = Child(row, "a", 110, 30);
        var b = Child(row, "b", 110, 30);
        Canvas.ForceUpdateCanvases();

        var ra = WorldRect(a);
        var rb = WorldRect(b);
        Assert.Equal(x0, ra.X, 3);
        Assert.Equal(w0, ra.Width, 3);
        Assert.Equal(x1, rb.X, 3);
        Assert.Equal(w1, rb.Width, 3);
        // Upper-left alignment: children sit under the top padding with their preferred height.
        Assert.Equal(100f - 10f, ra.YMax, 3);
        Assert.Equal(30f, ra.Height, 3);
    }

    [Fact]
    public void VerticalGroupWithFitterGrowsToItsChildrenAndSkipsIgnoredOnes()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var column = Ui.Box(canvas.Transform, "column", 100, 100, 300, 10);
        column.Pivot = new Vector2(0, 1);
        var group = column.Add<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.Padding = new RectOffset(0, 0, 4, 6);
        group.ChildForceExpandHeight = false;
        column.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(column, "a", -1, 40);
        Child(column, "b", -1, 60);
        var ignored = Child(column, "ignored", -1, 500);
        // One child is active but opts out and the other is inactive. Both are 500 high, so
        // counting either by mistake would be plain in the column's height.
        ignored.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Child(column, "hidden", -1, 500);
        hidden.GameObject.SetActive(false);
        Canvas.ForceUpdateCanvases();

        // Padding, two children and a single gap make 115; skipped children add no spacing either.
        Assert.Equal(4 + 40 + 5 + 60 + 6, column.Rect.Height, 3);
        var b = WorldRect(column.Find("b") as RectTransform ?? throw new InvalidOperationException());
        // The column's top stays put (pivot at the top) while it grows downward.
        var top = WorldRect(column).YMax;
        Assert.Equal(top - 4 - 40 - 5, b.YMax, 3);
        // The child names no width, so it takes the column's full 300.
        Assert.Equal(300f, b.Width, 3);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, 4, 110f, 95f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperRight, 0, 220f, 150f)]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, 3, 0f, 95f)]
    public void GridPlacesCellsRowByRowFromItsCorner(GridConstraint constraint, int count, GridCorner corner, int index, float x, float y)
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        // Three cells and two gaps fill the 320 units exactly (3 × 100 + 2 × 10), so the flexible
        // grid arrives at three columns as well.
        var grid = Ui.Box(canvas.Transform, "grid", 0, 0, 320, 200);
        var g = grid.Add<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        g.StartCorner = corner;
        var cells = Enumerable.Range(0, 6).Select(i => UiFactory.CreateRect("c" + i, grid)).ToArray();
        Canvas.ForceUpdateCanvases();

        // With three columns, index 4 is the second cell of the second row: x = 100 + 10 = 110 and
        // y = 200 - 50 - 5 - 50 = 95. From the upper right, index 0 sits at x = 320 - 100 = 220.
        var r = WorldRect(cells[index]);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(new Vector2(100, 50), r.Size);
    }

    [Fact]
    public void WrappedTextReportsItsHeightForTheWidthItWasGiven()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var column = Ui.Box(canvas.Transform, "column", 0, 0, 100, 10);
        column.Add<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        // The text's height depends on its width, so the width has to be settled before the fitter
        // asks for the height.
        column.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UiFactory.CreateRect("label", column).Add<UiText>();
        label.FontSize = 20;
        // 20 elements at 10 units each = 200 units: two lines of 24 units in a 100-unit column.
        label.Text = "aaaa aaaa aaaa aaaa";
        Canvas.ForceUpdateCanvases();
        Assert.Equal(100f, label.RectTransform.Rect.Width, 3);
        // Two words and their space take 90 units and a third would need 140, so the line breaks
        // after the second word. Unwrapped text would give a height of 24.
        Assert.Equal(2 * 24f, column.Rect.Height, 3);
    }
}
