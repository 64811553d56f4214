using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// How a shape is coloured: filled or stroked, with one colour or a linear gradient from
/// <see cref="Color"/> at <see cref="GradientStart"/> to <see cref="Color2"/> at
/// <see cref="GradientEnd"/> (drawing pixels). A stroke width of 0 or less fills.
/// </summary>
public readonly record struct SpritePaint(
    Color Color,
    float StrokeWidth = 0f,
    bool Gradient = false,
    Color Color2 = default,
    Vector2 GradientStart = default,
    Vector2 GradientEnd = default)
{
    public bool IsStroke => StrokeWidth > 0f;

    public static SpritePaint Fill(Color color) => new(color);

    public static SpritePaint Stroke(Color color, float width) => new(color, Math.Max(0.01f, width));

    /// <summary>A fill that runs from <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>.</summary>
    public static SpritePaint VerticalGradient(Color top, Color bottom, float y0, float y1) =>
        new(top, 0f, true, bottom, new Vector2(0f, y0), new Vector2(0f, y1));
}
