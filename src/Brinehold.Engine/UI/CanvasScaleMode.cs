namespace Brinehold.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its scale factor.</summary>
public enum CanvasScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
    ConstantPhysicalSize = 2,
}
