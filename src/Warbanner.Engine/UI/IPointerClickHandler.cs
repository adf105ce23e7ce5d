namespace Warbanner.Engine.UI;

/// <summary>A press began and ended on the object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
