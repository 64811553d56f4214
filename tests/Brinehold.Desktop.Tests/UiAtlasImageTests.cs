using System.Numerics;
using Brinehold.Desktop.Rendering;
using Brinehold.Desktop.Ui;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Raylib_cs;
using Transform = Brinehold.Engine.Transform;
using Image = Brinehold.Engine.UI.Image;
using Rect = Brinehold.Engine.Rect;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// Small clamped UI images are drawn from the label atlas, between the labels, instead of from
/// textures of their own: in a hidden window of this process the canvas must look the same either
/// way, stretched images' filtered edges included, and only the images that can go there do.
/// </summary>
public class UiAtlasImageTests
{
    private const int W = 270, H = 480;

    // An image with a different colour in every texel, so a sample from the wrong place or a
    // neighbour in the atlas shows.
    private static Brinehold.Engine.Texture2D Painted(int w, int h, TextureWrapMode wrap)
    {
        var t = new Brinehold.Engine.Texture2D(w, h) { WrapMode = wrap, FilterMode = Brinehold.Engine.FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Brinehold.Engine.Color(x / (float)(w - 1), y / (float)(h - 1), (x + y) % 3 / 2f, 1f));
        t.Apply();
        return t;
    }

    private static void AddImage(Transform canvas, string name, Brinehold.Engine.Texture2D texture, Vector2 position, Vector2 size, bool sliced = false)
    {
        var rt = UiFactory.CreateRect(name, canvas);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sliced
            ? Sprite.CreateSliced(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector4(3, 3, 3, 3))
            : Sprite.Create(texture);
        if (sliced) image.Type = ImageType.Sliced;
    }

    private static void AddLabel(Transform canvas, string text, Vector2 position)
    {
        var rt = UiFactory.CreateRect("label " + text, canvas);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(400f, 160f);
        var label = rt.GameObject.AddComponent<UiText>();
        label.FontSize = 100;
        label.RightToLeft = true;
        label.Text = text;
    }

    private static unsafe byte[] Frame(UiRenderer ui, UiDrawList list, EngineRuntime runtime, bool prepare)
    {
        list.Build(runtime);
        if (prepare) ui.Prepare(list);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw(list, new Letterbox(0, 0, W, H));
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }
    }

    private static int Lit(byte[] p)
    {
        int lit = 0;
        for (int i = 0; i < p.Length; i += 4)
            if (p[i] + p[i + 1] + p[i + 2] > 30) lit++;
        return lit;
    }

    private static int Differing(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) differing++;
        return differing;
    }

    private static void AssertSame(byte[] expected, byte[] actual, string when)
    {
        int differing = Differing(expected, actual);
        Assert.True(differing == 0, $"{when}: {differing} pixels differ between the atlas and the images' own textures");
    }

    [DisplayFact]
    public void ImagesDrawnFromTheAtlasLookAsFromTheirOwnTextures()
    {
        HiddenWindow.Open(W, H, "ui atlas images");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = W;
            Screen.Height = H;
            var canvas = UiFactory.CreateScreenCanvas("canvas");
            var small = Painted(12, 6, TextureWrapMode.Clamp);
            var frame = Painted(9, 9, TextureWrapMode.Clamp);
            var tiled = Painted(8, 8, TextureWrapMode.Repeat);
            var large = Painted(300, 8, TextureWrapMode.Clamp);
            // Images and labels alternate, as over the ships: bars, frames and names.
            AddImage(canvas.Transform, "stretched", small, new Vector2(-240f, 640f), new Vector2(440f, 148f));
            AddLabel(canvas.Transform, "ناو", new Vector2(220f, 640f));
            AddImage(canvas.Transform, "frame", frame, new Vector2(-240f, 240f), new Vector2(480f, 200f), sliced: true);
            AddLabel(canvas.Transform, "قایق", new Vector2(220f, 240f));
            AddImage(canvas.Transform, "shrunk", small, new Vector2(-240f, -80f), new Vector2(28f, 16f));
            AddImage(canvas.Transform, "tiled", tiled, new Vector2(-240f, -320f), new Vector2(256f, 128f));
            AddImage(canvas.Transform, "large", large, new Vector2(0f, -640f), new Vector2(960f, 80f));
            engine.Step();

            using var textures = new TextureCache();
            using var fonts = new TextFontSet();
            using var shaders = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            var list = new UiDrawList();
            using var atlasUi = new UiRenderer(textures, fonts, shaders);
            // Without the frame's preparation nothing is placed, and every image draws from its own texture.
            using var ownUi = new UiRenderer(textures, fonts, shaders);
            var fromAtlas = Frame(atlasUi, list, engine.Runtime, prepare: true);
            // The two small clamped images; not the repeating one nor the one too large.
            Assert.Equal(2, atlasUi.AtlasImageCount);
            var fromOwn = Frame(ownUi, list, engine.Runtime, prepare: false);
            Assert.Equal(0, ownUi.AtlasImageCount);
            Assert.True(Lit(fromOwn) > 8000, $"only {Lit(fromOwn)} pixels show the canvas");
            AssertSame(fromOwn, fromAtlas, "the first frame");

            // An image painted again is drawn as it is now, from its own texture.
            for (int y = 0; y < small.Height; y++)
                for (int x = 0; x < small.Width; x++)
                    small.SetPixel(x, y, new Brinehold.Engine.Color(1f, 0.5f, 0f, 1f));
            small.Apply();
            engine.Step();
            var repainted = Frame(atlasUi, list, engine.Runtime, prepare: true);
            Assert.True(Differing(fromAtlas, repainted) > 2000, "the repainted image does not show");
            AssertSame(Frame(ownUi, list, engine.Runtime, prepare: false), repainted, "after an image was painted again");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
