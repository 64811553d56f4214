namespace Brinehold.Core;

/// <summary>Post-processing profiles of a location per quality tier, named by key.</summary>
public sealed class LocationPostProcessSettings
{
    public string[] lowQualityProfiles = [];
    public string[] midQualityProfiles = [];
    public string[] highQualityProfiles = [];

    public string[] GetProfiles(int qualityTier) => qualityTier switch
    {
        1 => midQualityProfiles ?? [],
        0 => lowQualityProfiles ?? [],
        _ => highQualityProfiles ?? [],
    };
}
