namespace Brinehold.Engine.UI;

/// <summary>
/// A texture the UI samples: an image made in code as RGBA bytes (row 0 at the bottom). The host
/// uploads it and uploads again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class UiTexture
{
    private static int s_nextId;

    public UiTexture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A process-unique id the host can key its texture cache on.</summary>
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Sample with the nearest texel (true) or bilinear filtering.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Repeat beyond 0..1 (true) or clamp to the edge.</summary>
    public bool RepeatWrap { get; set; }

    /// <summary>Grows each time the pixels change.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so the host uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>A texture of one colour.</summary>
    public static UiTexture Solid(int width, int height, Color c, string name = "")
    {
        var t = new UiTexture(width, height, null, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
