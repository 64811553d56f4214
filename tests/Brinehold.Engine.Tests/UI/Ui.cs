using System.Numerics;
using Brinehold.Engine.UI;

namespace Brinehold.Engine.Tests.UI;

/// <summary>Small builders for UI tests. On the default 1080 × 1920 screen canvas units are screen pixels.</summary>
internal static class Ui
{
    public static Canvas Canvas(int sortingOrder = 0, string name = "Canvas") => UiFactory.CreateScreenCanvas(name, sortingOrder);

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rectangle placed by its lower-left corner in the parent's lower-left corner space.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    public static Image ImageBox(Transform parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).Add<Image>();

    public static Button ButtonBox(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = Box(parent, name, x, y, w, h);
        rt.Add<Image>();
        return rt.Add<Button>();
    }
}
