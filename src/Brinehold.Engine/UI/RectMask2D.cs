using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>Clips the object's descendants to its rectangle (no graphic needed).</summary>
public sealed class RectMask2D : Behaviour, IUiClipper, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) =>
        Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, camera);
}
