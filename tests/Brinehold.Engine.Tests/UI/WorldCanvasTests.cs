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
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.Position = new Vector3(0, 0, 10);
        var panel = UiFactory.CreateRect("panel", rt);
        panel.SizeDelta = new Vector2(100, 100);
        panel.AnchoredPosition = new Vector2(50, 0);
        panel.GameObject.AddComponent<Image>();

        // The panel spans x 0..1 world units at depth 10, right of the screen centre.
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(engine.Runtime, new Vector2(560, 960), results);
        Assert.Equal(["panel"], results.Select(r => r.GameObject!.Name));
        EventSystem.RaycastAll(engine.Runtime, new Vector2(520, 960), results);
        Assert.Empty(results);

        var list = new UiDrawList();
        list.Build(engine.Runtime);
        var cmd = Assert.Single(list.Commands);
        Assert.True(cmd.WorldSpace);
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
}
