/*
 * Turns an image file into a managed RGBA array that tests can probe without touching native
 * memory again. Load does all the native work and hands the finished bytes to the private
 * constructor; the queries then only read that array, row by row from the top.
 */
using Raylib_cs;

namespace Brinehold.Desktop.Tests;

/// <summary>A PNG read back into RGBA bytes (Raylib's image loader needs no window).</summary>
internal sealed unsafe class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            // A failed load shows up as null pixel data, not as an exception, so it is turned into
            // one here.
            if (img.Data == null) throw new InvalidOperationException($"{path} is not a readable image");
            // Converts whatever layout the file had to four bytes a pixel; the array size and all
            // the index arithmetic here depend on it.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            // The copy has to be made before the finally block frees the native pixels.
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Picture(img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The pixel at (x, y), y from the top, as 0..1 channels.</summary>
    public (float R, float G, float B) At(int x, int y)
    {
        // x must stay within 0 to Width - 1: only the array's ends are checked, so x = Width would
        // read the first pixel of the next row.
        int i = (y * Width + x) * 4;
        return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
    }

    /// <summary>
    /// Packs each pixel's colour into one int, so (255, 128, 0) becomes 0xFF8000, and counts the
    /// set. Alpha is ignored.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The centre of the pixels matching <paramref name="match"/>, and how many there are.</summary>
    public (float X, float Y, int Count) Centroid(Func<float, float, float, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                if (!match(r, g, b)) continue;
                sx += x; sy += y; n++;
            }
        // With no match the centre is NaN, so check Count first. Matches at (10, 4) and (13, 4)
        // give (11.5, 4, 2).
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
