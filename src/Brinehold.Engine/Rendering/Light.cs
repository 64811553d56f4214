using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A light; a directional one shines along its transform's +z.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Shadow settings are kept for the scenes that set them; the host draws no shadows.</summary>
    public bool Shadows;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Runtime.Rendering.Add(this);
    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
