using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Decides per screen point whether a ray cast may hit the graphic on this object or below it.
/// Components on the graphic's object and on its parents are asked; any "no" rejects the hit.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera);
}
