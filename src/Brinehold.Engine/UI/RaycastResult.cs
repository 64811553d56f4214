using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>One graphic under a screen point: its object, canvas and draw order.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>The sorting order of the layer the graphic draws in.</summary>
    public int SortingOrder;
    /// <summary>The graphic's draw index in its layer (higher draws later, on top).</summary>
    public int Depth;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject is not null;
}
