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
    [DisplayFact]
    public void TexturesOfEvictedLabelsAreFreedAndUnchangedLabelsKeepTheirs()
    {
        HiddenWindow.Open(270, 480, "ui text textures");
        try
        {
            using var engine = TestEngine.Create();
            Screen.Width = 270;
            Screen.Height = 480;
            var canvas = UiFactory.CreateScreenCanvas("C");
            var labels = new UiText[3];
            for (int i = 0; i < labels.Length; i++)
            {
                var rt = UiFactory.CreateRect("L" + i, canvas.Transform);
                rt.AnchoredPosition = new Vector2(0f, i * 200f - 200f);
                rt.SizeDelta = new Vector2(800f, 150f);
                labels[i] = rt.GameObject.AddComponent<UiText>();
                labels[i].FontSize = 60;
                labels[i].RightToLeft = true;
                labels[i].Text = "ثابت " + new string('ب', i + 1);
            }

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
}
