using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>What a pointer handler is told. One instance per world is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer on the window, in pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The topmost blocking element under the pointer, if any.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object whose handlers receive this event.</summary>
    public SceneObject? Receiver { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Set by a begin-drag handler that does not want the drag; the object then gets no drag events.</summary>
    public bool DragRefused { get; private set; }

    public void RefuseDrag() => DragRefused = true;

    internal void ResetRefusal() => DragRefused = false;
}
