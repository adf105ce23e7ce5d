namespace Warbanner.Engine.UI;

/// <summary>The pointer moved during an accepted drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
