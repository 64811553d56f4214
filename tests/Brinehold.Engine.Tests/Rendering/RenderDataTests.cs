/*
 * Checks the data that drawing works from: fog, materials, quality levels, the sorted lists of
 * visible renderers, and the geometry of lines and trails. The tests set state through the public
 * settings and components, then read results from the engine's rendering service or the component
 * itself, with no image compared. Where a result depends on frames, such as trails, cloned effects
 * and destroyed objects, the engine is stepped before the check.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class RenderDataTests
{
    /// <summary>
    /// Linear fog gives (60 - 10) / (110 - 10) = 0.5. Both exponential rows have density × distance
    /// = 1, whose square is also 1, so each gives 1 - 1/e = 0.6321. In the last row start equals
    /// end, a span of 0, and a distance just short of it must still give 0.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0.01f, 10f, 110f, 60f, 0.5f)]
    [InlineData(FogMode.Exponential, 0.02f, 0f, 0f, 50f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 0.02f, 0f, 0f, 50f, 0.6321f)]
    [InlineData(FogMode.Linear, 0f, 50f, 50f, 49f, 0f)]
    public void FogFactorFollowsItsMode(FogMode mode, float density, float start, float end, float distance, float expected)
    {
        using var engine = TestEngine.Create();
        // Set through the static settings but read from the engine's environment, so the link
        // between the two is tested as well.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = density;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
        Assert.Equal(expected, engine.Runtime.Rendering.Environment.FogFactor(distance), 3);
    }

    [Fact]
    public void MaterialsKeepValuesByNameAndRendererCopiesThemOnFirstOwnRead()
    {
        using var engine = TestEngine.Create();
        var shared = new Material("Particles/Unlit");
        Assert.True(shared.HasProperty("_SoftParticlesEnabled"));
        Assert.False(shared.HasProperty("_Nope"));
        // No surface value was set here, so the transparency comes with the shader name.
        Assert.True(shared.IsTransparent);
        shared.Color = Color.Red;
        Assert.Equal(Color.Red, shared.GetColor("_Color"));
        shared.EnableKeyword("_FADING_ON");

        var r = new GameObject("R").AddComponent<MeshRenderer>();
        r.SharedMaterials = [shared, shared];
        // The first read of Material gives the renderer its own copy, keywords included. Later
        // reads return that same copy, so a colour change stays with this renderer.
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.True(own.IsKeywordEnabled("_FADING_ON"));
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(own, r.Material);
        // Both slots held the shared material, and the one read replaced the second slot too.
        Assert.NotSame(shared, r.SharedMaterials[1]);
    }

    [Fact]
    public void QualityLevelsClampAndAnnounceChanges()
    {
        using var engine = TestEngine.Create();
        using var log = LogCapture.Start();
        var changes = new List<(int, int)>();
        // Subscribed before the first change; the handler receives the old level, then the new
        // one.
        QualitySettings.ActiveQualityLevelChanged += (a, b) => changes.Add((a, b));
        QualitySettings.SetQualityLevel(0);
        // There is no level 9, so the last one, 2, is taken and a warning logged. The engine
        // started at level 2, hence the changes 2 to 0 and 0 to 2.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.GetQualityLevel());
        Assert.Equal([(2, 0), (0, 2)], changes);
        Assert.Contains(log.Warnings, w => w.Contains("does not exist"));
        // Scales below 0.5 are raised to 0.5.
        QualitySettings.RenderScale = 0.1f;
        Assert.Equal(0.5f, QualitySettings.RenderScale);
    }

    [Fact]
    public void VisibleRenderersSortOpaqueFrontToBackAndTransparentBackToFront()
    {
        using var engine = TestEngine.Create();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var mesh = MeshBuilder.Box(Vector3.One, Color.White);
        // A _Surface value of 1 is what moves a "Lit" material into the transparent list.
        MeshRenderer Make(float z, bool transparent, int layer = 0)
        {
            var go = new GameObject("M" + z) { Layer = layer };
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            var m = new Material("Lit");
            if (transparent) m.SetFloat("_Surface", 1);
            r.SharedMaterial = m;
            return r;
        }
        // The far opaque box is made before the near one, so creation order can't pass for depth
        // order.
        var far = Make(50, false);
        var near = Make(5, false);
        var tFar = Make(40, true);
        var tNear = Make(8, true);
        Make(-20, false);                // behind the camera
        Make(10, false, layer: 3);       // culled by the mask
        // Clears bit 3 and leaves the other layers visible.
        cam.CullingMask = ~(1 << 3);

        var opaque = new List<Renderer>();
        var transparent = new List<Renderer>();
        // The camera looks along +z from the origin, so z is the depth. Solid surfaces go nearest
        // first, which lets the depth test skip hidden pixels; blended ones go farthest first,
        // since each is mixed over what lies behind it.
        engine.Runtime.Rendering.GatherVisible(cam, opaque, transparent);

        Assert.Equal([near, far], opaque);
        Assert.Equal([tFar, tNear], transparent);
    }

    // A row of renderers at one depth keeps one order, whatever the others around it do: the
    // renderer batches the same copies only when they come back alike, and blended ones at one
    // depth would flicker if they traded places.
    [Fact]
    public void RenderersAtOneDepthKeepTheirOrderWhileOthersMove()
    {
        using var engine = TestEngine.Create();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var mesh = MeshBuilder.Box(Vector3.One, Color.White);
        var glass = new Material("Lit");
        glass.SetFloat("_Surface", 1);
        var solid = new Material("Lit");
        var row = new List<Renderer>();
        var movers = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("R" + i);
            // x runs from -3 to 2.8 in each half of the row while z stays 20, so the solid and the
            // glass renderers each share one depth.
            go.Transform.Position = new Vector3((i % 30 - 15) * 0.2f, 0f, 20f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = i < 30 ? solid : glass;
            row.Add(r);
            // Nine movers, made in between the row's members, alternate between solid and glass so
            // that both lists are disturbed.
            if (i % 7 == 0)
            {
                var mover = new GameObject("Mover" + i);
                mover.AddComponent<MeshFilter>().SharedMesh = mesh;
                mover.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? solid : glass;
                movers.Add(mover.Transform);
            }
        }
        // At equal depth the instance id decides, which doesn't depend on the other renderers.
        var expectedOpaque = row.Take(30).OrderBy(r => r.InstanceId).ToList();
        var expectedTransparent = row.Skip(30).OrderBy(r => r.InstanceId).ToList();

        // The same lists serve all eight frames. GatherVisible has to empty them first, or the
        // second frame would hold the row twice.
        var opaque = new List<Renderer>();
        var transparent = new List<Renderer>();
        for (int frame = 0; frame < 8; frame++)
        {
            // Depths range from 5 to 44 and jump from frame to frame, so movers pass in front of
            // the row at 20 and behind it.
            for (int m = 0; m < movers.Count; m++)
                movers[m].Position = new Vector3(m - 4f, 0f, 5f + (frame * 13 + m * 29) % 40);
            engine.Step();
            engine.Runtime.Rendering.GatherVisible(cam, opaque, transparent);
            // The movers are filtered out, as only the order within the row has to hold.
            Assert.Equal(expectedOpaque, opaque.Where(row.Contains).ToList());
            Assert.Equal(expectedTransparent, transparent.Where(row.Contains).ToList());
        }
    }

    [Fact]
    public void LineStripFacesTheCameraAndTrailDropsOldPoints()
    {
        using var engine = TestEngine.Create();
        var line = new GameObject("L").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, 0, 0)]);
        line.StartWidth = 2f;
        line.EndWidth = 1f;
        var geo = new RibbonGeometry();
        // Two points give two vertices each, joined by two triangles: 4 positions and 6 indices.
        line.BuildGeometry(new Vector3(5, 0, -10), geo);
        Assert.Equal(4, geo.Positions.Count);
        Assert.Equal(6, geo.Indices.Count);
        // Seen from -z, the strip spreads along y by the width at each end.
        Assert.Equal(2f, Vector3.Distance(geo.Positions[0], geo.Positions[1]), 4);
        Assert.Equal(1f, Vector3.Distance(geo.Positions[2], geo.Positions[3]), 4);
        Assert.Equal(0f, geo.Positions[0].Z, 4);

        var trail = new GameObject("T").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.01f;
        // One unit per frame is far more than the minimum distance, so each frame can add a point.
        // At 60 frames a second the last half second holds about 30; the range allows one either
        // way at the ends.
        for (int i = 0; i < 60; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            engine.Step(1f / 60f);
        }
        Assert.InRange(trail.PositionCount, 29, 31);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ClonedTemplatesKeepMeshMaterialsLinePointsAndEffectSettings()
    {
        using var engine = TestEngine.Create();
        var mat = new Material("Lit") { Color = Color.Red };
        var template = GameObject.CreateTemplate("Missile");
        template.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One, Color.White);
        template.AddComponent<MeshRenderer>().SharedMaterials = [mat, mat];
        var line = template.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitY, Vector3.UnitZ]);
        var ps = template.AddComponent<ParticleSystem>();
        // One burst of 9 at time 0 and no rate, so the count after a step shows whether the burst
        // list and the zero rate both reached the copy.
        ps.Bursts = [new ParticleBurst(0f, 9)];
        ps.EmissionRate = 0f;

        var copy = EngineObject.Instantiate(template);
        engine.Step();

        var r = copy.GetComponent<MeshRenderer>()!;
        // The clone refers to the same mesh and materials; cloning duplicates neither.
        Assert.Same(template.GetComponent<MeshFilter>()!.SharedMesh, r.Mesh);
        Assert.Equal([mat, mat], r.SharedMaterials);
        Assert.Equal(3, copy.GetComponent<LineRenderer>()!.PositionCount);
        Assert.Equal(Vector3.UnitZ, copy.GetComponent<LineRenderer>()!.GetPosition(2));
        Assert.Equal(9, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(0, ps.ParticleCount); // the template never runs
        // The clone is registered for drawing, while the template is kept out of the list although
        // it has a renderer.
        Assert.Contains(r, engine.Runtime.Rendering.Renderers);
        Assert.DoesNotContain(template.GetComponent<MeshRenderer>(), engine.Runtime.Rendering.Renderers);

        // Destruction is checked after a step. r still refers to the destroyed component, which
        // makes it possible to test that the list let go of it.
        EngineObject.Destroy(copy);
        engine.Step();
        Assert.DoesNotContain(r, engine.Runtime.Rendering.Renderers);
        EngineObject.Destroy(mat);
        engine.Step();
        Assert.False(EngineObject.IsAlive(mat));
    }
}
