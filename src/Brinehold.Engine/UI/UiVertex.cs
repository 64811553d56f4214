using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>One vertex of a UI mesh: a position, a colour and a texture coordinate.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public UiVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position; Color = color; Uv = uv;
    }
}
