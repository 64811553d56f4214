/*
 * Checks which of two meshes a renderer returns for a given eye position, the near one or its
 * coarser far one. The switch happens at the renderer's own far distance, scaled by a bias that a
 * quality state holds for its current level. The tests call MeshSeenFrom directly and compare mesh
 * instances, so nothing has to be drawn.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

/// <summary>A mesh renderer's far stand-in: drawn beyond its distance only, kept by clones, ignored when unset or gone.</summary>
public class FarMeshTests
{
    [Theory]
    [InlineData(10f, 40f, false)]
    [InlineData(39.9f, 40f, false)]
    [InlineData(40.1f, 40f, true)]
    [InlineData(500f, 40f, true)]
    [InlineData(500f, 0f, false)]
    public void TheFarMeshIsDrawnOnlyBeyondItsDistance(float eyeDistance, float farDistance, bool far)
    {
        using var engine = TestEngine.Create();
        var near = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).ToMesh("near");
        var coarse = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White, null, bottom: false).ToMesh("far");
        var go = new GameObject("Ship");
        go.Transform.Position = new Vector3(5f, 0f, 5f);
        go.AddComponent<MeshFilter>().SharedMesh = near;
        var r = go.AddComponent<MeshRenderer>();
        r.FarMesh = coarse;
        // A far distance of 0 turns the far mesh off: in the last row the near mesh is returned
        // even from 500.
        r.FarDistance = farDistance;
        // The direction is normalized, so the eye is eyeDistance away from the object. As the
        // object stands off the origin, a distance measured from the origin would be wrong.
        var eye = go.Transform.Position + Vector3.Normalize(new Vector3(1f, 1f, -1f)) * eyeDistance;
        Assert.Same(far ? coarse : near, r.MeshSeenFrom(eye));
    }

    // level, eye distance, far model drawn; the far distance is 40
    [Theory]
    [InlineData(0, 25f, true)]    // the lowest level: from half the distance on
    [InlineData(0, 15f, false)]
    [InlineData(1, 25f, false)]
    [InlineData(2, 25f, false)]
    [InlineData(2, 41f, true)]
    public void TheQualityLevelsLodBiasMovesWhereTheFarMeshTakesOver(int level, float eyeDistance, bool far)
    {
        using var engine = TestEngine.Create();
        // Its bias reaches the renderer only as the argument of MeshSeenFrom below. At level 0 the
        // switch falls at 20, between the rows for 15 and 25.
        var quality = new QualityState();
        quality.SetLevel(level);
        var near = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).ToMesh("near");
        var coarse = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White, null, bottom: false).ToMesh("far");
        var go = new GameObject("Ship");
        go.AddComponent<MeshFilter>().SharedMesh = near;
        var r = go.AddComponent<MeshRenderer>();
        r.FarMesh = coarse;
        r.FarDistance = 40f;
        Assert.Same(far ? coarse : near, r.MeshSeenFrom(new Vector3(0f, 0f, eyeDistance), quality.LodBias));
    }

    [Fact]
    public void NewLevelNamesDrawTheFarMeshesAtTheirOwnDistanceUntilGivenFactors()
    {
        var quality = new QualityState();
        quality.SetNames(["A", "B"]);
        quality.SetLevel(0);
        Assert.Equal(1f, quality.LodBias);
        // Factors are given in level order. 0.05 is raised to 0.1, and NaN leaves level 1 at the
        // neutral 1.
        quality.SetLodBiases(0.05f, float.NaN);
        Assert.Equal(0.1f, quality.LodBias);
        quality.SetLevel(1);
        Assert.Equal(1f, quality.LodBias);
    }

    [Fact]
    public void ClonesKeepTheFarMeshAndADestroyedOneFallsBackToTheMesh()
    {
        using var engine = TestEngine.Create();
        var near = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).ToMesh("near");
        var coarse = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White, null, bottom: false).ToMesh("far");
        // Without its bottom face the box loses two triangles, 6 of 36 indices, so the two meshes
        // do differ.
        Assert.Equal(near.IndexCount - 6, coarse.IndexCount);
        var template = GameObject.CreateTemplate("Ship");
        template.AddComponent<MeshFilter>().SharedMesh = near;
        var tr = template.AddComponent<MeshRenderer>();
        tr.FarMesh = coarse;
        tr.FarDistance = 20f;

        // Placed 100 from the origin, beyond the far distance of 20, so an eye at the origin gets
        // the far mesh.
        var copy = EngineObject.Instantiate(template, new Vector3(0f, 0f, 100f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(coarse, copy.FarMesh);
        Assert.Equal(20f, copy.FarDistance);
        Assert.Same(coarse, copy.MeshSeenFrom(Vector3.Zero));

        // Nothing resets the clone's FarMesh here; MeshSeenFrom itself has to notice that the mesh
        // is gone.
        EngineObject.DestroyImmediate(coarse);
        Assert.Same(near, copy.MeshSeenFrom(Vector3.Zero));
    }
}
