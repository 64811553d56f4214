namespace Brinehold.Text;

/// <summary>
/// A rasterised text: <see cref="Width"/> × <see cref="Height"/> pixels, rows top to bottom,
/// 4 bytes per pixel in R, G, B, A order with straight (not premultiplied) alpha, which is what
/// an RGBA8 texture drawn with ordinary alpha blending wants. Do not modify <see cref="Pixels"/>:
/// the bitmap may be shared through a cache.
/// </summary>
public sealed class TextBitmap
{
    private static long s_nextId;

    internal TextBitmap(TextLayout layout, int width, int height, int offsetX, int offsetY, byte[] pixels, int revealed)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Layout = layout;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Pixels = pixels;
        RevealedTextElements = revealed;
    }

    /// <summary>Unique per bitmap, for keying the host's textures.</summary>
    public long Id { get; }

    /// <summary>The layout that was drawn.</summary>
    public TextLayout Layout { get; }

    /// <summary>Width in pixels (at least 1).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (at least 1).</summary>
    public int Height { get; }

    /// <summary>Bytes per row.</summary>
    public int Stride => Width * 4;

    /// <summary>
    /// Where the bitmap's top-left pixel lies relative to the box's top-left, in pixels. Zero
    /// unless glyphs stick out of the box on the left or top (then negative), so the host draws
    /// the bitmap at box position + offset.
    /// </summary>
    public int OffsetX { get; }

    /// <inheritdoc cref="OffsetX"/>
    public int OffsetY { get; }

    /// <summary>Always false: the pixels have straight alpha.</summary>
    public bool IsPremultiplied => false;

    /// <summary>How many text elements are drawn.</summary>
    public int RevealedTextElements { get; }

    /// <summary>RGBA8 pixel bytes, <see cref="Stride"/> × <see cref="Height"/> long.</summary>
    public byte[] Pixels { get; }
}
