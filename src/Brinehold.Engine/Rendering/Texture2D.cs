namespace Brinehold.Engine;

/// <summary>
/// A texture generated in code: RGBA8 pixels, row 0 at the bottom (uv (0, 0) is the bottom-left
/// texel). Pixel writes take effect for the host after <see cref="Apply"/>, which bumps
/// <see cref="Version"/> so the host uploads the texture again.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, bool mipMaps = false) : base("Texture2D")
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"[Render] Texture size {width}x{height} is not valid; using 1x1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        MipMaps = mipMaps;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
        Version = 1;
    }

    public int Width { get; }
    public int Height { get; }
    public bool MipMaps { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Raised by <see cref="Apply"/>; the host uploads the pixels again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA8 pixels, bottom row first; write them, then call <see cref="Apply"/>.</summary>
    public Span<byte> RawPixels => _pixels;

    internal ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = Color.ToByte(color.R);
        _pixels[i + 1] = Color.ToByte(color.G);
        _pixels[i + 2] = Color.ToByte(color.B);
        _pixels[i + 3] = Color.ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets every pixel, row by row from the bottom; a wrong-sized array is refused with a warning.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors is null || colors.Length != Width * Height)
        {
            Log.Warning($"[Render] SetPixels needs {Width * Height} colours for texture '{Name}'.");
            return;
        }
        for (int i = 0; i < colors.Length; i++) SetPixel(i % Width, i / Width, colors[i]);
    }

    /// <summary>Sends the pixel changes to the host.</summary>
    public void Apply() => Version++;

}
