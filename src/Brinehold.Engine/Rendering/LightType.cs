namespace Brinehold.Engine;

/// <summary>Kinds of light. The host shades with one directional light; other kinds are kept as data.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}
