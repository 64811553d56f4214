using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// What the UI needs of a camera: projecting world points to screen pixels (y from the bottom) and
/// back into rays. The render layer's camera implements it for camera and world-space canvases.
/// </summary>
public interface IUiCamera
{
    Vector3 WorldToScreenPoint(Vector3 world);
    Ray ScreenPointToRay(Vector2 screen);
}
