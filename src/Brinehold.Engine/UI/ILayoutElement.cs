namespace Brinehold.Engine.UI;

/// <summary>
/// Reports the sizes a layout should give an object. A negative value means "no opinion".
/// The horizontal inputs are computed before the widths are set, the vertical ones after.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Higher priority wins when several elements on one object have an opinion.</summary>
    int LayoutPriority { get; }
}
