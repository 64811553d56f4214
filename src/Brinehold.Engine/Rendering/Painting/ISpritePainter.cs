namespace Brinehold.Engine;

/// <summary>
/// Rasterises vector drawings into textures; the host provides it (the game never sees the
/// drawing library). Without one the engine hands out blank textures of the drawing's size, which
/// is all headless code needs.
/// </summary>
public interface ISpritePainter
{
    /// <summary>
    /// Paints <paramref name="drawing"/> into <paramref name="target"/>, whose size is the drawing's
    /// and whose pixels are cleared to transparent. Rows are stored bottom first, so the drawing's
    /// top row is the texture's last.
    /// </summary>
    void Paint(SpriteDrawing drawing, Texture2D target);
}
