namespace Brinehold.Engine.UI;

/// <summary>Called when a pointer that went down here moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
