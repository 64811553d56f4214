using System.Numerics;
using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Brinehold.Testing;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>In a hidden window of this process: many copies of one mesh drawn in one instanced call look exactly as drawn one by one.</summary>
public class InstancedDrawingTests
{
    private const int W = 270, H = 480;

    private static byte[] Draw(RenderBridge bridge, RenderWorld world) => RenderedPicture.Read(bridge, world, W, H);

    // A camera on a black background looking along <paramref name="look"/>, and the sun at <paramref name="sunAngles"/>.
    private static void AddCameraAndSun(Vector3 position, Vector3 look, Vector3 sunAngles)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Rotation = Rotation.LookRotation(look);
        cam.BackgroundColor = Brinehold.Engine.Color.Black;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = sunAngles;
    }

    // Ships copy their materials one per ship; copies that look the same are drawn together too.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopiesDrawnTogetherMatchCopiesDrawnOneByOne(bool materialPerCopy)
    {
        HiddenWindow.Open(W, H, "instanced drawing");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            AddCameraAndSun(new Vector3(0f, 4f, -12f), new Vector3(0f, -4f, 12f), new Vector3(40f, 30f, 0f));
            var mesh = ConeMesh();
            var material = ConeMaterial();
            // One copy is mirrored: its normals must still face out.
            var renderers = AddCones(mesh, i => materialPerCopy ? new Brinehold.Engine.Material(material) { Name = "copy " + i } : material, mirrored: 5);
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            var together = Draw(bridge, engine.Runtime.Rendering);

            // A property block sends each renderer down the one-by-one path; the same colour keeps the picture.
            var block = new MaterialPropertyBlock();
            block.SetColor("_BaseColor", material.Color);
            foreach (var r in renderers) r.SetPropertyBlock(block);
            var alone = Draw(bridge, engine.Runtime.Rendering);

            AssertSamePicture(together, alone, "together against one by one");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // A frame's instanced draws share one buffer of matrices: each draw's copies follow the last
    // draw's, a frame with more copies than the buffer holds moves on to a larger one halfway, and
    // the next frame writes over the first. Every copy must still stand where its own matrix puts it.
    [DisplayFact]
    public void ManyCopiesOfTwoLooksShareTheFramesMatricesAndStillMatchOneByOne()
    {
        HiddenWindow.Open(W, H, "instanced copies in one buffer");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            AddCameraAndSun(new Vector3(0f, 14f, -16f), new Vector3(0f, -14f, 22f), new Vector3(40f, 30f, 0f));
            var mesh = ConeMesh();
            var warm = ConeMaterial();
            var cold = new Brinehold.Engine.Material("Lit") { Color = new Brinehold.Engine.Color(0.3f, 0.6f, 1f) };
            var renderers = new List<MeshRenderer>();
            // 320 copies: more than the first buffer's 256, in two looks drawn one after the other.
            for (int i = 0; i < 320; i++)
            {
                var go = new GameObject("cone " + i);
                go.Transform.Position = new Vector3(i % 20 * 1.1f - 10.5f, 0f, i / 20 * 1.3f);
                go.Transform.Rotation = Rotation.Euler(0f, i * 17f, i % 7 * 9f);
                go.Transform.LocalScale = new Vector3(0.5f, 0.6f + i % 5 * 0.1f, 0.5f);
                go.AddComponent<MeshFilter>().SharedMesh = mesh;
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = i % 2 == 0 ? warm : cold;
                renderers.Add(r);
            }
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            var first = Draw(bridge, engine.Runtime.Rendering);
            Assert.Equal(2, bridge.InstanceBuffersMade);
            // The copies move between the frames, so nothing settles and the second frame is drawn instanced too.
            var start = renderers.Select(r => r.Transform.Position).ToArray();
            foreach (var r in renderers) r.Transform.Position += new Vector3(0f, 0f, 0.4f);
            engine.Step();
            var second = Draw(bridge, engine.Runtime.Rendering);
            Assert.Equal(0, bridge.SettledCopiesDrawn);
            Assert.Equal(2, bridge.InstanceBuffersMade);

            foreach (var r in renderers)
            {
                var own = new MaterialPropertyBlock();
                own.SetColor("_BaseColor", r.SharedMaterial!.Color);
                r.SetPropertyBlock(own);
            }
            var alone = Draw(bridge, engine.Runtime.Rendering);
            AssertSamePicture(alone, second, "second frame together against one by one", edgePixels: 8);
            for (int i = 0; i < renderers.Count; i++) renderers[i].Transform.Position = start[i];
            engine.Step();
            AssertSamePicture(Draw(bridge, engine.Runtime.Rendering), first, "first frame together against one by one", edgePixels: 8);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Copies that stay put are placed once in world space and drawn as one mesh. They must look as
    // they did instanced, and the picture must follow at once when one of them moves or their mesh
    // changes (a fresh bridge, which draws them instanced, shows what is right).
    [DisplayFact]
    public void SettledCopiesLookAsInstancedAndFollowChanges()
    {
        HiddenWindow.Open(W, H, "settled copies");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            AddCameraAndSun(new Vector3(0f, 4f, -12f), new Vector3(0f, -4f, 12f), new Vector3(40f, 30f, 0f));
            var mesh = ConeMesh();
            var material = ConeMaterial();
            var copies = AddCones(mesh, _ => material, mirrored: -1);
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            var instanced = Draw(bridge, engine.Runtime.Rendering);
            Assert.Equal(0, bridge.SettledCopiesDrawn);
            var settled = Settle(bridge, engine.Runtime.Rendering);
            Assert.Equal(12, bridge.SettledCopiesDrawn);
            AssertSamePicture(instanced, settled, "settled against instanced");

            copies[6].Transform.Position += new Vector3(0.8f, 0.3f, 0f);
            engine.Step();
            var moved = Draw(bridge, engine.Runtime.Rendering);
            Assert.Equal(0, bridge.SettledCopiesDrawn);
            AssertSamePicture(DrawFresh(library, engine.Runtime.Rendering), moved, "after a copy moved");
            Assert.True(Differing(settled, moved) > 50, "the moved copy does not show");

            Settle(bridge, engine.Runtime.Rendering);
            Assert.Equal(12, bridge.SettledCopiesDrawn);
            mesh.SetVertices(mesh.Vertices.Select(v => v * new Vector3(1.4f, 1f, 1.4f)).ToArray());
            engine.Step();
            var reshaped = Draw(bridge, engine.Runtime.Rendering);
            AssertSamePicture(DrawFresh(library, engine.Runtime.Rendering), reshaped, "after the mesh changed");
            Assert.True(Differing(moved, reshaped) > 50, "the reshaped mesh does not show");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Brinehold.Engine.Mesh ConeMesh() => MeshBuilder.Cone(0.6f, 1.4f, 10, new Brinehold.Engine.Color(0.8f, 0.6f, 0.3f));

    private static Brinehold.Engine.Material ConeMaterial() => new("Lit") { Color = new Brinehold.Engine.Color(0.9f, 0.9f, 1f) };

    // Twelve copies of a cone in a grid, turned and stretched unevenly, so normals and positions
    // both go through the per-copy matrix; copy <paramref name="mirrored"/> (if any) is mirrored.
    private static List<MeshRenderer> AddCones(Brinehold.Engine.Mesh mesh, Func<int, Brinehold.Engine.Material> materialFor, int mirrored)
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("cone " + i);
            go.Transform.Position = new Vector3(i % 4 * 2.2f - 3.3f, 0f, i / 4 * 2.5f);
            go.Transform.Rotation = Rotation.Euler(i * 11f, i * 29f, i * 7f);
            go.Transform.LocalScale = new Vector3((i == mirrored ? -1f : 1f) * (1f + i * 0.05f), 1.3f, 0.8f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = materialFor(i);
            renderers.Add(r);
        }
        return renderers;
    }

    private static byte[] Settle(RenderBridge bridge, RenderWorld world)
    {
        byte[] picture = [];
        for (int i = 0; i <= SettledCopies.SettleFrames + 1; i++) picture = Draw(bridge, world);
        return picture;
    }

    private static byte[] DrawFresh(ShaderLibrary library, RenderWorld world)
    {
        using var fresh = new RenderBridge(library);
        return Draw(fresh, world);
    }

    private static int Differing(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) differing++;
        return differing;
    }

    // <paramref name="edgePixels"/>: pixels on the edge of a copy that may come out either way, from
    // the copy's matrix applied per vertex instead of folded into the camera's.
    private static void AssertSamePicture(byte[] expected, byte[] actual, string what, int edgePixels = 0)
    {
        int lit = 0;
        for (int i = 0; i < expected.Length; i += 4)
            if (expected[i] + expected[i + 1] + expected[i + 2] > 30) lit++;
        Assert.True(lit > 2000, $"{what}: only {lit} pixels show the cones");
        int differing = Differing(expected, actual);
        string where = "";
        for (int i = 0; i < expected.Length && where.Length < 300; i += 4)
            if (Math.Abs(expected[i] - actual[i]) > 2 || Math.Abs(expected[i + 1] - actual[i + 1]) > 2 || Math.Abs(expected[i + 2] - actual[i + 2]) > 2)
                where += $" ({i / 4 % W},{i / 4 / W}: {expected[i]},{expected[i + 1]},{expected[i + 2]} vs {actual[i]},{actual[i + 1]},{actual[i + 2]})";
        Assert.True(differing <= edgePixels, $"{what}: {differing} pixels differ{where}");
    }

    // A cone seen from its mirror plane, lit from straight above, looks the same mirrored: a mirror
    // turns triangles around on screen, and without turning the front face with it the culling kept
    // the inside of the far wall instead of the outside of the near one.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void MirroredMeshShowsItsOutside(bool withPropertyBlock)
    {
        HiddenWindow.Open(W, H, "mirrored drawing");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            AddCameraAndSun(new Vector3(0f, 2f, -5f), new Vector3(0f, -1.5f, 5f), new Vector3(90f, 0f, 0f));
            var go = new GameObject("cone");
            go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cone(1.2f, 2f, 10, new Brinehold.Engine.Color(0.8f, 0.6f, 0.3f));
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Brinehold.Engine.Material("Lit");
            if (withPropertyBlock)
            {
                var block = new MaterialPropertyBlock();
                block.SetColor("_BaseColor", Brinehold.Engine.Color.White);
                r.SetPropertyBlock(block);
            }
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            var plain = Draw(bridge, engine.Runtime.Rendering);
            go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            engine.Step();
            var mirrored = Draw(bridge, engine.Runtime.Rendering);

            int lit = 0, differing = 0;
            for (int i = 0; i < plain.Length; i += 4)
            {
                if (plain[i] + plain[i + 1] + plain[i + 2] > 30) lit++;
                if (Math.Abs(plain[i] - mirrored[i]) > 8 || Math.Abs(plain[i + 1] - mirrored[i + 1]) > 8 || Math.Abs(plain[i + 2] - mirrored[i + 2]) > 8) differing++;
            }
            Assert.True(lit > 3000, $"only {lit} pixels show the cone");
            // Only the rasteriser's edge rules may tell the two apart.
            Assert.True(differing < lit / 50, $"{differing} of {lit} pixels differ");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
