namespace Warbanner.Engine.UI;

/// <summary>An accepted drag ended with the release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
