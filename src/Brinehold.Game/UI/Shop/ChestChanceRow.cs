namespace Brinehold.UI;

/// <summary>One row of the chest chance panel: a title with the group's share, and a grid of its cards.</summary>
public sealed class ChestChanceRow
{
    public GameObject? root;
    public UiText? chanceText;
    public Transform? cardContent;

    public Transform? Content => cardContent ?? root?.Transform;
}
