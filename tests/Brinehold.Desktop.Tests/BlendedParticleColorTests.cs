/*
 * Compares one pixel of a real render with the alpha blending formula. The test builds a scene
 * with a camera and a stack of identical particles, steps the engine once, presents the picture
 * through RenderBridge and reads the window back. The window has to be open before the shader
 * library and bridge are created, and has to outlive them.
 */
using System.Numerics;
using Brinehold.Desktop.Rendering;
using Brinehold.Engine;
using Brinehold.Testing;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// In a hidden window of this process: blended particles over a sky-coloured background show on the
/// window as their colour blended over it, layer after layer, and never darker than that.
/// </summary>
public class BlendedParticleColorTests
{
    private const int W = 120, H = 120;

    private static readonly EngineColor s_background = new(0.6f, 0.7f, 0.8f);

    [DisplayTheory]
    [InlineData(0.8f, 0.8f, 0.8f, 1f, 1, false)]
    [InlineData(0.9f, 0.5f, 0.2f, 1f, 1, true)]
    // Light smoke: four half-transparent puffs on top of one another.
    [InlineData(0.85f, 0.85f, 0.85f, 0.5f, 4, false)]
    [InlineData(0.85f, 0.85f, 0.85f, 0.3f, 6, true)]
    public unsafe void ParticleCentreShowsItsColourOnTheWindow(float r, float g, float b, float a, int layers, bool fog)
    {
        HiddenWindow.Open(W, H, "blended particle");
        try
        {
            // The using declarations in this block are disposed before the outer finally closes
            // the window, so graphics resources are released while their context still exists.
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = Vector3.Zero;
            cam.BackgroundColor = s_background;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            var env = engine.Runtime.Rendering.Environment;
            // Fog far beyond the particle must leave its colour alone.
            env.Fog = fog;
            // Linear fog starts at 500 and the particle is 6 units away, so it should add nothing;
            // black fog that leaked in would darken the pixel.
            env.FogMode = FogMode.Linear;
            env.FogStartDistance = 500f;
            env.FogEndDistance = 1000f;
            env.FogColor = EngineColor.Black;

            var go = new GameObject("smoke");
            go.Transform.Position = new Vector3(0f, 0f, 6f);
            var ps = go.AddComponent<ParticleSystem>();
            // With automatic emission off, Emit alone decides the number of layers. Zero speed and
            // radius keep the particles stacked on the view's centre, and the long lifetime keeps
            // them alive through the step.
            ps.PlayOnAwake = false;
            ps.EmissionEnabled = false;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 100f;
            ps.StartSize = 4f;
            ps.ShapeRadius = 0f;
            ps.StartColor = new EngineColor(r, g, b, a);
            ps.Material = new Brinehold.Engine.Material("Particles/Unlit") { Name = "Smoke", RenderQueue = Brinehold.Engine.Material.TransparentQueue };
            ps.Emit(layers);
            engine.Step();

            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var bridge = new RenderBridge(library);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            bridge.RenderAndPresent(engine.Runtime.Rendering, new Letterbox(0, 0, W, H));
            // Flushes raylib's queued geometry so the read-back includes it. The read comes before
            // EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                // Four bytes per pixel, guaranteed by the conversion above: pixel (60, 60) starts
                // at (60 * 120 + 60) * 4 = 29040.
                var px = (byte*)img.Data + (H / 2 * W + W / 2) * 4;
                // Each layer blends its colour over what is below by its alpha.
                float keep = MathF.Pow(1f - a, layers);
                // For four layers at alpha 0.5, keep is 0.0625, so red is 0.85 * 0.9375 + 0.6 *
                // 0.0625 = 0.834, or about 213 of 255. An alpha of 1 leaves no background.
                var want = new Vector3(r, g, b) * (1f - keep) + new Vector3(s_background.R, s_background.G, s_background.B) * keep;
                want *= 255f;
                Assert.True(Math.Abs(px[0] - want.X) <= 8 && Math.Abs(px[1] - want.Y) <= 8 && Math.Abs(px[2] - want.Z) <= 8,
                    $"centre pixel ({px[0]}, {px[1]}, {px[2]}), expected ({want.X:0}, {want.Y:0}, {want.Z:0})");
            }
            finally
            {
                // The image is unmanaged memory, so it is released even when the assertion throws.
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
