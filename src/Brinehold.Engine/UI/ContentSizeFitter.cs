/*
 * Each setter passes its axis and fit mode to Fit, which takes the minimum or preferred size from
 * LayoutUtility and resizes that axis; an unconstrained axis, or an object without a rect
 * transform, keeps its size.
 */
namespace Brinehold.Engine.UI;

/// <summary>Sizes its own rectangle to its layout's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
