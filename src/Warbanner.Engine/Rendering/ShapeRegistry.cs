using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// The map's flat shapes in draw order, its view, and the pointer over them: a left click that no interface
/// element takes goes to the topmost shape that contains the point and has a tap handler willing to take it.
/// The keyboard reaches the same shapes through the interface's navigation (<see cref="KeyboardFocus"/>): a
/// focused shape lifts as under the pointer until the pointer moves or clicks.
/// </summary>
public sealed class ShapeRegistry : SceneSystem
{
    private readonly List<ShapeSprite> shapes = [];
    private bool sorted = true;

    public MapView? View { get; internal set; }

    /// <summary>Active shapes, lowest <see cref="ShapeSprite.sortOrder"/> first (ties keep their enabling order).</summary>
    public IReadOnlyList<ShapeSprite> Shapes
    {
        get
        {
            if (!sorted)
            {
                SortStable();
                sorted = true;
            }

            return shapes;
        }
    }

    /// <summary>The lifted shape: the keyboard's focus while it has one, else the one under the pointer.</summary>
    public ShapeSprite? Hovered { get; private set; }

    /// <summary>The shape the keyboard focus rests on, null while none is shown.</summary>
    public ShapeSprite? KeyboardFocus { get; private set; }

    private Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>The topmost shape with a willing tap handler at a window pixel; null over nothing (or without a view).</summary>
    public ShapeSprite? ShapeAt(Vector2 pixel, Vector2 screenSize)
    {
        if (View is not { } view)
            return null;
        var world = view.ScreenToWorld(pixel, screenSize);
        var list = Shapes;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var shape = list[i];
            if (shape.TapHandler is { AcceptsTaps: true } && shape.Contains(world))
                return shape;
        }

        return null;
    }

    /// <summary>
    /// Adds the shapes a keyboard may focus now: those a tap would reach, whose name lies on the window and not
    /// under an interface element. Each counts as a box around its name, the size of a button.
    /// </summary>
    internal void AddKeyboardTargets(List<UIHit> into, Vector2 screenSize, UISystem ui)
    {
        if (View is not { } view)
            return;
        var pixel = screenSize.Y / 1080f;
        var half = new Vector2(90f * pixel, 32f * pixel);
        var list = Shapes;
        for (var i = 0; i < list.Count; i++)
        {
            var shape = list[i];
            if (!IsKeyboardTarget(shape))
                continue;
            var at = view.WorldToScreen(shape.LabelPoint, screenSize);
            if (at.X < 0f || at.Y < 0f || at.X > screenSize.X || at.Y > screenSize.Y || ui.IsPointerOver(at))
                continue;
            into.Add(new UIHit(shape.Owner, new RectF(at.X - half.X, at.Y - half.Y, half.X * 2f, half.Y * 2f)));
        }
    }

    /// <summary>Moves the keyboard focus to a shape (or takes it away) and lifts it at once.</summary>
    internal void FocusByKeyboard(ShapeSprite? shape)
    {
        KeyboardFocus = shape;
        SetHovered(shape);
    }

    /// <summary>Enter on the focused shape: the same tap a click gives it; the focus goes, as the tap opens what lies beyond.</summary>
    internal void TapKeyboardFocus()
    {
        if (KeyboardFocus is not { } shape)
            return;
        FocusByKeyboard(null);
        if (IsKeyboardTarget(shape))
            shape.TapHandler!.OnShapeTapped();
    }

    private static bool IsKeyboardTarget(ShapeSprite shape) =>
        shape.IsActiveAndEnabled && shape.TapHandler is { AcceptsTaps: true };

    private void SetHovered(ShapeSprite? shape)
    {
        if (shape == Hovered)
            return;
        if (Hovered is not null)
            Hovered.IsHovered = false;
        Hovered = shape;
        if (shape is not null)
            shape.IsHovered = true;
    }

    internal void Add(ShapeSprite shape)
    {
        if (shapes.Contains(shape))
            return;
        shapes.Add(shape);
        sorted = false;
    }

    internal void Remove(ShapeSprite shape)
    {
        shapes.Remove(shape);
        if (Hovered == shape)
            Hovered = null;
        if (KeyboardFocus == shape)
            KeyboardFocus = null;
    }

    protected internal override void OnAfterFrame(float delta)
    {
        if (View is null || shapes.Count == 0)
            return;
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        var clicked = input.WasButtonPressed(PointerButton.Left);
        var moved = pointer != lastPointer && !float.IsNaN(lastPointer.X);
        lastPointer = pointer;
        if (KeyboardFocus is { } focus && (moved || clicked || !IsKeyboardTarget(focus)))
            KeyboardFocus = null;

        var overInterface = Scene.TryGetSystem<UISystem>()?.IsPointerOver(pointer) ?? false;
        var hovered = overInterface ? null : ShapeAt(pointer, input.ScreenSize);
        SetHovered(KeyboardFocus ?? hovered);

        if (hovered is not null && clicked)
            hovered.TapHandler!.OnShapeTapped();
    }

    protected internal override void OnSceneUnloading()
    {
        shapes.Clear();
        Hovered = null;
        KeyboardFocus = null;
        lastPointer = new Vector2(float.NaN, float.NaN);
        View = null;
    }

    private void SortStable()
    {
        // Insertion sort keeps equal orders as they came, and the list is short (a map's regions).
        for (var i = 1; i < shapes.Count; i++)
        {
            var item = shapes[i];
            var j = i - 1;
            while (j >= 0 && shapes[j].sortOrder > item.sortOrder)
            {
                shapes[j + 1] = shapes[j];
                j--;
            }

            shapes[j + 1] = item;
        }
    }
}
