/*
 * Turns the mouse position and left button into enter, exit, press, drag and click calls on
 * components of the interface tree. Once per frame RoutePointer rebuilds the shared hit list,
 * finds the topmost element, updates the hover, then runs the press through BeginPress, UpdateDrag
 * and EndPress. FindReceiver picks the objects that get a press's events, and Deliver calls their
 * handlers with one shared event object. Layouts must be refreshed first, since hits are taken
 * from the placed rectangles. RouteKeys runs afterwards and relies on the hit list and pointer
 * movement left here.
 */
using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// Pointer routing. The topmost element that takes the pointer (an image or label with raycastTarget set) is
/// hit; elements that do not take it let the pointer through. Each event goes to the nearest object, from the
/// hit element upwards, that has an active component handling it. Enter and exit follow the chain of the hit
/// element and its parents, so moving between parts of one button neither leaves nor re-enters it.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>
    /// One instance serves every event, so a handler that keeps the reference sees its values
    /// change with later events.
    /// </summary>
    private readonly PointerEventData eventData = new();
    private SceneObject? hovered;
    private bool pressing;
    private bool pressOnInterface;
    /// <summary>
    /// The three receivers are chosen when the press begins and kept until it ends, so the release
    /// reaches the object that was pressed even if the pointer has left it.
    /// </summary>
    private SceneObject? upReceiver;
    private SceneObject? clickReceiver;
    private SceneObject? dragReceiver;
    private bool dragging;
    /// <summary>
    /// Set when the receiver declines BeginDrag; it stops further drag attempts until the next
    /// press.
    /// </summary>
    private bool dragRefused;
    /// <summary>
    /// Cleared only once a drag really starts, so a refused drag can still end in a click.
    /// </summary>
    private bool clickEligible;
    private Vector2 lastPosition;

    /// <summary>How far, in window pixels, a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer was over an element that takes it at the last pointer pass.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>True while a press that began on the interface is held; the world should ignore that press.</summary>
    public bool IsPointerCaptured => pressing && pressOnInterface;

    /// <summary>The topmost element under the pointer at the last pointer pass.</summary>
    public SceneObject? HoveredElement => hovered;

    /// <summary>The topmost element that takes the pointer at <paramref name="screenPosition"/> (window pixels), now.</summary>
    public SceneObject? HitTest(Vector2 screenPosition)
    {
        // Works from the current tree, not the last pass, and in doing so replaces the hit list
        // that the pointer and key routing share.
        RefreshLayouts();
        BuildHitList();
        return TopmostAt(screenPosition);
    }

    /// <summary>Whether a tap at <paramref name="screenPosition"/> would land on the interface rather than the world.</summary>
    public bool IsPointerOver(Vector2 screenPosition) => HitTest(screenPosition) is not null;

    private void RoutePointer()
    {
        var input = Scene.Input;
        BuildHitList();
        var position = input.PointerPosition;
        var hit = TopmostAt(position);
        IsPointerOverUI = hit is not null;
        eventData.Position = position;
        // lastPosition still holds the previous pass's position here; it is updated at the very
        // end because UpdateDrag compares against it too.
        eventData.Delta = position - lastPosition;
        eventData.Button = PointerButton.Left;
        eventData.Hit = hit;
        // Hover comes before the press, so an element is entered before it gets its Down.
        UpdateHover(hit);

        var pressedNow = input.WasButtonPressed(PointerButton.Left);
        var held = input.IsButtonHeld(PointerButton.Left);
        // Closing the old press first lets its receivers get Up and EndDrag before BeginPress
        // overwrites them.
        if (pressing && pressedNow && held)
        {
            // The old press was released and a new one began within this frame.
            EndPress(hit);
        }

        // A press and release within one frame gives pressedNow without held: the drag step is
        // skipped, and BeginPress and EndPress both run in this pass, so a quick tap still clicks.
        if (pressedNow)
        {
            BeginPress(hit, position);
        }

        if (pressing && held)
        {
            UpdateDrag(position);
        }

        if (pressing && !held)
        {
            EndPress(hit);
        }

        lastPosition = position;
    }

    /// <summary>
    /// Forgets the hover and the press without sending Exit, Up or EndDrag, so handlers hear
    /// nothing of it.
    /// </summary>
    private void ResetPointer()
    {
        hovered = null;
        pressing = false;
        pressOnInterface = false;
        upReceiver = null;
        clickReceiver = null;
        dragReceiver = null;
        dragging = false;
        dragRefused = false;
        IsPointerOverUI = false;
    }

    private SceneObject? TopmostAt(Vector2 position)
    {
        // The hits are in draw order, so searching from the end finds the one drawn on top.
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            if (hits[i].Rect.Contains(position))
            {
                return hits[i].Object;
            }
        }

        return null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        if (ReferenceEquals(hit, hovered))
        {
            return;
        }

        // Objects from the common ancestor upwards stay hovered and get no event. With nothing hit
        // there is no common ancestor, and the whole old chain is left.
        var common = CommonAncestor(hovered, hit);
        for (var o = hovered; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            Deliver(o, PointerEventKind.Exit);
        }

        // Changed between the two loops: Exit handlers still read the old HoveredElement, Enter
        // handlers the new one.
        hovered = hit;
        for (var o = hit; o is not null && !ReferenceEquals(o, common); o = o.Parent)
        {
            Deliver(o, PointerEventKind.Enter);
        }
    }

    private void BeginPress(SceneObject? hit, Vector2 position)
    {
        pressing = true;
        pressOnInterface = hit is not null;
        dragging = false;
        dragRefused = false;
        clickEligible = true;
        eventData.PressPosition = position;
        eventData.IsDragging = false;
        // All three are looked up before Down is delivered, so a Down handler that alters the tree
        // does not change who was chosen.
        upReceiver = FindReceiver(hit, PointerEventKind.Up);
        clickReceiver = FindReceiver(hit, PointerEventKind.Click);
        dragReceiver = FindReceiver(hit, PointerEventKind.AnyDrag);
        if (FindReceiver(hit, PointerEventKind.Down) is { } down)
        {
            Deliver(down, PointerEventKind.Down);
        }
    }

    private void UpdateDrag(Vector2 position)
    {
        if (dragReceiver is null || dragRefused || !dragReceiver.IsAlive)
        {
            return;
        }

        if (!dragging)
        {
            // With the default threshold of 10, a press at (100, 100) moved to (106, 108) has gone
            // exactly 10 pixels and starts a drag; at (105, 108), about 9.4 pixels, it does not.
            if (Vector2.Distance(position, eventData.PressPosition) < DragThreshold)
            {
                return;
            }

            eventData.ResetRefusal();
            Deliver(dragReceiver, PointerEventKind.BeginDrag);
            if (eventData.DragRefused)
            {
                dragRefused = true;
                return;
            }

            dragging = true;
            eventData.IsDragging = true;
            clickEligible = false;
            // The first Drag follows BeginDrag in the same pass; later ones come only when the
            // pointer has moved.
            Deliver(dragReceiver, PointerEventKind.Drag);
            return;
        }

        if (position != lastPosition)
        {
            Deliver(dragReceiver, PointerEventKind.Drag);
        }
    }

    private void EndPress(SceneObject? hit)
    {
        // Cleared before any handler runs, so IsPointerCaptured is already false during Up, Click
        // and EndDrag, while eventData.IsDragging stays true until they are done.
        pressing = false;
        if (upReceiver is not null)
        {
            Deliver(upReceiver, PointerEventKind.Up);
        }

        // Receivers are compared, not hit elements: pressing a button's label and releasing on its
        // image still clicks the button.
        if (clickEligible && clickReceiver is not null && ReferenceEquals(FindReceiver(hit, PointerEventKind.Click), clickReceiver))
        {
            Deliver(clickReceiver, PointerEventKind.Click);
        }

        if (dragging && dragReceiver is not null)
        {
            Deliver(dragReceiver, PointerEventKind.EndDrag);
        }

        dragging = false;
        eventData.IsDragging = false;
        upReceiver = null;
        clickReceiver = null;
        dragReceiver = null;
    }

    /// <summary>
    /// Returns the nearest shared object, which may be one of the two themselves, or null when
    /// either is null or they share no root.
    /// </summary>
    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindReceiver(SceneObject? from, PointerEventKind kind)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].IsActiveAndEnabled && Handles(components[i], kind))
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// AnyDrag falls to the last arm, so an object with only IDragHandler can receive drags; its
    /// BeginDrag then simply finds no handler.
    /// </summary>
    private static bool Handles(Component component, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Enter => component is IPointerEnterHandler,
        PointerEventKind.Exit => component is IPointerExitHandler,
        PointerEventKind.Down => component is IPointerDownHandler,
        PointerEventKind.Up => component is IPointerUpHandler,
        PointerEventKind.Click => component is IPointerClickHandler,
        PointerEventKind.BeginDrag => component is IBeginDragHandler,
        PointerEventKind.Drag => component is IDragHandler,
        PointerEventKind.EndDrag => component is IEndDragHandler,
        _ => component is IBeginDragHandler or IDragHandler or IEndDragHandler,
    };

    private void Deliver(SceneObject receiver, PointerEventKind kind)
    {
        if (!receiver.IsAlive)
        {
            return;
        }

        eventData.Receiver = receiver;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked again just before each call, so a component disabled by an earlier handler
            // is skipped.
            var component = components[i];
            if (!component.IsActiveAndEnabled || !Handles(component, kind))
            {
                continue;
            }

            if (Scene.RethrowBehaviourExceptions)
            {
                Call(component, kind);
                continue;
            }

            // A failing handler is logged and the remaining components still get the event.
            try
            {
                Call(component, kind);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Scene.Log.Error($"pointer {kind} of {component.GetType().Name} on '{receiver.Name}' failed: {e}");
            }
        }
    }

    /// <summary>
    /// The casts rely on Deliver having checked Handles for the same kind.
    /// </summary>
    private void Call(Component component, PointerEventKind kind)
    {
        switch (kind)
        {
            case PointerEventKind.Enter:
                ((IPointerEnterHandler)component).OnPointerEnter(eventData);
                break;
            case PointerEventKind.Exit:
                ((IPointerExitHandler)component).OnPointerExit(eventData);
                break;
            case PointerEventKind.Down:
                ((IPointerDownHandler)component).OnPointerDown(eventData);
                break;
            case PointerEventKind.Up:
                ((IPointerUpHandler)component).OnPointerUp(eventData);
                break;
            case PointerEventKind.Click:
                ((IPointerClickHandler)component).OnPointerClick(eventData);
                break;
            case PointerEventKind.BeginDrag:
                ((IBeginDragHandler)component).OnBeginDrag(eventData);
                break;
            case PointerEventKind.Drag:
                ((IDragHandler)component).OnDrag(eventData);
                break;
            case PointerEventKind.EndDrag:
                ((IEndDragHandler)component).OnEndDrag(eventData);
                break;
        }
    }
}
