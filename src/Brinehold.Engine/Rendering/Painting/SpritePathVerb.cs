namespace Brinehold.Engine;

/// <summary>One step of a <see cref="SpritePath"/>.</summary>
public enum SpritePathVerb
{
    MoveTo = 0,
    LineTo = 1,
    /// <summary>A quadratic curve through one control point.</summary>
    QuadTo = 2,
    /// <summary>A cubic curve through two control points.</summary>
    CubicTo = 3,
    Close = 4,
}
