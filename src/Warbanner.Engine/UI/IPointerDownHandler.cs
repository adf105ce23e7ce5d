namespace Warbanner.Engine.UI;

/// <summary>A press began on the object (or the nearest parent that handles presses).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
