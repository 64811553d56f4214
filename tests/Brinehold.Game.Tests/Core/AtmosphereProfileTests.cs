/*
 * Pins the fallback rules of the season atmosphere settings: how fog values are repaired, which
 * water material a quality tier gets and how an audio loop settles on its key.
 */
using Brinehold.Audio;
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class AtmosphereProfileTests
{
    [Fact]
    public void FogValidation()
    {
        var fog = new AtmosphereFogSettings { Density = -1f, StartDistance = 50f, EndDistance = 20f };
        // Validate edits the object in place: density -1 rises to 0, and the end distance 20 is
        // lifted to the start distance 50.
        fog.Validate();
        Assert.Equal(0f, fog.Density);
        Assert.Equal(50f, fog.StartDistance);
        Assert.Equal(50f, fog.EndDistance);
    }

    /// <summary>
    /// Tier 0 takes the low material unless it is empty; tiers 1 and 2 take the normal one, even
    /// when that is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "normal", "low", "low")]
    [InlineData(0, "normal", "", "normal")]
    [InlineData(2, "", "low", "")]
    [InlineData(1, "normal", "low", "normal")]
    public void WaterMaterialByTier(int tier, string normal, string low, string expected)
    {
        var profile = new SeasonAtmosphereProfile { NormalQualityWaterMaterial = normal, LowQualityWaterMaterial = low };
        Assert.Equal(expected, profile.GetWaterMaterial(tier));
    }

    [Fact]
    public void AudioLoopKeys()
    {
        Assert.Equal("MyLoop", new AtmosphereAudioLoop { Key = GameAudioKey.AmbientRain, CustomKey = "  MyLoop " }.ResolvedKey);
        Assert.Equal("AmbientRain", new AtmosphereAudioLoop { Key = GameAudioKey.AmbientRain, CustomKey = " " }.ResolvedKey);
        var loops = new SeasonAtmosphereProfile().AmbientLoops;
        Assert.Equal(["AmbientOcean", "AmbientWind", "AmbientSeagull"], loops.Select(l => l!.ResolvedKey));
        Assert.All(loops, l => Assert.True(l!.Enabled && l.VolumeScale == 1f));
    }
}
