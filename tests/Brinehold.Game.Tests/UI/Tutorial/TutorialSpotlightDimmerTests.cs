/*
 * Pins down the mesh, hole geometry and touch behaviour of the tutorial's dimming overlay. Build
 * makes a screen canvas with a stretched dimmer on it, Target places an element to spotlight, and
 * the tests set a hole through SetTarget or SetCanvasRect before reading BuildMesh, SpotlightRect
 * or raycast hits. Tests create the engine first, because the canvas and its objects are built
 * inside it, and dispose it when they end.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI.Tutorial;

namespace Brinehold.Game.Tests.UI.Tutorial;

public class TutorialSpotlightDimmerTests
{
    // The test screen is 1080 x 1920 at scale 1; canvas space is centred (x -540..540, y -960..960)
    // and targets are placed from the canvas's lower left corner.
    private static (TutorialSpotlightDimmer Dimmer, RectTransform Canvas) Build()
    {
        var canvas = UiFactory.CreateScreenCanvas("overlay");
        var root = canvas.RectTransform;
        var rt = UiFactory.CreateRect("dimmer", canvas.Transform);
        // Stretching makes the dimmer's rect equal the canvas, which the area checks rely on when
        // they start from 1080 x 1920.
        rt.Stretch();
        var d = rt.GameObject.AddComponent<TutorialSpotlightDimmer>();
        d.Color = new Color(0f, 0f, 0f, 0.76f);
        return (d, root);
    }

    private static RectTransform Target(RectTransform canvas, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect("target", canvas);
        // With anchors and pivot all at zero, the position is the target's lower left corner
        // measured from the canvas's, and the size delta is its full size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void Full_dim_is_one_quad_in_vertex_order_with_its_colour_and_uvs()
    {
        using var engine = GameTest.Engine();
        var (d, _) = Build();
        d.ShowFullDim();
        var mesh = d.BuildMesh();
        Assert.Equal(4, mesh.CurrentVertCount);
        var own = d.RectTransform.Rect;
        Assert.Equal(new Vector2(own.XMin, own.YMin), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(own.XMin, own.YMax), mesh.Vertices[1].Position);
        Assert.Equal(new Vector2(own.XMax, own.YMax), mesh.Vertices[2].Position);
        Assert.Equal(new Vector2(own.XMax, own.YMin), mesh.Vertices[3].Position);
        // The UVs follow the same corner order as the positions: lower left, upper left, upper
        // right, lower right.
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX }, mesh.Vertices.Select(v => v.Uv));
        Assert.All(mesh.Vertices, v => Assert.Equal(0.76f, v.Color.A));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Indices);
    }

    [Fact]
    public void A_hole_gives_four_quads_whose_area_leaves_the_hole_out()
    {
        using var engine = GameTest.Engine();
        var (d, canvas) = Build();
        d.SetCanvasRect(new Rect(-100f, -50f, 200f, 100f));
        var mesh = d.BuildMesh();
        Assert.Equal(16, mesh.CurrentVertCount);
        // The four quads must neither overlap nor leave gaps: 2,073,600 - 20,000 = 2,053,600.
        Assert.Equal(1080f * 1920f - 200f * 100f, mesh.Area(), 1f);
    }

    [Fact]
    public void A_target_beyond_the_screen_is_clamped_and_an_edge_hole_drops_that_quad()
    {
        using var engine = GameTest.Engine();
        var (d, canvas) = Build();
        // The target runs 40 units past the left edge of the screen.
        var target = Target(canvas, -40f, 100f, 120f, 80f);
        d.SetTarget(target, new Vector2(24f, 24f));
        var hole = d.SpotlightRect;
        // In centred space the target spans x -580..-460, and padding widens that to -604..-436.
        // The left side is then clamped to the screen edge at -540 while the right side keeps its
        // padding.
        Assert.Equal(-540f, hole.XMin, 2);
        Assert.Equal(-540f + 80f + 24f, hole.XMax, 2);
        Assert.Equal(-860f - 24f, hole.YMin, 2);
        Assert.Equal(-780f + 24f, hole.YMax, 2);
        var mesh = d.BuildMesh();
        Assert.Equal(12, mesh.CurrentVertCount); // no left quad
    }

    [Fact]
    public void A_target_entirely_off_one_side_gives_a_hole_of_zero_width()
    {
        using var engine = GameTest.Engine();
        var (d, canvas) = Build();
        var target = Target(canvas, -400f, 100f, 100f, 80f); // wholly left of the screen
        d.SetTarget(target, new Vector2(24f, 24f));
        // Padded, the target spans x -964..-816, so both sides clamp to -540 and the width becomes
        // zero rather than negative. The dim then still covers the whole screen.
        Assert.Equal(0f, d.SpotlightRect.Width);
        Assert.Equal(1080f * 1920f, d.BuildMesh().Area(), 1f);
    }

    [Theory]
    // Screen centre is (540, 960); the hole covers screen x [440, 640) and y [910, 1010).
    [InlineData(540f, 960f, false)]
    [InlineData(440f, 960f, false)]  // left edge passes
    [InlineData(540f, 910f, false)]  // bottom edge passes
    [InlineData(640f, 960f, true)]   // right edge is caught
    [InlineData(540f, 1010f, true)]  // top edge is caught
    [InlineData(100f, 100f, true)]
    public void Touches_inside_the_half_open_hole_pass_and_elsewhere_are_caught(float x, float y, bool caught)
    {
        using var engine = GameTest.Engine();
        var (d, _) = Build();
        GameTest.EventSystem();
        d.SetCanvasRect(new Rect(-100f, -50f, 200f, 100f));
        var hits = new List<RaycastResult>();
        // Screen x 440 is canvas x -100, the hole's minimum, and passes; 640 is canvas x 100, its
        // maximum, and is caught.
        EventSystem.Current!.RaycastAll(new Vector2(x, y), hits);
        Assert.Equal(caught, hits.Any(h => h.GameObject == d.GameObject));
    }

    [Fact]
    public void Set_target_without_an_element_shows_full_dim()
    {
        using var engine = GameTest.Engine();
        var (d, _) = Build();
        d.SetTarget(null, new Vector2(24f, 24f));
        Assert.False(d.HasSpotlight);
        Assert.Equal(4, d.BuildMesh().CurrentVertCount);
    }
}
