namespace Brinehold.Engine;

/// <summary>The primitive a <see cref="SpriteShape"/> draws.</summary>
public enum SpriteShapeKind
{
    /// <summary>A rectangle, with rounded corners when <see cref="SpriteShape.Radius"/> is above 0.</summary>
    Rect = 0,
    /// <summary>The ellipse inscribed in the shape's bounds (a circle when they are square).</summary>
    Ellipse = 1,
    /// <summary>An arc of the ellipse in the bounds; filled, it is a pie wedge.</summary>
    Arc = 2,
    /// <summary>A <see cref="SpritePath"/>.</summary>
    Path = 3,
}
