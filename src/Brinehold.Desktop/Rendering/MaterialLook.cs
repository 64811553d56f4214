using Brinehold.Engine;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using EngineTexture = Brinehold.Engine.Texture2D;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Everything of a material the mesh program draws with. Ships copy their materials one per ship
/// (to tint them on their own); copies that look the same still share one instanced draw.
/// </summary>
internal readonly record struct MaterialLook(EngineTexture? Texture, EngineColor Color, EngineColor Emission, Vector4 TextureTransform,
    ShaderFamily Family, bool Cull, bool Transparent, bool Additive)
{
    public static MaterialLook Of(EngineMaterial? m) => m is null
        ? new MaterialLook(null, EngineColor.White, EngineColor.Black, new Vector4(1, 1, 0, 0), ShaderFamily.Lit, true, false, false)
        : new MaterialLook(m.MainTexture, m.Color, m.Emission,
            new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y),
            m.Shader.Family, m.CullBackFaces, m.IsTransparent, m.IsTransparent && m.IsAdditive);
}
