namespace Brinehold.Engine.UI;

/// <summary>Overrides the sizes a layout reads for its object; -1 leaves a size to the other elements.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Layout groups skip this object altogether.</summary>
    public bool IgnoreLayout;
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    public int LayoutPriority { get; set; } = 1;


    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
