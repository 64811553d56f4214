using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// A rectangle of a <see cref="UiTexture"/> (an atlas cell, or the whole image) with a border for
/// nine-slicing, in texture pixels.
/// </summary>
public sealed class UiSprite
{
    private UiSprite(UiTexture texture, Rect rect, Vector4 border, string name)
    {
        Texture = texture;
        TextureRect = rect;
        Border = border;
        Name = name;
    }

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/> (whole texture when null);
    /// <paramref name="border"/> is left, bottom, right, top in pixels. The rect is clamped into the texture.
    /// </summary>
    public static UiSprite Create(UiTexture texture, Rect? rect = null, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        float x0 = Math.Clamp(r.XMin, 0, texture.Width), y0 = Math.Clamp(r.YMin, 0, texture.Height);
        float x1 = Math.Clamp(r.XMax, x0, texture.Width), y1 = Math.Clamp(r.YMax, y0, texture.Height);
        if (x1 - x0 <= 0 || y1 - y0 <= 0)
        {
            Log.Warning($"[UI] Sprite '{name}' has an empty rect inside its texture; the whole texture is used.");
            (x0, y0, x1, y1) = (0, 0, texture.Width, texture.Height);
        }
        var b = Vector4.Max(border, Vector4.Zero);
        return new UiSprite(texture, Rect.MinMaxRect(x0, y0, x1, y1), b, name);
    }

    public string Name { get; }
    public UiTexture Texture { get; }

    /// <summary>The sprite's pixels in the texture.</summary>
    public Rect TextureRect { get; }

    /// <summary>Left, bottom, right, top border in pixels, for sliced images.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => TextureRect.Size;

    /// <summary>The sprite's rectangle in 0..1 texture coordinates.</summary>
    public Rect UvRect => new(TextureRect.X / Texture.Width, TextureRect.Y / Texture.Height,
        TextureRect.Width / Texture.Width, TextureRect.Height / Texture.Height);
}
