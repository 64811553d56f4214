/*
 * Covers how images, text and scroll views turn into meshes, draw commands and positions. The fill
 * and slice tests call BuildMesh on an image and measure the vertices in the image's local space.
 * The draw list test builds a whole frame from two canvases and checks order, clip rectangles and
 * alpha in screen pixels. The last two tests exercise text auto-sizing and a scroll drag, where
 * the engine has to be stepped between touch events for the scroll view to see them.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class ImageAndDrawListTests
{
    // Radial fills grow by angle, not area; the amounts here end on a line through a corner or an
    // edge middle of the square, where the two shares agree.
    public static TheoryData<FillMethod, int, float, bool> FillCases => new()
    {
        { FillMethod.Horizontal, 0, 0.3f, true },
        { FillMethod.Horizontal, 1, 0.7f, true },
        { FillMethod.Vertical, 0, 0.25f, true },
        { FillMethod.Vertical, 1, 1f, true },
        { FillMethod.Radial90, 0, 0.5f, true },
        { FillMethod.Radial90, 2, 0.5f, false },
        { FillMethod.Radial90, 3, 1f, false },
        { FillMethod.Radial180, 0, 0.5f, true },
        { FillMethod.Radial180, 3, 0.5f, false },
        { FillMethod.Radial180, 1, 1f, true },
        { FillMethod.Radial360, 0, 0.125f, true },
        { FillMethod.Radial360, 1, 0.375f, false },
        { FillMethod.Radial360, 2, 0.875f, true },
        { FillMethod.Radial360, 3, 1f, true },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void FilledAreaIsTheAmountOfASquare(FillMethod method, int origin, float amount, bool clockwise)
    {
        // The box has its pivot at the lower left, so local vertex positions run from 0 to 200 on
        // both axes.
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        // A square, so radial sweeps by angle cover the same share of area.
        var image = Ui.ImageBox(canvas.Transform, "fill", 0, 0, 200, 200);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var mesh = image.BuildMesh();
        // The area is compared to the nearest whole unit, so an amount of 0.125 must give 5000 of
        // the 40000 square units.
        Assert.Equal(amount * 200 * 200, mesh.Area(), 0);
        foreach (var v in mesh.Vertices)
        {
            Assert.InRange(v.Position.X, 0f, 200f);
            Assert.InRange(v.Position.Y, 0f, 200f);
            // The texture coordinate has to follow the position: a partial fill crops the picture
            // and does not squeeze it into the filled part.
            Assert.Equal(v.Position.X / 200f, v.Uv.X, 4);
        }
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsTheRightWay()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var image = Ui.ImageBox(canvas.Transform, "fill", 0, 0, 200, 200);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2; // top
        image.FillAmount = 0.25f;
        // Clockwise from the top covers the upper-right quarter.
        image.FillClockwise = true;
        var mesh = image.BuildMesh();
        // The small tolerance allows for rounding on the two centre lines at 100, where the
        // quarter begins.
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= 100f - 1e-3f && v.Position.Y >= 100f - 1e-3f));
        image.FillClockwise = false;
        mesh = image.BuildMesh();
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 100f + 1e-3f && v.Position.Y >= 100f - 1e-3f));
        // A tenth of a turn clockwise from the bottom ends 36° past straight down, towards the left.
        image.FillOrigin = 0;
        image.FillClockwise = true;
        image.FillAmount = 0.1f;
        // The last vertex of a clockwise fill is where the sweep ends. Straight down is 270° and
        // 0.1 of a turn is 36°, so the end lies at 234°; Atan2 returns that as -126°, hence the
        // added 360.
        var end = image.BuildMesh().Vertices[^1].Position - new Vector2(100, 100);
        Assert.Equal(234f, MathF.Atan2(end.Y, end.X) * Mathf.Rad2Deg + 360f, 2);
        // The setter clamps, so -3 reads back as 0, and a fill of 0 yields no vertices at all
        // instead of a flat sliver.
        image.FillAmount = -3f;
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(0, image.BuildMesh().CurrentVertCount);
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndPreserveAspectFitsTheSprite()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var texture = new Texture2D(64, 32);
        // The sprite covers the left half of the texture, which makes the horizontal and vertical
        // texture coordinates differ for the same 8-texel border.
        var sprite = Sprite.CreateSliced(texture, new Rect(0, 0, 32, 32), new Vector4(8, 8, 8, 8));
        var sliced = Ui.ImageBox(canvas.Transform, "sliced", 0, 0, 300, 100);
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        var mesh = sliced.BuildMesh();
        // Nine cells with four vertices each: neighbouring cells do not share vertices.
        Assert.Equal(9 * 4, mesh.CurrentVertCount);
        Assert.Equal(300f * 100f, mesh.Area(), 1);
        // The lower-left corner cell is the border's 8 × 8 and samples the sprite's corner texels.
        var corner = mesh.Vertices.Take(4).ToArray();
        // Vertex 2 of a cell is its upper-right one, so here it marks the inner end of the border.
        Assert.Equal(new Vector2(8, 8), corner[2].Position);
        Assert.Equal(new Vector2(8f / 64f, 8f / 32f), corner[2].Uv);

        var fitted = Ui.ImageBox(canvas.Transform, "fitted", 0, 0, 300, 100);
        fitted.Sprite = Sprite.Create(texture);
        fitted.PreserveAspect = true;
        var m = fitted.BuildMesh();
        // A 2:1 sprite in a 3:1 box becomes 200 × 100, centred (the pivot is at the lower left here).
        Assert.Equal(200f * 100f, m.Area(), 1);
        // The slack follows the pivot: with a pivot x of 0 the left edge stays at 0 and the 100
        // spare units fall on the right.
        Assert.Equal(0f, m.Vertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void DrawListOrdersCanvasesAppliesGroupAlphaAndClipsToMasks()
    {
        using var engine = TestEngine.Create();
        // The canvas is laid out at 1080 × 1920, so this screen gives a scale of 0.5 and keeps
        // canvas units and pixels apart in the checks below.
        Screen.Width = 540;
        Screen.Height = 960;
        // The canvas with the higher order is created first, so creation order cannot produce the
        // expected result by chance.
        var top = Ui.Canvas(10, "top");
        var bottom = Ui.Canvas(0, "bottom");
        var a = Ui.ImageBox(top.Transform, "a", 0, 0, 100, 100);
        var groupRoot = Ui.Box(bottom.Transform, "group", 0, 0, 1080, 1920);
        groupRoot.Add<CanvasGroup>().Alpha = 0.5f;
        var viewport = Ui.Box(groupRoot, "viewport", 100, 200, 400, 300);
        viewport.Add<RectMask2D>();
        var b = Ui.ImageBox(viewport, "b", 0, 0, 1000, 100);
        b.Color = new Color(1, 0, 0, 0.8f);
        var label = UiUtil.Label(viewport, "سلام ۱۲۳", 40);
        var invisible = Ui.ImageBox(bottom.Transform, "gone", 0, 0, 10, 10);
        // The colour's alpha is set to 1, which leaves the group's alpha of 0 as the reason the
        // image is dropped.
        invisible.Color = Color.Clear.WithAlpha(1f);
        invisible.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;

        var list = new UiDrawList();
        list.Build(engine.Runtime);
        // The order 0 canvas comes first, with its children in sibling order, and the order 10
        // canvas is drawn over it. The image under the zero-alpha group gets no command.
        Assert.Equal([b, (Graphic)label, a], list.Commands.Select(c => c.Source).ToArray());

        var cb = list.Commands[0];
        Assert.Equal(UiDrawKind.Mesh, cb.Kind);
        Assert.True(cb.HasClip);
        // Half-size screen: the viewport at canvas (100, 200) 400 × 300 is (50, 100) 200 × 150 in pixels.
        Assert.Equal(new Rect(50, 100, 200, 150), cb.ClipRect);
        var verts = Enumerable.Range(cb.IndexStart, cb.IndexCount).Select(i => list.Vertices[list.Indices[i]]).ToArray();
        // The mask does not cut the geometry. The image still spans (100 + 0) × 0.5 = 50 to (100 +
        // 1000) × 0.5 = 550 pixels, and the clip rectangle travels with the command.
        Assert.Equal(50f, verts.Min(v => v.Position.X), 3);
        Assert.Equal(550f, verts.Max(v => v.Position.X), 3);
        // The image's alpha times the group's: 0.8 × 0.5 = 0.4.
        Assert.All(verts, v => Assert.Equal(0.4f, v.Color.A, 4));

        var text = list.Commands[1].Text!;
        Assert.Equal("سلام ۱۲۳", text.Text);
        Assert.True(text.RightToLeft);
        Assert.Equal(0.5f, text.PixelScale, 4);
        // Four letters, a space and three digits.
        Assert.Equal(8, text.VisibleTextElements);
        Assert.Equal(0.5f, text.Color.A, 4);
        // The image on the other canvas has no mask above it, so the clip of the earlier commands
        // must not carry over.
        Assert.False(list.Commands[2].HasClip);
        Assert.Equal(10, list.Commands[2].SortingOrder);
    }

    [Fact]
    public void AutoSizePicksTheLargestFittingSizeAndMaxVisibleCountsTextElements()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var rt = Ui.Box(canvas.Transform, "t", 0, 0, 200, 50);
        var text = rt.Add<UiText>();
        text.Text = "سلاح اماده نیست!";
        text.AutoSize = true;
        text.AutoSizeMin = 14;
        text.AutoSizeMax = 80;
        // 16 elements at 0.5 em: one line fits up to 25 units; two lines need 2.4 em ≤ 50, i.e. 20.
        Assert.Equal(25, text.ResolvedFontSize);
        // Reading the size again without a change must reuse the result; a rising count would mean
        // the text is measured on each read.
        int measured = text.MeasureCount;
        _ = text.ResolvedFontSize;
        Assert.Equal(measured, text.MeasureCount);
        text.MaxVisibleCharacters = 3;
        Assert.Equal(3, text.VisibleTextElementCount);
        // The visible count is the smaller of the limit and the text's length, so a limit of 3
        // gives 2 for a two-letter text.
        text.Text = "ab";
        Assert.Equal(2, text.VisibleTextElementCount);
        rt.SizeDelta = new Vector2(10, 10);
        // Nothing fits in 10 × 10, so the search falls back to the minimum of 14 and lets the text
        // overflow. The new size must also discard the cached result.
        Assert.Equal(14, text.ResolvedFontSize);
    }

    [Fact]
    public void ScrollViewDragsItsContentWithinBoundsAndReportsNormalisedPosition()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var view = Ui.Box(canvas.Transform, "view", 100, 100, 300, 400);
        view.Add<Image>();
        view.Add<RectMask2D>();
        var scroll = view.Add<ScrollRect>();
        // With one axis, clamping and no inertia, the content moves exactly as far as the finger,
        // so the offsets below can be compared as plain numbers.
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.Inertia = false;
        var content = UiFactory.CreateRect("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The content is as wide as the view and 1000 high in a view of 400, which leaves 600
        // units to scroll.
        content.SizeDelta = new Vector2(0, 1000);
        // The content's lower edge starts at 500 - 1000 = -500 on screen, so this row covers 250
        // to 350 and the touch at 300 lands on it.
        var button = Ui.ButtonBox(content, "row", 0, 750, 300, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scroll.Content = content;
        engine.Step();
        // A normalised position of 1 is the top and 0 is the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Drag up by 300 px starting on a row button: the view scrolls and the button is not clicked.
        engine.TouchDown(1, 200, 300);
        engine.Step();
        for (int i = 1; i <= 6; i++) { engine.TouchMove(1, 200, 300 + 50 * i); engine.Step(); }
        engine.TouchUp(1, 200, 600);
        engine.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        // 300 of the 600 units are scrolled, so the position is 1 - 300 / 600 = 0.5.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 4);

        // Dragging far past the end stops at the bottom.
        engine.TouchDown(1, 200, 150);
        engine.Step();
        // The finger travels 1650 units, which would take the content from 300 to 1950; clamping
        // holds it at 600.
        engine.TouchMove(1, 200, 1800);
        engine.Step();
        engine.TouchUp(1, 200, 1800);
        engine.Step();
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        // Setting the normalised position moves the content at once, with no step in between.
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }
}
