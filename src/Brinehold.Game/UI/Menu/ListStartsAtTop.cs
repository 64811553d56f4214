namespace Brinehold.UI;

/// <summary>
/// Sits on a popup's scroll view whose content hangs from the top: each time the popup is shown,
/// its list starts at the top again, standing still.
/// </summary>
public sealed class ListStartsAtTop : Behaviour
{
    protected override void OnEnable()
    {
        var scroll = GetComponent<ScrollRect>();
        if (!IsAlive(scroll) || !IsAlive(scroll!.Content)) return;
        scroll.StopMovement();
        var content = scroll.Content!;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
    }
}
