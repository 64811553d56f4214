using Brinehold.Desktop.Rendering;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>Every combination of post effects the bridge may ask for compiles (in a hidden window of this process).</summary>
public class PostVariantTests
{
    [DisplayFact]
    public void EveryPostEffectCombinationCompiles()
    {
        HiddenWindow.Open(64, 64, "post variants");
        try
        {
            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            string[] effects = ["LENS", "COLOR", "HUE", "SMH", "VIGNETTE"];
            for (int bits = 0; bits < 1 << effects.Length; bits++)
            {
                var defines = effects.Where((_, i) => (bits & (1 << i)) != 0).ToArray();
                var shader = library.Load(null, "post.fs", defines);
                Assert.True(shader.Id != 0, string.Join("+", defines));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
