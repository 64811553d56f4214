/*
 * Checks the RectTransform arithmetic: how anchors, pivot, anchored position and size delta give a
 * rect, and how world corners and screen points map to and from it. Most tests hang a child under
 * the box made by Parent, whose corner at (100, 300) keeps parent and screen coordinates apart.
 * Expected values are worked out by hand in canvas units, which equal screen pixels here. Results
 * are read straight after the setters, without an engine step.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 × 200 with its lower-left corner at screen (100, 300).
    private static RectTransform Parent(out Canvas canvas)
    {
        canvas = Ui.Canvas();
        return Ui.Box(canvas.Transform, "parent", 100, 300, 400, 200);
    }

    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot is placed relative to the
    /// anchors. In the inset case the width is 400 - 20 = 380 and the pivot's x is 300 + 5 = 305,
    /// so the left edge is 305 - 190 = 115. For the middle half, the span alone gives 200 × 100
    /// from (200, 350).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (x, y, w, h)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(250, 375, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(110, 320, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(390, 430, 100, 50) },
        // Stretched with insets: size delta is negative, position is the insets' middle.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(5, 0), new(-20, -40), new Rect(115, 320, 380, 160) },
        // Stretched horizontally only, top-anchored, pivot at the top.
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, -10), new(0, 30), new Rect(100, 460, 400, 30) },
        // Anchors spanning the middle half.
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), Vector2.Zero, Vector2.Zero, new Rect(200, 350, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectAndWorldCornersFollowAnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var engine = TestEngine.Create();
        var parent = Parent(out _);
        var rt = UiFactory.CreateRect("child", parent);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;

        Assert.Equal(expected.Width, rt.Rect.Width, 3);
        Assert.Equal(expected.Height, rt.Rect.Height, 3);
        // Rect is in local space with the pivot as its origin, so its left edge lies at minus the
        // pivot's share of the width.
        Assert.Equal(-pivot.X * expected.Width, rt.Rect.X, 3);
        // The corners come clockwise from the lower left: lower left, upper left, upper right,
        // lower right.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(expected.XMin, c[0].X, 3);
        Assert.Equal(expected.YMin, c[0].Y, 3);
        Assert.Equal(expected.XMin, c[1].X, 3);
        Assert.Equal(expected.YMax, c[1].Y, 3);
        Assert.Equal(expected.XMax, c[2].X, 3);
        Assert.Equal(expected.YMax, c[2].Y, 3);
        Assert.Equal(expected.XMax, c[3].X, 3);
        Assert.Equal(expected.YMin, c[3].Y, 3);

        // Screen to local lands on the corner the world corners name.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(expected.XMin, expected.YMin), null, out var local));
        // Local points are measured from the pivot as Rect is, so the two can be compared
        // directly.
        Assert.Equal(rt.Rect.XMin, local.X, 3);
        Assert.Equal(rt.Rect.YMin, local.Y, 3);
    }

    [Fact]
    public void OffsetsRoundTripAndKeepTheOppositeCorner()
    {
        using var engine = TestEngine.Create();
        var parent = Parent(out _);
        var rt = UiFactory.CreateRect("child", parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // An off-centre pivot brings out mistakes in its share of the sum, which a pivot of 0.5
        // could hide.
        rt.Pivot = new Vector2(0.3f, 0.7f);
        rt.OffsetMin = new Vector2(10, 20);
        // Setting the upper offset must leave the lower one as it was, although both are derived
        // from the same position and size delta.
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.True(Vector2.Distance(new Vector2(10, 20), rt.OffsetMin) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(-30, -40), rt.OffsetMax) < 1e-3f);
        // The insets come off the parent's size: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.True(Vector2.Distance(new Vector2(360, 140), rt.Rect.Size) < 1e-3f);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(110f, c[0].X, 3);
        Assert.Equal(320f, c[0].Y, 3);
        Assert.Equal(470f, c[2].X, 3);
        Assert.Equal(460f, c[2].Y, 3);
    }

    [Fact]
    public void ChildrenFollowAParentResizeAndMovingByPositionUpdatesTheAnchoredPosition()
    {
        using var engine = TestEngine.Create();
        var parent = Parent(out _);
        var topRight = UiFactory.CreateRect("tr", parent);
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.SizeDelta = new Vector2(10, 10);
        parent.SizeDelta = new Vector2(600, 300);
        // Position is the pivot's place in the world, here the parent's upper-right corner. The
        // parent grows from its lower left, so that corner moves to (100 + 600, 300 + 300).
        Assert.Equal(new Vector3(700, 600, 0), topRight.Position);

        topRight.Position = new Vector3(650, 550, 0);
        // The anchor stays at (700, 600), so moving to (650, 550) has to be stored as an offset of
        // (-50, -50).
        Assert.Equal(new Vector2(-50, -50), topRight.AnchoredPosition);
    }

    [Fact]
    public void RotatedAndScaledRectsConvertScreenPointsBack()
    {
        using var engine = TestEngine.Create();
        var parent = Parent(out _);
        var rt = UiFactory.CreateRect("r", parent);
        rt.SizeDelta = new Vector2(100, 40);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        rt.LocalScale = new Vector3(2, 2, 1);
        // Centre at (300, 400); after a quarter turn and ×2 the local +x axis points up the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(300, 480), null, out var local));
        // The point is 80 pixels above the centre; undoing the scale of 2 gives 40 along the local
        // x axis.
        Assert.Equal(40f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        // On screen the rect now reaches 100 up and down but 40 to the sides. Without the rotation
        // the two answers below would be swapped.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(300, 490)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(360, 400)));
    }

    [Fact]
    public void ClonesKeepTheRectTransformAndItsLayout()
    {
        using var engine = TestEngine.Create();
        var parent = Parent(out var canvas);
        var original = UiFactory.CreateRect("item", parent);
        original.AnchorMin = new Vector2(0, 1);
        original.AnchorMax = new Vector2(1, 1);
        original.Pivot = new Vector2(0.5f, 1);
        original.SizeDelta = new Vector2(-20, 50);
        original.AnchoredPosition = new Vector2(0, -10);
        original.Add<Image>().Color = Color.Red;

        var other = Ui.Box(canvas.Transform, "other", 0, 0, 200, 100);
        var clone = EngineObject.Instantiate(original.GameObject, other);
        // IsType demands the exact type, so a clone that came back with a plain Transform would
        // fail.
        var rt = Assert.IsType<RectTransform>(clone.Transform);
        Assert.Equal(original.AnchorMin, rt.AnchorMin);
        Assert.Equal(original.AnchoredPosition, rt.AnchoredPosition);
        // The clone keeps its anchors and size delta, not its size in the world: under a parent
        // 200 wide it becomes 200 - 20 = 180.
        Assert.Equal(new Vector2(180, 50), rt.Rect.Size);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // The top edge is 10 below the new parent's top at 100 and the height is 50, so the lower
        // left is at (10, 40).
        Assert.True(Vector3.Distance(new Vector3(10, 40, 0), c[0]) < 1e-3f);
        Assert.Equal(Color.Red, clone.GetComponent<Image>()!.Color);
    }
}
