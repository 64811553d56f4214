namespace Brinehold.Engine.UI;

/// <summary>
/// How a filled image grows. Origins: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
/// Radial90 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right (the corner it turns about);
/// Radial180 0 bottom, 1 left, 2 top, 3 right (the edge it turns about); Radial360 0 bottom,
/// 1 right, 2 top, 3 left (where the sweep starts).
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}
