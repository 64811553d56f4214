/*
 * Checks that a world-space canvas is hit and drawn as its WorldCamera sees it. Both tests build
 * an engine, a camera and a canvas by hand, then fill a UiDrawList from the engine's runtime and
 * read its commands; the first also asks EventSystem.RaycastAll for hits. The first works in
 * screen pixels on an unrotated canvas, the second compares world positions on a rotated one.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void AWorldCanvasIsHitAndDrawnThroughItsCamera()
    {
        using var engine = TestEngine.Create();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var go = UiFactory.CreateUiObject("world", null, typeof(GraphicRaycaster));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200, 200);
        // At 0.01 the 200-unit canvas is 2 world units wide and the 100-unit panel 1 world unit
        // wide.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.Position = new Vector3(0, 0, 10);
        var panel = UiFactory.CreateRect("panel", rt);
        panel.SizeDelta = new Vector2(100, 100);
        panel.AnchoredPosition = new Vector2(50, 0);
        panel.GameObject.AddComponent<Image>();

        // The panel spans x 0..1 world units at depth 10, right of the screen centre.
        var results = new List<RaycastResult>();
        // The screen centre is x 540, so 560 lies 20 pixels inside the panel's left edge and 520
        // lies 20 pixels outside it.
        EventSystem.RaycastAll(engine.Runtime, new Vector2(560, 960), results);
        Assert.Equal(["panel"], results.Select(r => r.GameObject!.Name));
        // The same results list goes in again while it still holds the panel, so the empty check
        // also needs RaycastAll to drop earlier hits.
        EventSystem.RaycastAll(engine.Runtime, new Vector2(520, 960), results);
        Assert.Empty(results);

        var list = new UiDrawList();
        list.Build(engine.Runtime);
        var cmd = Assert.Single(list.Commands);
        Assert.True(cmd.WorldSpace);
        // A command owns a range of the shared index list, and each index there points into the
        // shared vertex list, so both lookups are needed to reach its corners.
        var verts = Enumerable.Range(cmd.IndexStart, cmd.IndexCount).Select(i => list.Vertices[list.Indices[i]].Position).ToArray();
        Assert.Equal(540f, verts.Min(v => v.X), 2);
        Assert.True(verts.Max(v => v.X) > 560f);

        // Without a camera a world canvas is neither hit nor drawn.
        canvas.WorldCamera = null;
        EventSystem.RaycastAll(engine.Runtime, new Vector2(560, 960), results);
        Assert.Empty(results);
        list.Build(engine.Runtime);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void AWorldCanvasKeepsItsDrawsWorldPositionsAtTheRectCorners()
    {
        using var engine = TestEngine.Create();
        var camera = new GameObject("cam").AddComponent<Camera>();
        var go = UiFactory.CreateUiObject("world", null);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200, 100);
        // X and Y scales differ, so swapping them shows: the 120 × 30 bar measures 2.4 × 0.3 world
        // units.
        rt.LocalScale = new Vector3(0.02f, 0.01f, 0.01f);
        // Turned and off-centre, so a lost rotation, scale or pivot moves the corners.
        rt.Position = new Vector3(1.5f, -0.5f, 8f);
        rt.EulerAngles = new Vector3(10f, 25f, 15f);
        var bar = UiFactory.CreateRect("bar", rt);
        // With the pivot at the upper-left corner, the anchored position places that corner, and
        // the bar extends right and down from it.
        bar.Pivot = new Vector2(0f, 1f);
        bar.SizeDelta = new Vector2(120, 30);
        bar.AnchoredPosition = new Vector2(-40, 20);
        bar.GameObject.Layer = 5;
        bar.GameObject.AddComponent<Image>();
        var label = UiFactory.CreateRect("label", rt);
        label.SizeDelta = new Vector2(160, 40);
        label.AnchoredPosition = new Vector2(10, -25);
        label.GameObject.AddComponent<UiText>().Text = "۱۲";

        var list = new UiDrawList();
        list.Build(engine.Runtime);
        // WorldPositions runs parallel to Vertices: one index reads both the screen point and the
        // world point of a vertex, as the loops below do.
        Assert.Equal(list.Vertices.Count, list.WorldPositions.Count);
        var corners = new Vector3[4];

        var image = list.Commands.Single(c => c.Kind == UiDrawKind.Mesh);
        Assert.True(image.WorldSpace);
        Assert.Equal(5, image.Layer);
        bar.GetWorldCorners(corners);
        // Triangles of a quad share corners, so repeated indices are removed before counting its
        // four vertices.
        var used = Enumerable.Range(image.IndexStart, image.IndexCount).Select(i => list.Indices[i]).Distinct().ToArray();
        Assert.Equal(4, used.Length);
        foreach (var corner in corners)
            Assert.Contains(used, i => Vector3.Distance(list.WorldPositions[i], corner) < 1e-4f);
        // The screen point of each vertex is its world position seen through the canvas's camera.
        foreach (var i in used)
        {
            var s = camera.WorldToScreenPoint(list.WorldPositions[i]);
            Assert.True(Vector2.Distance(new Vector2(s.X, s.Y), list.Vertices[i].Position) < 1e-3f);
        }

        var text = list.Commands.Single(c => c.Kind == UiDrawKind.Text).Text!;
        label.GetWorldCorners(corners);
        // Text corners are compared index by index, so they must keep the order of
        // GetWorldCorners; the image's vertices above may come in any order.
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(corners[i], text.WorldCorners[i]) < 1e-4f, $"corner {i}: {text.WorldCorners[i]} for {corners[i]}");
    }
}
