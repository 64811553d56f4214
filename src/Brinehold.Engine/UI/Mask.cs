using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Clips the object's descendants to its rectangle, for drawing and for ray casts. With
/// <see cref="ShowMaskGraphic"/> off the object's own graphic is not drawn (it still catches touches).
/// </summary>
public sealed class Mask : Behaviour, IUiClipper, ICanvasRaycastFilter
{
    public bool ShowMaskGraphic = true;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) =>
        Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, camera);
}
