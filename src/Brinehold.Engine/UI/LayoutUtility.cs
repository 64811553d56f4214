/*
 * Answers size queries for one object by scanning its component list on each call, with no cached
 * result. The axis methods treat 0 as horizontal and any other value as vertical, and the sizes
 * are resolved by Get through a small reader lambda.
 */
namespace Brinehold.Engine.UI;

/// <summary>Reads an object's layout sizes from its layout elements (highest priority with an opinion wins).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately, perhaps from different components, so the
    /// larger is taken: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinWidth, 0f), Get(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinHeight, 0f), Get(rect, static e => e.PreferredHeight, 0f));

    /// <summary>True when a layout element on the object asks layout groups to skip it.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        foreach (var c in rect.GameObject.ComponentList)
            if (c is LayoutElement { Enabled: true, IgnoreLayout: true } le && !le.IsDestroyed) return true;
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in rect.GameObject.ComponentList)
        {
            if (c is not ILayoutElement e || c.IsDestroyed) continue;
            if (c is Behaviour { Enabled: false }) continue;
            float v = read(e);
            // A negative value means no opinion and is dropped before priorities are compared, so
            // it can't hide a lower-priority element; zero does count.
            if (v < 0f) continue;
            // Priority beats size, and ties take the larger value whatever the component order: 40
            // at priority 1 beats 90 at priority 0, but 40 and 60 at priority 1 give 60.
            if (e.LayoutPriority > priority) { value = v; priority = e.LayoutPriority; }
            else if (e.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}
