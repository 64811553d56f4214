namespace Brinehold.Engine.UI;

/// <summary>Sets sizes and positions during a layout pass: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
