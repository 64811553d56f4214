using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// An outline in drawing pixels (x right, y down from the drawing's top left), built step by step.
/// A path that does not start with a move starts at (0, 0).
/// </summary>
public sealed class SpritePath
{
    private readonly List<SpritePathCommand> _commands = new();

    public IReadOnlyList<SpritePathCommand> Commands => _commands;

    public SpritePath MoveTo(float x, float y) => Add(new(SpritePathVerb.MoveTo, new Vector2(x, y)));
    public SpritePath LineTo(float x, float y) => Add(new(SpritePathVerb.LineTo, new Vector2(x, y)));
    public SpritePath QuadTo(float cx, float cy, float x, float y) =>
        Add(new(SpritePathVerb.QuadTo, new Vector2(x, y), new Vector2(cx, cy)));
    public SpritePath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        Add(new(SpritePathVerb.CubicTo, new Vector2(x, y), new Vector2(c1x, c1y), new Vector2(c2x, c2y)));
    public SpritePath Close() => Add(new(SpritePathVerb.Close, default));

    /// <summary>A closed polygon through <paramref name="points"/> given as x, y pairs.</summary>
    public static SpritePath Polygon(params float[] points)
    {
        var path = new SpritePath();
        for (int i = 0; i + 1 < points.Length; i += 2)
        {
            if (i == 0) path.MoveTo(points[0], points[1]);
            else path.LineTo(points[i], points[i + 1]);
        }
        return path.Close();
    }

    private SpritePath Add(SpritePathCommand command)
    {
        _commands.Add(command);
        return this;
    }
}
