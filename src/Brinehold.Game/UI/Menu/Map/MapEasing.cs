namespace Brinehold.UI;

/// <summary>The location map's easing curves, each on t clamped to 0..1.</summary>
public static class MapEasing
{
    /// <summary>An overshooting ease out, a little softer than the usual back curve.</summary>
    public static float EaseOutBack(float t)
    {
        float u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + 2.55f * u * u * u + 1.55f * u * u;
    }

    public static float EaseOutCubic(float t)
    {
        float u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u;
    }

    public static float EaseInCubic(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return c * c * c;
    }
}
