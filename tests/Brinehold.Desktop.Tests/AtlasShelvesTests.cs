using Brinehold.Desktop.Rendering;

namespace Brinehold.Desktop.Tests;

/// <summary>The label atlas's packing on the CPU: placements, their clear borders, the rows a frame's upload must carry, and starting over.</summary>
public class AtlasShelvesTests
{
    private static byte[] Filled(int w, int h, byte value)
    {
        var pixels = new byte[w * h * 4];
        Array.Fill(pixels, value);
        return pixels;
    }

    private static byte Texel(AtlasShelves atlas, int x, int y, int channel = 3) => atlas.Image[(y * atlas.Size + x) * 4 + channel];

    [Theory]
    // Sizes that fill a shelf, spill onto the next one, and a tall one that sets a shelf's height.
    [InlineData(new[] { 10, 5, 20, 8, 30, 4 })]
    [InlineData(new[] { 62, 10, 62, 10, 3, 3 })]
    [InlineData(new[] { 5, 40, 30, 6, 30, 6, 30, 6 })]
    public void EveryBitmapLandsWholeInsideItsOwnClearBorder(int[] sizes)
    {
        var atlas = new AtlasShelves(64);
        var placed = new List<(int X, int Y, int W, int H, byte V)>();
        for (int i = 0; i < sizes.Length; i += 2)
        {
            int w = sizes[i], h = sizes[i + 1];
            byte v = (byte)(i / 2 + 1);
            var (x, y) = atlas.Place(Filled(w, h, v), w, h, () => throw new Xunit.Sdk.XunitException("no start-over expected"));
            placed.Add((x, y, w, h, v));
        }
        foreach (var (x, y, w, h, v) in placed)
        {
            for (int row = y - 1; row <= y + h; row++)
                for (int col = x - 1; col <= x + w; col++)
                {
                    bool inside = row >= y && row < y + h && col >= x && col < x + w;
                    // Each bitmap's border is its own: no other bitmap writes into it.
                    if (inside) Assert.Equal(v, Texel(atlas, col, row));
                    else if (col >= 0 && row >= 0 && col < atlas.Size && row < atlas.Size) Assert.Equal(0, Texel(atlas, col, row));
                }
        }
    }

    [Fact]
    public void DirtyRowsCoverWhatWasPlacedSinceTheLastUploadAndNothingAfter()
    {
        var atlas = new AtlasShelves(64);
        Assert.Equal((0, 0), atlas.TakeDirtyRows());
        atlas.Place(Filled(20, 6, 9), 20, 6, null);
        atlas.Place(Filled(20, 10, 9), 20, 10, null);
        // One upload for both: the shelf's rows, borders included.
        Assert.Equal((0, 12), atlas.TakeDirtyRows());
        Assert.False(atlas.Dirty);
        Assert.Equal((0, 0), atlas.TakeDirtyRows());

        atlas.Place(Filled(40, 4, 9), 40, 4, null); // no room left on the first shelf
        Assert.Equal((12, 6), atlas.TakeDirtyRows());
    }

    [Fact]
    public void StartingOverDrawsWhatIsQueuedFirstAndClearsTheOldBitmapAroundTheNewOne()
    {
        var atlas = new AtlasShelves(16);
        atlas.Place(Filled(14, 14, 7), 14, 14, null);
        atlas.TakeDirtyRows();
        int flushed = 0;
        var (x, y) = atlas.Place(Filled(3, 3, 5), 3, 3, () => flushed++);
        Assert.Equal(1, flushed);
        Assert.Equal(1, atlas.Generation);
        Assert.Equal((1, 1), (x, y));
        Assert.Equal(5, Texel(atlas, 1, 1));
        // The old bitmap's texels under the new one's border are cleared, so filtering pulls in nothing.
        Assert.Equal(0, Texel(atlas, 0, 0));
        Assert.Equal(0, Texel(atlas, 4, 2));
        Assert.Equal(0, Texel(atlas, 2, 4));
        Assert.Equal((0, 5), atlas.TakeDirtyRows());
    }

    // An image's border repeats its edge texels, corners included, so filtering at its edges reads
    // what a clamped texture of its own would; the next bitmap still gets its own clear border.
    [Fact]
    public void AnImagesBorderRepeatsItsEdgesAndLeavesTheNextBitmapClear()
    {
        var atlas = new AtlasShelves(32);
        const int w = 3, h = 2;
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) pixels[i * 4] = pixels[i * 4 + 3] = (byte)(10 * (i + 1));
        var (x, y) = atlas.Place(pixels, w, h, null, extendEdges: true);
        for (int row = -1; row <= h; row++)
            for (int col = -1; col <= w; col++)
            {
                int sx = Math.Clamp(col, 0, w - 1), sy = Math.Clamp(row, 0, h - 1);
                Assert.Equal(10 * (sy * w + sx + 1), Texel(atlas, x + col, y + row, channel: 0));
            }
        var (nx, ny) = atlas.Place(Filled(2, 2, 99), 2, 2, null);
        Assert.Equal(0, Texel(atlas, nx - 1, ny));
        Assert.Equal(0, Texel(atlas, nx + 2, ny + 1));
        Assert.Equal(99, Texel(atlas, nx, ny));
    }

    [Theory]
    [InlineData(15, 1)]  // with its border wider than the atlas
    [InlineData(1, 15)]
    [InlineData(-1, 2)]
    public void ABitmapTheAtlasCannotHoldIsRefused(int w, int h)
    {
        var atlas = new AtlasShelves(16);
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Place(new byte[Math.Max(0, w * h * 4)], w, h, null));
        Assert.Equal(0, atlas.Generation);
    }

    [Fact]
    public void ABitmapShorterThanItsSizeSaysIsRefused()
    {
        var atlas = new AtlasShelves(16);
        Assert.Throws<ArgumentException>(() => atlas.Place(new byte[4 * 4 * 4 - 1], 4, 4, null));
    }
}
