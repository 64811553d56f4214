using System.Numerics;
using Brinehold.Desktop.Rendering;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// The UI batch in a hidden window of this process: one pass of quads over more textures than a
/// range takes, of two sampler kinds and with plain-colour quads between them, read back pixel by pixel.
/// </summary>
public class UiBatchDrawingTests
{
    private const int Side = 16, Step = 20, Width = 12 * Step, Height = 3 * Step;

    private static Raylib_cs.Color Colour(int i) => new((byte)(20 + i * 23), (byte)(240 - i * 21), (byte)((i * 83) % 256), (byte)255);

    private static unsafe void Quad(UiBatch batch, float unit, float x, float y, uint rgba)
    {
        var v = batch.Reserve(4, 6, out var index, out uint first);
        v[0] = new SlotVertex(new Vector3(x, y, 0f), new Vector2(0f, 0f), rgba, unit);
        v[1] = new SlotVertex(new Vector3(x, y + Side, 0f), new Vector2(0f, 1f), rgba, unit);
        v[2] = new SlotVertex(new Vector3(x + Side, y + Side, 0f), new Vector2(1f, 1f), rgba, unit);
        v[3] = new SlotVertex(new Vector3(x + Side, y, 0f), new Vector2(1f, 0f), rgba, unit);
        VertexStream.Quad(index, first);
    }

    private static int Kind(int texture) => texture % 3 == 2 ? SamplerKind.Label(3, 4) : SamplerKind.Label(4, 4);

    private static uint Rgba(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    [DisplayFact]
    public unsafe void QuadsOfManyTexturesAndPlainColourDrawInOrderEachWithItsOwnColour()
    {
        HiddenWindow.Open(Width, Height, "ui batch");
        var textures = new Texture2D[10];
        try
        {
            for (int i = 0; i < textures.Length; i++)
            {
                var img = Raylib.GenImageColor(4, 4, Colour(i));
                textures[i] = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            using var shaders = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var batch = new UiBatch(shaders);
            uint white = Rgba(Raylib_cs.Color.White);
            var plainRed = new Raylib_cs.Color(255, 0, 0, 255);
            var plainHalfBlue = new Raylib_cs.Color(0, 0, 255, 128);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Row 0: ten textures (a range takes eight) with a plain quad after the fourth; every third
            // texture is of another sampler kind, which opens a range of its own between the others.
            for (int i = 0; i < textures.Length; i++)
            {
                Quad(batch, batch.Use(textures[i].Id, Kind(i)), i * Step + (i >= 4 ? Step : 0), 0, white);
                if (i == 3) Quad(batch, batch.UsePlain(), 4 * Step, 0, Rgba(plainRed));
            }
            // Row 1: a textured quad, a half-transparent plain one over it, then the first texture again on top of half of that.
            Quad(batch, batch.Use(textures[9].Id, Kind(9)), 0, Step, white);
            Quad(batch, batch.UsePlain(), 0, Step, Rgba(plainHalfBlue));
            Quad(batch, batch.Use(textures[0].Id, Kind(0)), Side / 2, Step, white);
            batch.Flush();
            Rlgl.DrawRenderBatchActive();
            var img2 = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            Raylib.ImageFormat(ref img2, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img2.Data, img2.Width * img2.Height * 4).ToArray();
            int w = img2.Width;
            Raylib.UnloadImage(img2);
            (int R, int G, int B) At(int x, int y) => (px[(y * w + x) * 4], px[(y * w + x) * 4 + 1], px[(y * w + x) * 4 + 2]);
            void Near((int R, int G, int B) expected, int x, int y, string what)
            {
                var got = At(x, y);
                Assert.True(Math.Abs(got.R - expected.R) <= 2 && Math.Abs(got.G - expected.G) <= 2 && Math.Abs(got.B - expected.B) <= 2,
                    $"{what} at ({x}, {y}): expected {expected}, found {got}");
            }

            for (int i = 0; i < textures.Length; i++)
            {
                var c = Colour(i);
                Near((c.R, c.G, c.B), i * Step + (i >= 4 ? Step : 0) + Side / 2, Side / 2, $"texture {i}");
            }
            Near((255, 0, 0), 4 * Step + Side / 2, Side / 2, "the plain quad");
            // Left quarter: texture 9 under half-transparent blue; right part: texture 0 drawn last.
            var nine = Colour(9);
            Near(((nine.R * 127 + 127) / 255, (nine.G * 127 + 127) / 255, (nine.B * 127 + 255 * 128 + 127) / 255), 3, Step + Side / 2, "blue over texture 9");
            var zero = Colour(0);
            Near((zero.R, zero.G, zero.B), Side, Step + Side / 2, "texture 0 over the blue");
        }
        finally
        {
            foreach (var t in textures)
                if (t.Id != 0) Raylib.UnloadTexture(t);
            Raylib.CloseWindow();
        }
    }
}
