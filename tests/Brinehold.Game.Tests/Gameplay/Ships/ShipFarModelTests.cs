using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using static Brinehold.Game.Tests.Gameplay.Ships.ShipFixture;

namespace Brinehold.Game.Tests.Gameplay.Ships;

/// <summary>
/// The far model of each ship type: fewer triangles, the same size and outline and only the
/// model's own colours, for the intact ship and its wreck, so a type is told apart at battle distance
/// as well as up close; the template's details and wreck renderers draw them from four hull lengths on.
/// </summary>
public class ShipFarModelTests
{
    [Theory]
    [MemberData(nameof(AuthoredTypeIds), MemberType = typeof(ShipFixture))]
    public void TheFarModelIsCheaperWithTheSameBoundsAndColours(string id)
    {
        using var engine = NewEngine();
        var type = Authored.Find<ShipData>(id)!;
        var model = ShipModels.Build(id, type.VisualScale, type.HullColor);
        if (model.Flying)
        {
            // The helicopter is small and its rotor is a part of its own: no far model.
            Assert.Null(model.IntactFar);
            Assert.Null(model.WreckFar);
            return;
        }
        foreach (var (what, near, far) in new[] { ("intact", model.Intact, model.IntactFar), ("wreck", model.Wreck, model.WreckFar) })
        {
            Assert.NotNull(far);
            Assert.True(far.IndexCount < near.IndexCount, $"{id} {what}: far {far.IndexCount / 3} triangles against {near.IndexCount / 3}");
            float tolerance = 0.03f * type.VisualScale.Z;
            Assert.True(Vector3.Distance(near.Bounds.Min, far.Bounds.Min) < tolerance && Vector3.Distance(near.Bounds.Max, far.Bounds.Max) < tolerance,
                $"{id} {what}: far bounds {far.Bounds} against {near.Bounds}");
            var colours = new HashSet<Color>(near.Colors);
            Assert.All(far.Colors, c => Assert.Contains(c, colours));
        }
    }

    [Fact]
    public void TheTemplateDrawsTheFarModelFromFourHullLengthsOn()
    {
        using var engine = NewEngine();
        var type = Authored.Find<ShipData>("cargo-ship")!;
        var ship = EngineObject.Instantiate(new ShipTemplateFactory().CreateTemplate(type), Vector3.Zero, Quaternion.Identity);
        var details = ship.intactModel!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(details.FarMesh);
        Assert.Equal(ShipModel.FarLengths * type.VisualScale.Z, details.FarDistance, 3);
        float length = type.VisualScale.Z;
        Assert.Same(details.Mesh, details.MeshSeenFrom(new Vector3(0f, 5f, length * 3f)));
        Assert.Same(details.FarMesh, details.MeshSeenFrom(new Vector3(0f, 5f, length * 6f)));
        var wreck = ship.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.GameObject.Name == "Wreck");
        Assert.NotNull(wreck.FarMesh);
        Assert.Equal(details.FarDistance, wreck.FarDistance);
        // The hull body keeps its one mesh: it carries the hit flash and the freeze tint.
        Assert.Null(ship.hullRenderer!.FarMesh);
    }
}
