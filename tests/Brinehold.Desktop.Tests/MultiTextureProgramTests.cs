using Brinehold.Desktop.Rendering;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// The UI's program, which samples several textures a draw, compiles both as written and as the fallback a
/// driver without sampler arrays gets (GLSL 3.30, one texture), in a hidden window of this process.
/// </summary>
public class MultiTextureProgramTests
{
    [DisplayFact]
    public void TheUiProgramCompilesAsWrittenAndAsTheOneTextureFallback()
    {
        const string vertexFile = "ui.vs", fragmentFile = "ui.fs";
        HiddenWindow.Open(64, 64, "multi-texture programs");
        try
        {
            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            var (program, units) = MultiTexture.Load(library, vertexFile, fragmentFile, "test");
            Assert.Equal(UiBatch.Units, units);
            Assert.True(Raylib.GetShaderLocation(program, MultiTexture.Sampler(units, units - 1)) >= 0, "the last texture unit has no sampler");

            var fallback = library.Load(vertexFile, fragmentFile, ["ONE_TEXTURE"], "330");
            Assert.True(Raylib.GetShaderLocation(fallback, MultiTexture.Sampler(1, 0)) >= 0, "the fallback has no texture0");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
