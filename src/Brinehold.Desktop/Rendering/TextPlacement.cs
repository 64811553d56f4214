using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>Where a label bitmap lives on the GPU: its texture, its texture coordinates (u0, v0, u1, v1) and, in the atlas, the atlas generation it was placed in.</summary>
internal readonly record struct TextPlacement(Texture2D Texture, Vector4 Uv, int Generation, bool OwnTexture);
