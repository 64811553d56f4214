namespace Brinehold.Engine.UI;

/// <summary>Called when a dragging pointer was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
