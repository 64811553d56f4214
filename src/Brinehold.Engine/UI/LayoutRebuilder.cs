namespace Brinehold.Engine.UI;

/// <summary>
/// Runs layout over a subtree: horizontal inputs bottom-up, widths top-down, then the same for
/// heights (so wrapped text knows its width before it reports its height).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!HasLayout(root)) return;
        Calculate(root, horizontal: true);
        Set(root, horizontal: true);
        Calculate(root, horizontal: false);
        Set(root, horizontal: false);
    }

    // Most trees carry no layout components; the check keeps their per-frame cost to a walk.
    private static bool HasLayout(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return false;
        foreach (var c in t.GameObject.ComponentList)
            if (c is ILayoutController && c is Behaviour { Enabled: true }) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (HasLayout(t.GetChild(i))) return true;
        return false;
    }

    private static void Calculate(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveSelf || t.IsDestroyed) return;
        for (int i = 0; i < t.ChildCount; i++) Calculate(t.GetChild(i), horizontal);
        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is not ILayoutElement e || c is Behaviour { Enabled: false }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Set(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveSelf || t.IsDestroyed) return;
        var list = t.GameObject.ComponentList;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c is not ILayoutController lc || c is Behaviour { Enabled: false }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) lc.SetLayoutHorizontal();
                else lc.SetLayoutVertical();
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Set(t.GetChild(i), horizontal);
    }
}
