using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>Creates objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UiFactory
{
    /// <summary>
    /// A new active UI object under <paramref name="parent"/> (the scene root when null), its local
    /// pose reset; components in <paramref name="components"/> are added in order.
    /// </summary>
    public static GameObject CreateUiObject(string name, Transform? parent = null, params Type[] components)
    {
        var go = new GameObject(name, typeof(RectTransform), template: false);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var t in components) go.AddComponent(t);
        return go;
    }

    /// <summary>
    /// A UI template: an object with a rect transform outside every scene that never runs hooks,
    /// kept to be cloned. Objects made under it with <see cref="CreateUiObject"/> stay dormant too.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, typeof(RectTransform), template: true);

    /// <summary>A UI object and its rect transform, for code that sets the rectangle next.</summary>
    public static RectTransform CreateRect(string name, Transform? parent = null) =>
        (RectTransform)CreateUiObject(name, parent).Transform;

    /// <summary>
    /// A thin caret at the left edge of <paramref name="textRect"/> in <paramref name="colour"/>, made
    /// <paramref name="field"/>'s caret (the field moves and blinks it); it takes no clicks.
    /// </summary>
    public static Image CreateCaret(InputField field, Transform textRect, Color colour)
    {
        var rect = CreateRect("Caret", textRect);
        rect.AnchorMin = new Vector2(0f, 0.15f);
        rect.AnchorMax = new Vector2(0f, 0.85f);
        rect.SizeDelta = new Vector2(4f, 0f);
        var caret = rect.GameObject.AddComponent<Image>();
        caret.Color = colour;
        caret.RaycastTarget = false;
        field.Caret = caret;
        return caret;
    }

    /// <summary>
    /// A root screen-overlay canvas with a scaler (1080 × 1920 reference, match 0.5) and a ray
    /// caster, drawn at <paramref name="sortingOrder"/>.
    /// </summary>
    public static Canvas CreateScreenCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), template: false);
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        UiSystem.For(canvas.Runtime).UpdateCanvas(canvas);
        return canvas;
    }
}
