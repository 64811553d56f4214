using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>Conversions between screen pixels (y from the bottom) and rectangles.</summary>
public static class RectTransformUtility
{
    [ThreadStatic] private static Vector3[]? s_corners;

    /// <summary>
    /// The point of the rectangle's plane under <paramref name="screenPoint"/>, in the rectangle's
    /// local space. Use a null camera for screen-space overlay canvases. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100_000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screenPoint);
        var normal = rect.TransformDirection(-Vector3.UnitZ);
        var origin = rect.Position;
        float denom = Vector3.Dot(normal, ray.Direction);
        worldPoint = default;
        if (MathF.Abs(denom) < 1e-8f) return false;
        float dist = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (dist < 0f) return false;
        worldPoint = ray.Origin + ray.Direction * dist;
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && Contains(rect.Rect, p);

    /// <summary>A world point in screen pixels (overlay: x and y as they are).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        WorldToScreenPoint(camera?.CurrentScreenProjection() ?? default, world);

    /// <summary>The same through a projection taken once (the default one for an overlay).</summary>
    public static Vector2 WorldToScreenPoint(in ScreenProjection projection, Vector3 world)
    {
        var s = projection.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen-aligned bounds of the rectangle's corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera)
    {
        var c = s_corners ??= new Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = WorldToScreenPoint(camera, c[i]);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // Closed on every edge, so a point on the border of a rectangle counts as inside.
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
