/*
 * Checks that a Graphic subclass can feed its own mesh into the draw list, and that rect size
 * changes raise DimensionsChanged. One test puts TwoQuads on a canvas, builds a UiDrawList and
 * reads the quads back through the command's index range. The other logs rect names while a parent
 * is resized and then moved.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class CustomMeshTests
{
    /// <summary>Two side-by-side quads, red and green, as a radar or a mosaic would build.</summary>
    private sealed class TwoQuads : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = RectTransform.Rect;
            float mid = r.Center.X;
            vh.AddRect(Rect.MinMaxRect(r.XMin, r.YMin, mid, r.YMax), Color.Red, new Rect(0, 0, 1, 1));
            // This quad multiplies by Color and the red one does not, so the test can tell the
            // graphic's own tint from the group's alpha: 0.5 × 0.5 = 0.25 here, against 0.5 on the
            // left.
            vh.AddRect(Rect.MinMaxRect(mid, r.YMin, r.XMax, r.YMax), Color.Green * Color, new Rect(0, 0, 1, 1));
        }
    }

    [Fact]
    public void ACustomGraphicDrawsItsOwnVerticesColoursAndIndices()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var rt = Ui.Box(canvas.Transform, "mesh", 100, 200, 200, 50);
        var g = rt.Add<TwoQuads>();
        g.Color = new Color(1, 1, 1, 0.5f);
        rt.Add<CanvasGroup>().Alpha = 0.5f;
        var list = new UiDrawList();
        list.Build(engine.Runtime);
        var cmd = Assert.Single(list.Commands);
        // Two quads of two triangles each give 2 × 6 = 12 indices.
        Assert.Equal(12, cmd.IndexCount);
        Assert.Null(cmd.Texture);
        var verts = Enumerable.Range(cmd.IndexStart, cmd.IndexCount).Select(i => list.Vertices[list.Indices[i]]).ToArray();
        Assert.Contains(verts, v => v.Position == new Vector2(100, 200) && v.Color == new Color(1, 0, 0, 0.5f));
        Assert.Contains(verts, v => v.Position == new Vector2(300, 250) && v.Color == new Color(0, 1, 0, 0.25f));
    }

    [Fact]
    public void SizeChangesAreReportedOnceForTheRectAndItsStretchedChildren()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var parent = Ui.Box(canvas.Transform, "p", 0, 0, 100, 100);
        var child = UiFactory.CreateRect("c", parent);
        child.Stretch();
        var fixedChild = UiFactory.CreateRect("f", parent);
        var seen = new List<string>();
        parent.DimensionsChanged += r => seen.Add(r.Name);
        child.DimensionsChanged += r => seen.Add(r.Name);
        fixedChild.DimensionsChanged += r => seen.Add(r.Name);
        parent.SizeDelta = new Vector2(300, 100);
        // A move leaves the size alone, so it must add nothing to the log.
        parent.AnchoredPosition = new Vector2(5, 5);
        // The stretched child reports before its parent; "f" keeps its own size and stays silent.
        Assert.Equal(["c", "p"], seen);
    }
}
