namespace Brinehold.Desktop.Rendering;

/// <summary>
/// What a software rasteriser tells textures apart by when it builds a program variant: whether
/// each side is a power of two, whether there are mipmaps, the filter and the wrap. Two textures
/// of one kind bound to the same units of a program draw with the same variant; a new combination
/// of kinds across the units makes the driver build (compile) a new one, on the frame.
/// </summary>
internal static class SamplerKind
{
    public static int Of(int width, int height, int mipmaps, Raylib_cs.TextureFilter filter, Raylib_cs.TextureWrap wrap) =>
        (IsPowerOfTwo(width) ? 1 : 0) | (IsPowerOfTwo(height) ? 2 : 0) | (mipmaps > 1 ? 4 : 0) | (int)filter << 3 | (int)wrap << 6;

    /// <summary>A bilinear, clamped texture without mipmaps: the atlas, a label's own texture, most UI images.</summary>
    public static int Label(int width, int height) => Of(width, height, 1, Raylib_cs.TextureFilter.Bilinear, Raylib_cs.TextureWrap.Clamp);

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
