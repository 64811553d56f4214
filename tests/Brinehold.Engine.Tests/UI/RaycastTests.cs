/*
 * Checks which graphics a screen point hits and in what order. Hits sends a point through the
 * event system's RaycastAll and returns the object names front to back, so a whole stack can be
 * compared as one list. The tests overlap boxes around Point and then vary sorting order, sibling
 * order, filters, groups, masks and enabled states. Objects from an earlier step are deactivated
 * once done, so they stay out of the later lists.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// The centre of the 100 × 100 boxes that most checks place at (100, 100).
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    private static List<string> Hits(Vector2 point)
    {
        var results = new List<RaycastResult>();
        Ui.EventSystem().RaycastAll(point, results);
        return results.Select(r => r.GameObject!.Name).ToList();
    }

    /// <summary>A graphic that lets touches through its left half, as a spotlight hole would.</summary>
    private sealed class LeftHalfHole : Behaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// The split is a fixed screen x of 150, whatever the size of the object this sits on.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => screenPoint.X >= 150;
    }

    [Fact]
    public void HigherSortOrderFirstThenLaterSiblingsFirst()
    {
        using var engine = TestEngine.Create();
        var low = Ui.Canvas(0, "low");
        var high = Ui.Canvas(5, "high");
        Ui.ImageBox(low.Transform, "low-a", 100, 100, 100, 100);
        Ui.ImageBox(low.Transform, "low-b", 100, 100, 100, 100);
        var parent = Ui.ImageBox(high.Transform, "high-parent", 100, 100, 100, 100);
        Ui.ImageBox(parent.Transform, "high-child", 0, 0, 100, 100);
        // A child is drawn after its parent and so lies in front of it, just as a later sibling
        // lies in front of an earlier one.
        Assert.Equal(["high-child", "high-parent", "low-b", "low-a"], Hits(Point));

        // Raising a canvas's order moves all of it up.
        low.SortingOrder = 10;
        Assert.Equal(["low-b", "low-a", "high-child", "high-parent"], Hits(Point));
        // Sibling order, not creation order, decides within a canvas.
        low.Transform.Find("low-a")!.SetAsLastSibling();
        Assert.Equal("low-a", Hits(Point)[0]);
    }

    [Fact]
    public void RaycastTargetOffFiltersGroupsAndMasksRejectHits()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        var back = Ui.ImageBox(canvas.Transform, "back", 100, 100, 100, 100);
        var label = Ui.ImageBox(canvas.Transform, "label", 100, 100, 100, 100);
        // The label lies in front of "back" but must neither be hit nor block what is behind it.
        label.RaycastTarget = false;
        Assert.Equal(["back"], Hits(Point));

        var dimmer = Ui.ImageBox(canvas.Transform, "dimmer", 0, 0, 1080, 1920);
        dimmer.GameObject.AddComponent<LeftHalfHole>();
        Assert.Equal(["back"], Hits(new Vector2(120, 150)));
        Assert.Equal(["dimmer", "back"], Hits(new Vector2(160, 150)));
        dimmer.GameObject.SetActive(false);

        var groupRoot = Ui.Box(canvas.Transform, "group", 0, 0, 1080, 1920);
        var group = groupRoot.Add<CanvasGroup>();
        group.BlocksRaycasts = false;
        Ui.ImageBox(groupRoot, "in-group", 100, 100, 100, 100);
        var free = Ui.Box(groupRoot, "free", 0, 0, 1080, 1920);
        // This group stops looking at its ancestors, so its image stays hittable while the outer
        // group lets touches through.
        free.Add<CanvasGroup>().IgnoreParentGroups = true;
        Ui.ImageBox(free, "ignores-parent", 100, 100, 100, 100);
        Assert.Equal(["ignores-parent", "back"], Hits(Point));
        group.BlocksRaycasts = true;
        Assert.Equal(["ignores-parent", "in-group", "back"], Hits(Point));
        groupRoot.GameObject.SetActive(false);

        // A mask cuts its children off outside its rectangle; inside they are hit.
        var viewport = Ui.Box(canvas.Transform, "viewport", 100, 100, 40, 40);
        viewport.Add<RectMask2D>();
        Ui.ImageBox(viewport, "row", 0, 0, 500, 40);
        Assert.Equal(["row", "back"], Hits(new Vector2(120, 120)));
        // The row reaches to x = 600, but the mask ends at 140, so a point at 160 is on the row
        // and still misses it.
        Assert.Equal(["back"], Hits(new Vector2(160, 120)));
    }

    [Fact]
    public void CanvasesWithoutARaycasterAndHiddenObjectsAreNotHit()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Ui.ImageBox(canvas.Transform, "a", 100, 100, 100, 100);
        Assert.Empty(Hits(Point));
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        var img = Ui.ImageBox(canvas.Transform, "b", 100, 100, 100, 100);
        // Switching off the component is enough; its game object stays active.
        img.Enabled = false;
        Assert.Equal(["a"], Hits(Point));
    }
}
