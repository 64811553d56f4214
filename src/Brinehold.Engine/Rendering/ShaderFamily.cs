namespace Brinehold.Engine;

/// <summary>How the host draws a material.</summary>
public enum ShaderFamily
{
    /// <summary>Shaded by the sun and ambient light, fogged.</summary>
    Lit = 0,
    /// <summary>Colour and texture only, fogged.</summary>
    Unlit = 1,
    /// <summary>Unlit, vertex colours, alpha blended, both sides.</summary>
    Sprite = 2,
    /// <summary>Unlit, vertex colours, blended (alpha or additive), both sides.</summary>
    Particle = 3,
    /// <summary>A sky gradient (top, horizon and bottom colours).</summary>
    Skybox = 4,
    /// <summary>A full-screen pass run by the host from a GLSL file of the same name.</summary>
    FullScreen = 5,
}
