/*
 * Builds the near and far meshes of the chosen missile and compares them directly, then
 * instantiates the template and asks its renderer which mesh it shows from either side of the
 * switch distance, so both the meshes and their hookup are checked.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

/// <summary>
/// Each missile's far model: well under half the triangles, the same outline and only the near
/// model's colours; the template's body draws it from <see cref="WeaponModels.FarLengths"/> body lengths on.
/// </summary>
public sealed class MissileFarModelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFarModelIsCheaperWithTheSameOutlineAndColoursAndIsDrawnFromAfar(bool heavy)
    {
        using var engine = TestEngine.Create();
        var near = heavy ? WeaponModels.BuildHeavyMissileMesh() : WeaponModels.BuildMissileMesh();
        var far = heavy ? WeaponModels.BuildHeavyMissileFarMesh() : WeaponModels.BuildMissileFarMesh();
        Assert.True(far.IndexCount * 2 < near.IndexCount, $"far {far.IndexCount / 3} triangles against {near.IndexCount / 3}");
        Assert.True(Vector3.Distance(near.Bounds.Min, far.Bounds.Min) < 0.05f && Vector3.Distance(near.Bounds.Max, far.Bounds.Max) < 0.05f,
            $"far bounds {far.Bounds} against {near.Bounds}");
        var colours = new HashSet<Color>(near.Colors);
        Assert.All(far.Colors, c => Assert.Contains(c, colours));
        // Every far colour is already known to be a near one, so equal counts of distinct colours
        // make the two sets the same; a far model that drops a colour fails here.
        Assert.Equal(colours.Count, new HashSet<Color>(far.Colors).Count);

        var missile = EngineObject.Instantiate(WeaponModels.CreateMissileTemplate(heavy, WeaponModels.CreateEffects()), Vector3.Zero, Quaternion.Identity);
        var body = missile.GetComponentInChildren<MeshRenderer>()!;
        float length = missile.GetComponent<CapsuleCollider>()!.Height;
        // The two viewpoints stand one body length inside and one beyond the switch, and the index
        // count tells which mesh came back.
        Assert.Equal(near.IndexCount, body.MeshSeenFrom(new Vector3(0f, 2f, -length * (WeaponModels.FarLengths - 1f)))!.IndexCount);
        Assert.Equal(far.IndexCount, body.MeshSeenFrom(new Vector3(0f, 2f, -length * (WeaponModels.FarLengths + 1f)))!.IndexCount);
    }
}
