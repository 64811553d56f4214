namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The CPU side of the label atlas: bitmaps packed into shelves of a square RGBA8 image, each with
/// a clear border of <see cref="Border"/> texels, and the rows written since the GPU copy was last
/// brought up to date. Uploading a texture makes the driver wait for every draw still reading it,
/// so the atlas collects a frame's new labels here and sends their rows in one upload.
/// </summary>
internal sealed class AtlasShelves
{
    public const int Border = 1;

    private readonly int _size;
    private byte[]? _image;
    private int _shelfY;
    private int _shelfHeight;
    private int _cursorX;
    private int _dirtyTop = int.MaxValue;
    private int _dirtyBottom;

    public AtlasShelves(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        _size = size;
    }

    /// <summary>Texels along each side.</summary>
    public int Size => _size;

    /// <summary>The image, row after row from the top, four bytes a texel.</summary>
    public byte[] Image => _image ??= new byte[_size * _size * 4];

    /// <summary>Bumped each time the atlas starts over: every placement made before is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Whether rows were written since <see cref="TakeDirtyRows"/>.</summary>
    public bool Dirty => _dirtyBottom > _dirtyTop;

    /// <summary>
    /// Copies a bitmap of <paramref name="width"/> × <paramref name="height"/> RGBA8 texels in and
    /// returns where its first texel went. When it does not fit, <paramref name="beforeStartOver"/>
    /// runs (whatever still reads the old placements must be drawn) and the atlas starts over.
    /// A bitmap larger than the atlas minus its border is refused. With <paramref name="extendEdges"/>
    /// the border repeats the bitmap's edge texels instead of being clear: filtered samples at its
    /// edges then read what a clamped texture of its own would (an image's, not a label's).
    /// </summary>
    public (int X, int Y) Place(ReadOnlySpan<byte> pixels, int width, int height, Action? beforeStartOver, bool extendEdges = false)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        if (width < 0 || height < 0 || w > _size || h > _size)
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} bitmap does not fit an atlas of {_size}");
        if (pixels.Length < width * height * 4)
            throw new ArgumentException($"a {width}x{height} bitmap needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        if (_cursorX + w > _size)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + h > _size)
        {
            beforeStartOver?.Invoke();
            _shelfY = 0;
            _shelfHeight = 0;
            _cursorX = 0;
            Generation++;
        }
        int x = _cursorX, y = _shelfY;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);

        // The border is written with the bitmap (clear, or its edges): a start-over writes over older bitmaps.
        var image = Image;
        int stride = _size * 4;
        for (int row = 0; row < h; row++)
        {
            var line = image.AsSpan((y + row) * stride + x * 4, w * 4);
            int source = row - Border;
            if (extendEdges && width > 0 && height > 0) source = Math.Clamp(source, 0, height - 1);
            if (source < 0 || source >= height)
            {
                line.Clear();
                continue;
            }
            var from = pixels.Slice(source * width * 4, width * 4);
            from.CopyTo(line[(Border * 4)..]);
            if (extendEdges)
            {
                for (int b = 0; b < Border; b++)
                {
                    from[..4].CopyTo(line[(b * 4)..]);
                    from[^4..].CopyTo(line[((Border + width + b) * 4)..]);
                }
            }
            else
            {
                line[..(Border * 4)].Clear();
                line[((Border + width) * 4)..].Clear();
            }
        }
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + h);
        return (x + Border, y + Border);
    }

    /// <summary>The rows written since the last call (first row, count), whole width; (0, 0) when none.</summary>
    public (int First, int Count) TakeDirtyRows()
    {
        if (!Dirty) return (0, 0);
        var rows = (_dirtyTop, _dirtyBottom - _dirtyTop);
        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
        return rows;
    }
}
