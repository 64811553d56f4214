using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A rectangle of a texture drawn as a quad: its pivot (0..1 in the rectangle) sits at the
/// object's origin, and <see cref="PixelsPerUnit"/> texels make one world unit.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit) : base(texture.Name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    /// <summary>The texels, in pixels from the texture's bottom left.</summary>
    public Rect Rect { get; }
    /// <summary>Normalised pivot within <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// A sprite of <paramref name="texture"/>; a rectangle outside the texture is clamped to it and
    /// a pixels-per-unit of 0 or less becomes 100.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x0 = Math.Clamp(rect.XMin, 0, texture.Width), y0 = Math.Clamp(rect.YMin, 0, texture.Height);
        float x1 = Math.Clamp(rect.XMax, x0, texture.Width), y1 = Math.Clamp(rect.YMax, y0, texture.Height);
        if (!(pixelsPerUnit > 0f)) pixelsPerUnit = 100f;
        return new Sprite(texture, Rect.MinMaxRect(x0, y0, x1, y1), pivot, pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Left, bottom, right and top border in texels, kept at its size when a UI image nine-slices the sprite.</summary>
    public Vector4 Border { get; private init; }

    /// <summary>A sprite of <paramref name="rect"/> with a nine-slice border (left, bottom, right, top texels; negatives count as 0).</summary>
    public static Sprite CreateSliced(Texture2D texture, Rect rect, Vector4 border, float pixelsPerUnit = 100f)
    {
        var s = Create(texture, rect, new Vector2(0.5f, 0.5f), pixelsPerUnit);
        return new Sprite(s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit) { Border = Vector4.Max(border, Vector4.Zero) };
    }
}
