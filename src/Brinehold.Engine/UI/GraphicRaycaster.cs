namespace Brinehold.Engine.UI;

/// <summary>Lets the event system ray-cast into the graphics of the canvas on this object.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics whose ray-cast target flag is off are never hit; this ignores reversed (back-facing) graphics too.</summary>
    public bool IgnoreReversedGraphics = true;
}
