namespace Warbanner.Engine.UI;

internal enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,

    /// <summary>Any of the three drag events: the object that takes a drag.</summary>
    AnyDrag,
}
