using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Label bitmaps packed into one shared texture in shelves, so that a canvas's labels draw in one
/// batch instead of one draw per label. Each bitmap keeps a clear one-texel border, so filtering
/// never pulls in a neighbour. When the texture is full it starts over; labels still in use are
/// placed again as they are drawn.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    private const int Border = 1;

    private readonly int _size;
    private byte[] _scratch = [];
    private int _shelfY;
    private int _shelfHeight;
    private int _cursorX;

    public TextAtlas(int size = 2048)
    {
        _size = size;
        var blank = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>Bumped each time the atlas starts over: every placement made before is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>The largest bitmap side the atlas takes; larger labels get a texture of their own.</summary>
    public int MaxSide => _size / 4;

    /// <summary>
    /// Copies an RGBA8 bitmap in and returns its texture coordinates (u0, v0, u1, v1); starts over
    /// first when it does not fit. Whatever was queued for drawing must be flushed before a start-over.
    /// </summary>
    public Vector4 Place(byte[] pixels, int width, int height, Action beforeStartOver)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        if (_cursorX + w > _size)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + h > _size)
        {
            beforeStartOver();
            _shelfY = 0;
            _shelfHeight = 0;
            _cursorX = 0;
            Generation++;
        }
        int x = _cursorX, y = _shelfY;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);

        int needed = w * h * 4;
        if (_scratch.Length < needed) _scratch = new byte[Math.Max(needed, _scratch.Length * 2)];
        Array.Clear(_scratch, 0, needed);
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(pixels, row * width * 4, _scratch, ((row + Border) * w + Border) * 4, width * 4);
        fixed (byte* p = _scratch) Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);

        float s = _size;
        return new Vector4((x + Border) / s, (y + Border) / s, (x + Border + width) / s, (y + Border + height) / s);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
