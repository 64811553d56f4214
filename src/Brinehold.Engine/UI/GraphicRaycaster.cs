namespace Brinehold.Engine.UI;

/// <summary>Lets the event system ray-cast into the graphics of the canvas on this object.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Skips graphics turned away from the viewer (rotated more than a quarter turn about x or y).</summary>
    public bool IgnoreReversedGraphics = true;
}
