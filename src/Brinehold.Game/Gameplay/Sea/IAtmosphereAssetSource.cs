namespace Brinehold.Gameplay;

/// <summary>Turns the material and grading keys of an atmosphere profile into scene assets.</summary>
public interface IAtmosphereAssetSource
{
    /// <summary>The sky or water material of <paramref name="key"/>, or none.</summary>
    Material? FindMaterial(string key);

    /// <summary>The post-processing profile of <paramref name="key"/>, or none.</summary>
    VolumeProfile? FindVolumeProfile(string key);
}
