using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A vector picture to be rasterised once into a texture: a pixel size and shapes painted in
/// order, in drawing pixels with x right and y down from the top left (the way art is drawn; the
/// painter stores it the texture's way up). <see cref="Border"/> makes the sprite nine-sliced.
/// </summary>
public sealed class SpriteDrawing
{
    /// <summary>Drawings larger than this on a side are cut down to it, with a warning.</summary>
    public const int MaxSize = 2048;

    private readonly List<SpriteShape> _shapes = new();

    public SpriteDrawing(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            Log.Warning($"[Render] Drawing size {width}x{height} is outside 1..{MaxSize}; it is clamped.");
            width = Math.Clamp(width, 1, MaxSize);
            height = Math.Clamp(height, 1, MaxSize);
        }
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<SpriteShape> Shapes => _shapes;

    /// <summary>Left, bottom, right and top border in pixels kept at size when the sprite is nine-sliced; zero for a plain sprite.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Pixels per world unit of the sprite made from this drawing.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public SpriteDrawing Add(SpriteShape shape)
    {
        _shapes.Add(shape);
        return this;
    }

    public SpriteDrawing Rect(float x, float y, float width, float height, SpritePaint paint, float cornerRadius = 0f) =>
        Add(new SpriteShape(SpriteShapeKind.Rect, new Rect(x, y, width, height), paint, Math.Max(0f, cornerRadius)));

    public SpriteDrawing Circle(float cx, float cy, float radius, SpritePaint paint) =>
        Ellipse(cx, cy, radius, radius, paint);

    public SpriteDrawing Ellipse(float cx, float cy, float rx, float ry, SpritePaint paint) =>
        Add(new SpriteShape(SpriteShapeKind.Ellipse, new Rect(cx - rx, cy - ry, 2f * rx, 2f * ry), paint));

    /// <summary>An arc of the circle at (cx, cy); filled it is a wedge from the centre.</summary>
    public SpriteDrawing Arc(float cx, float cy, float radius, float startDegrees, float sweepDegrees, SpritePaint paint) =>
        Add(new SpriteShape(SpriteShapeKind.Arc, new Rect(cx - radius, cy - radius, 2f * radius, 2f * radius), paint,
            0f, startDegrees, sweepDegrees));

    public SpriteDrawing Path(SpritePath path, SpritePaint paint)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Add(new SpriteShape(SpriteShapeKind.Path, new Rect(0, 0, Width, Height), paint, Path: path));
    }

    public SpriteDrawing Line(float x0, float y0, float x1, float y1, Color color, float width) =>
        Path(new SpritePath().MoveTo(x0, y0).LineTo(x1, y1), SpritePaint.Stroke(color, width));
}
