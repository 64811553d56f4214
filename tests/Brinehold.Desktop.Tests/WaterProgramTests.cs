using Brinehold.Desktop.Rendering;
using Brinehold.Gameplay;
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>
/// The sea's two programs (with and without the fine ripples) compile, and the authored water
/// materials pick the one their tier means: the low tier's, whose detail is 0, the cheaper one.
/// </summary>
public class WaterProgramTests
{
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWaterProgramCompilesWithAndWithoutRipples(bool ripples)
    {
        HiddenWindow.Open(64, 64, "water programs");
        try
        {
            using var library = new ShaderLibrary(ShaderLibrary.DefaultDirectory);
            var shader = library.Load("water.vs", "water.fs", ripples ? [WaterRenderer.RipplesDefine] : []);
            Assert.True(shader.Id != 0);
            // The per-pixel phases come from the vertex stage; a name that does not link would read as -1.
            Assert.True(Raylib.GetShaderLocation(shader, "swellSlope") >= 0, "swellSlope is not used");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData("water-calm", true)]
    [InlineData("water-rough", true)]
    [InlineData("water-night", true)]
    [InlineData("water-deep", true)]
    [InlineData("water-calm-low", false)]
    [InlineData("water-rough-low", false)]
    [InlineData("water-night-low", false)]
    [InlineData("water-deep-low", false)]
    public void TheLowTiersWaterDrawsWithoutRipplesAndTheOthersWithThem(string key, bool ripples)
    {
        var material = new AtmosphereAssetLibrary().FindMaterial(key);
        Assert.NotNull(material);
        Assert.True(WaterSurface.IsWaterMaterial(material));
        Assert.Equal(ripples, WaterRenderer.DrawsRipples(material!));
    }
}
