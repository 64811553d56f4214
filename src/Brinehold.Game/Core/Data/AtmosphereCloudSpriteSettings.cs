/*
 * Holds a cloud sprite tint, with its override flag off by default.
 */
namespace Brinehold.Core;

public sealed class AtmosphereCloudSpriteSettings
{
    public bool OverrideTint;
    public Color Tint = Color.White;
}
