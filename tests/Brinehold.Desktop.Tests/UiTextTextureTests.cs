using System.Numerics;
using Brinehold.Desktop.Rendering;
using Brinehold.Desktop.Ui;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>Text textures in a hidden window of this process: they follow the text cache, so labels that keep changing free what they leave behind.</summary>
public class UiTextTextureTests
{
    // Three right-to-left labels on a 270×480 screen canvas, label i at height y(i).
    private static UiText[] Labels(string text, Func<int, float> y)
    {
        Screen.Width = 270;
        Screen.Height = 480;
        var canvas = UiFactory.CreateScreenCanvas("C");
        var labels = new UiText[3];
        for (int i = 0; i < labels.Length; i++)
        {
            var rt = UiFactory.CreateRect("L" + i, canvas.Transform);
            rt.AnchoredPosition = new Vector2(0f, y(i));
            rt.SizeDelta = new Vector2(800f, 150f);
            labels[i] = rt.GameObject.AddComponent<UiText>();
            labels[i].FontSize = 60;
            labels[i].RightToLeft = true;
            labels[i].Text = text + new string('ب', i + 1);
        }
        return labels;
    }
    [DisplayFact]
    public void TexturesOfEvictedLabelsAreFreedAndUnchangedLabelsKeepTheirs()
    {
        HiddenWindow.Open(270, 480, "ui text textures");
        try
        {
            using var engine = TestEngine.Create();
            var labels = Labels("ثابت ", i => i * 200f - 200f);

            using var textures = new TextureCache();
            using var fonts = new TextFontSet();
            using var shaders = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var ui = new UiRenderer(textures, fonts, shaders, textCapacity: 4);
            var list = new UiDrawList();
            var area = new Letterbox(0, 0, 270, 480);
            void Frame()
            {
                list.Build(engine.Runtime);
                Raylib.BeginDrawing();
                ui.Draw(list, area);
                Raylib.EndDrawing();
            }

            Frame();
            Assert.Equal(3, ui.TextTextureCount);
            Frame();
            Assert.Equal(3, ui.TextUploads); // nothing changed: no new texture

            // One label counts up every frame: the cache keeps four bitmaps, so at most four textures live.
            for (int n = 0; n < 20; n++)
            {
                labels[0].Text = "شمارش " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Frame();
                Assert.InRange(ui.TextTextureCount, 1, 4);
            }
            // A fade changes only the tint: no texture is made for it.
            int before = ui.TextUploads;
            labels[1].Color = new Brinehold.Engine.Color(1f, 0.5f, 0.2f, 0.4f);
            Frame();
            Assert.Equal(before, ui.TextUploads);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Light pixels of the bottom rows of the window, where the first label sits alone, read back before it is presented.</summary>
    private static unsafe int LightPixelsAtTheBottom()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            int n = 0;
            for (int y = img.Height * 7 / 10; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (px[(y * img.Width + x) * 4] > 180) n++;
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [DisplayFact]
    public void AFramesNewLabelsReachTheAtlasInOneUploadBeforeTheyAreDrawn()
    {
        HiddenWindow.Open(270, 480, "ui label atlas");
        try
        {
            using var engine = TestEngine.Create();
            // The first label alone in the bottom rows of the window, the others above.
            var labels = Labels("برچسب ", i => i == 0 ? -600f : i * 200f);

            using var textures = new TextureCache();
            using var fonts = new TextFontSet();
            using var shaders = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            using var ui = new UiRenderer(textures, fonts, shaders);
            var list = new UiDrawList();
            var area = new Letterbox(0, 0, 270, 480);
            int Frame(bool prepare)
            {
                list.Build(engine.Runtime);
                if (prepare) ui.Prepare(list);
                int uploadsBeforeDrawing = ui.AtlasUploads;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(list, area);
                int light = LightPixelsAtTheBottom();
                Raylib.EndDrawing();
                if (prepare) Assert.Equal(uploadsBeforeDrawing, ui.AtlasUploads); // drawing found every label in place
                Assert.True(light > 10, $"the first label shows ({light} light pixels)");
                return ui.AtlasUploads;
            }

            Assert.Equal(1, Frame(prepare: true)); // three new labels, one upload
            Assert.Equal(3, ui.TextUploads);
            Assert.Equal(1, Frame(prepare: true)); // nothing new: no upload
            labels[0].Text = "تازه";
            labels[2].Text = "تازه تر";
            Assert.Equal(2, Frame(prepare: true));
            Assert.Equal(5, ui.TextUploads);
            // Not prepared: the label is placed as it is drawn, and sent before the draw that samples it.
            labels[0].Text = "دیر";
            Assert.Equal(3, Frame(prepare: false));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
