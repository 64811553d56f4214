using System.Numerics;
using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Brinehold.Testing;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using Mesh = Brinehold.Engine.Mesh;
using Texture2D = Brinehold.Engine.Texture2D;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// In a hidden window of this process: the blended things of one frame, of every kind the blended
/// pass streams or draws on its own, in one row from far to near, each showing its own colour
/// where it stands; what is drawn on its own between two streamed runs leaves the runs after it whole.
/// </summary>
public class BlendedStreamDrawingTests
{
    private const int W = 400, H = 120;

    private static readonly EngineColor s_background = new(0.1f, 0.1f, 0.1f);

    private static byte[] Draw(RenderBridge bridge, RenderWorld world) => RenderedPicture.Read(bridge, world, W, H);

    /// <summary>An engine with a camera at the origin looking along +z with a 30° view over a dark background.</summary>
    private static TestEngine NewScene()
    {
        var engine = TestEngine.Create();
        Screen.Width = W;
        Screen.Height = H;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = Vector3.Zero;
        cam.BackgroundColor = s_background;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.FieldOfView = 30f;
        return engine;
    }

    /// <summary>The picture's column under something at <paramref name="x"/> on the plane z = 20, and its colour on the middle row.</summary>
    private static (int Px, Vector3 Colour) ColourAt(byte[] picture, float x)
    {
        int px = (int)MathF.Round(W / 2f + x / 20f / MathF.Tan(15f * MathF.PI / 180f) * (H / 2f));
        int o = (H / 2 * W + px) * 4;
        return (px, new Vector3(picture[o], picture[o + 1], picture[o + 2]) / 255f);
    }

    private static Texture2D WhiteTexture() => SolidTexture(EngineColor.White);

    private static Texture2D SolidTexture(EngineColor colour)
    {
        var t = new Texture2D(4, 4);
        var px = new EngineColor[16];
        Array.Fill(px, colour);
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    [DisplayFact]
    public void EveryKindOfBlendedDrawShowsItsColour()
    {
        HiddenWindow.Open(W, H, "blended stream");
        try
        {
            using var engine = NewScene();

            // Left to right, each a little nearer than the one before, so the back-to-front order is the row's order.
            var red = new EngineColor(0.9f, 0.1f, 0.1f);
            var green = new EngineColor(0.1f, 0.9f, 0.1f);
            var blue = new EngineColor(0.1f, 0.2f, 0.9f);
            var yellow = new EngineColor(0.9f, 0.9f, 0.1f);
            var white = new EngineColor(0.9f, 0.9f, 0.9f);
            var xs = new[] { -6f, -3f, 0f, 3f, 6f };
            float Z(int i) => 20f - i;

            // 1. Sprites without a material, one facing the camera and one turned away: both sides show.
            var texture = WhiteTexture();
            for (int k = 0; k < 2; k++)
            {
                var spriteGo = new GameObject("sprite " + k);
                spriteGo.Transform.Position = new Vector3(xs[k * 4] * Z(k * 4) / 20f, 0f, Z(k * 4));
                spriteGo.Transform.Rotation = Rotation.Euler(0f, k * 180f, 0f);
                var sprite = spriteGo.AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 2f);
                sprite.Color = k == 0 ? red : white;
            }

            // 2. A transparent mesh with a property block: drawn on its own, between streamed runs.
            var blockGo = new GameObject("tinted quad");
            blockGo.Transform.Position = new Vector3(xs[1] * Z(1) / 20f, 0f, Z(1));
            blockGo.AddComponent<MeshFilter>().SharedMesh = Quad(1.6f);
            var blockRenderer = blockGo.AddComponent<MeshRenderer>();
            blockRenderer.SharedMaterial = new EngineMaterial("Unlit") { RenderQueue = EngineMaterial.TransparentQueue };
            var block = new MaterialPropertyBlock();
            block.SetColor("_BaseColor", green);
            blockRenderer.SetPropertyBlock(block);

            // 3. An unlit transparent mesh: streamed in world space.
            var unlitGo = new GameObject("unlit quad");
            unlitGo.Transform.Position = new Vector3(xs[2] * Z(2) / 20f, 0f, Z(2));
            unlitGo.AddComponent<MeshFilter>().SharedMesh = Quad(1.6f);
            unlitGo.AddComponent<MeshRenderer>().SharedMaterial = new EngineMaterial("Unlit") { Color = blue, RenderQueue = EngineMaterial.TransparentQueue };

            // 4. Particles after it.
            var psGo = new GameObject("particles");
            psGo.Transform.Position = new Vector3(xs[3] * Z(3) / 20f, 0f, Z(3));
            var ps = psGo.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.EmissionEnabled = false;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 100f;
            ps.StartSize = 1.6f;
            ps.ShapeRadius = 0f;
            ps.StartColor = yellow;
            ps.Material = new EngineMaterial("Particles/Unlit") { Name = "Puff", RenderQueue = EngineMaterial.TransparentQueue };
            ps.Emit(3);
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            // Twice: the second frame refills the stream's buffer instead of making it.
            Draw(bridge, engine.Runtime.Rendering);
            var picture = Draw(bridge, engine.Runtime.Rendering);

            var want = new[] { red, green, blue, yellow, white };
            for (int i = 0; i < want.Length; i++)
            {
                var (px, got) = ColourAt(picture, xs[i]);
                var c = want[i];
                // Colour wins over the dark background in each channel it holds.
                bool ok = (c.R > 0.5f ? got.X > 0.4f : got.X < 0.4f) && (c.G > 0.5f ? got.Y > 0.4f : got.Y < 0.4f) && (c.B > 0.5f ? got.Z > 0.4f : got.Z < 0.4f);
                Assert.True(ok, $"draw {i} at x {px}: ({got.X:0.00}, {got.Y:0.00}, {got.Z:0.00}), expected about ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [DisplayFact]
    public void SpritesOfTexturesThatTakeTurnsEachShowTheirOwnTexture()
    {
        HiddenWindow.Open(W, H, "blended textures");
        try
        {
            using var engine = NewScene();

            // Far to near: red, green, red again, blue; white vertex colour, so only the texture colours them.
            var red = new EngineColor(0.9f, 0.1f, 0.1f);
            var green = new EngineColor(0.1f, 0.9f, 0.1f);
            var blue = new EngineColor(0.1f, 0.2f, 0.9f);
            var textures = new[] { SolidTexture(red), SolidTexture(green), SolidTexture(blue) };
            var order = new[] { 0, 1, 0, 2 };
            var xs = new[] { -6f, -2f, 2f, 6f };
            for (int i = 0; i < order.Length; i++)
            {
                float z = 20f - i;
                var go = new GameObject("sprite " + i);
                go.Transform.Position = new Vector3(xs[i] * z / 20f, 0f, z);
                go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(textures[order[i]], new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 2f);
            }
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            var picture = Draw(bridge, engine.Runtime.Rendering);
            var want = new[] { red, green, blue };
            for (int i = 0; i < order.Length; i++)
            {
                var (px, got) = ColourAt(picture, xs[i]);
                var c = want[order[i]];
                Assert.True(Vector3.Distance(got, new Vector3(c.R, c.G, c.B)) < 0.15f,
                    $"sprite {i} at x {px}: ({got.X:0.00}, {got.Y:0.00}, {got.Z:0.00}), expected its texture's ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Mesh Quad(float size)
    {
        float h = size / 2f;
        var m = new Mesh();
        m.SetVertices([new(-h, -h, 0f), new(-h, h, 0f), new(h, h, 0f), new(h, -h, 0f)]);
        m.SetUVs(0, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        m.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        // Both windings, so the quad shows whichever way the bridge culls.
        m.SetTriangles([0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2], 0);
        return m;
    }
}
