using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// One primitive of a <see cref="SpriteDrawing"/>, in drawing pixels (x right, y down from the top
/// left). Arcs start at <see cref="StartAngle"/> degrees (0 = +x, growing clockwise on screen) and
/// sweep <see cref="SweepAngle"/> degrees.
/// </summary>
public readonly record struct SpriteShape(
    SpriteShapeKind Kind,
    Rect Bounds,
    SpritePaint Paint,
    float Radius = 0f,
    float StartAngle = 0f,
    float SweepAngle = 0f,
    SpritePath? Path = null)
{
    public Vector2 Center => Bounds.Center;
}
