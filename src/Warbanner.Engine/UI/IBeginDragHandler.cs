namespace Warbanner.Engine.UI;

/// <summary>A press on the object moved far enough to start a drag; call RefuseDrag to decline it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
