/*
 * Stores a corner and a size, and derives the other edges, the corners and the centre from them.
 * Nothing sorts or checks the values, so a negative size is kept and puts XMax or YMax below the
 * minimum. Equality compares the four stored floats exactly.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>A 2D rectangle from its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// The corners must come in order: xmin 5 and xmax 2 give a width of -3.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Position => new(X, Y);

    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the border shared by two
    /// adjacent rects belongs to just one. With a zero or negative width or height, no point is
    /// inside.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// Strict comparisons: rects that only share an edge do not overlap, such as x 0..10 beside x
    /// 10..20.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>Normalised position of a point inside the rect (0..1 on each axis when inside).</summary>
    public readonly Vector2 PointToNormalized(Vector2 p) =>
        new(Width != 0 ? Mathf.Clamp01((p.X - X) / Width) : 0f, Height != 0 ? Mathf.Clamp01((p.Y - Y) / Height) : 0f);

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect(x {X}, y {Y}, w {Width}, h {Height})";
}
