using Brinehold.Text;

namespace Brinehold.Desktop.Rendering;

/// <summary>What a label's layout options are made of, so that labels drawn the same way share one options object.</summary>
internal readonly record struct LabelOptionsKey(
    float FontSize, float BoxWidth, float BoxHeight, bool Wrap, float LineSpacing,
    HorizontalTextAlignment Horizontal, VerticalTextAlignment Vertical, bool RightToLeft);
