using Brinehold.Engine;
using Brinehold.Game.Tests.Scenes;

namespace Brinehold.Game.Tests.Gameplay.Sea;

/// <summary>
/// The shore's terrain is in pieces the battle camera's culling can drop: from the battle view of
/// the locations with a shore, a good share of its triangles lies outside the view and is left out.
/// </summary>
public sealed class ShoreCullingTests
{
    [Theory]
    [InlineData("location-1", new[] { "Shoreline" })]
    [InlineData("location-2", new[] { "WestShore", "EastShore" })]
    public void TheBattleViewLeavesOutTheShorePiecesItCannotSee(string locationId, string[] shores)
    {
        using var f = new GameplayFixture(locationId);
        f.Load();
        f.Engine.StepFrames(5);
        var camera = Camera.Main!;
        var opaque = new List<Renderer>();
        var transparent = new List<Renderer>();
        f.Engine.Runtime.Rendering.GatherVisible(camera, opaque, transparent);

        int all = 0, drawn = 0;
        foreach (var r in f.Engine.Runtime.Rendering.Renderers)
        {
            if (r is not MeshRenderer m || m.Transform.Parent is not { } parent || Array.IndexOf(shores, parent.GameObject.Name) < 0) continue;
            int triangles = m.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length / 3;
            all += triangles;
            if (opaque.Contains(r)) drawn += triangles;
        }
        Assert.True(all > 0, "no shore pieces found");
        Assert.True(drawn > 0, "the shore is not drawn at all");
        Assert.True(drawn < all * 0.8f, $"{drawn} of the shore's {all} triangles drawn");
    }
}
