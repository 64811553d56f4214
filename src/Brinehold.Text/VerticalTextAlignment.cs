namespace Brinehold.Text;

/// <summary>Where the block of lines sits in the box's height.</summary>
public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
