namespace Brinehold.Engine.UI;

/// <summary>
/// Called on the object that would take a drag as soon as a pointer goes down over it, before
/// the drag threshold is passed (a scroll view stops gliding under a finger that lands on it).
/// </summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
