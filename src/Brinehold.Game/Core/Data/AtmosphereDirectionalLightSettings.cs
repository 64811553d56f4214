/*
 * Holds a directional light's angles, colour and intensity, with its override flag on by default.
 */
namespace Brinehold.Core;

public sealed class AtmosphereDirectionalLightSettings
{
    public bool OverrideLight = true;
    public Vector3 EulerAngles = new(50f, -30f, 0f);
    public Color Color = Color.White;
    /// <summary>Applied as at least 0.</summary>
    public float Intensity = 1f;
}
