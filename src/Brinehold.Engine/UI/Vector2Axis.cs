using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>Axis access for layout code (0 = x, 1 = y).</summary>
internal static class Vector2Axis
{
    public static float ComponentAt(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
