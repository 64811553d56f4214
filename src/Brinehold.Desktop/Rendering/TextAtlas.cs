using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Label bitmaps packed into one shared texture in shelves, so that a canvas's labels draw in one
/// batch instead of one draw per label. Each bitmap keeps a clear one-texel border, so filtering
/// never pulls in a neighbour. When the texture is full it starts over; labels still in use are
/// placed again. New bitmaps are packed on the CPU and reach the texture in one upload of the rows
/// they changed (<see cref="Upload"/>), before anything that samples them is drawn.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    private readonly AtlasShelves _shelves;

    public TextAtlas(int size = 2048)
    {
        _shelves = new AtlasShelves(size);
        var blank = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>Bumped each time the atlas starts over: every placement made before is gone.</summary>
    public int Generation => _shelves.Generation;

    /// <summary>The largest bitmap side the atlas takes; larger labels get a texture of their own.</summary>
    public int MaxSide => _shelves.Size / 4;

    /// <summary>Uploads to the texture so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Packs an RGBA8 bitmap in and returns its texture coordinates (u0, v0, u1, v1); starts over
    /// first when it does not fit, after <paramref name="beforeStartOver"/> has drawn whatever was
    /// queued (with the atlas as it was). The texture has it after the next <see cref="Upload"/>.
    /// </summary>
    public Vector4 Place(ReadOnlySpan<byte> pixels, int width, int height, Action beforeStartOver, bool extendEdges = false)
    {
        var (x, y) = _shelves.Place(pixels, width, height, beforeStartOver, extendEdges);
        float s = _shelves.Size;
        return new Vector4(x / s, y / s, (x + width) / s, (y + height) / s);
    }

    /// <summary>Sends the rows changed since the last upload to the texture, in one upload.</summary>
    public void Upload()
    {
        var (first, count) = _shelves.TakeDirtyRows();
        if (count == 0) return;
        fixed (byte* p = _shelves.Image)
            Raylib.UpdateTextureRec(Texture, new Rectangle(0, first, _shelves.Size, count), p + (long)first * _shelves.Size * 4);
        Uploads++;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
