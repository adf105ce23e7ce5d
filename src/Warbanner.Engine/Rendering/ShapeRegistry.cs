using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// The map's flat shapes in draw order, its view, and the pointer over them: a left click that no interface
/// element takes goes to the topmost shape that contains the point and has a tap handler willing to take it.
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

    public ShapeSprite? Hovered { get; private set; }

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
    }

    protected internal override void OnAfterFrame(float delta)
    {
        if (View is null || shapes.Count == 0)
            return;
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        var overInterface = Scene.TryGetSystem<UISystem>()?.IsPointerOver(pointer) ?? false;
        var hovered = overInterface ? null : ShapeAt(pointer, input.ScreenSize);
        if (hovered != Hovered)
        {
            if (Hovered is not null)
                Hovered.IsHovered = false;
            Hovered = hovered;
            if (hovered is not null)
                hovered.IsHovered = true;
        }

        if (hovered is not null && input.WasButtonPressed(PointerButton.Left))
            hovered.TapHandler!.OnShapeTapped();
    }

    protected internal override void OnSceneUnloading()
    {
        shapes.Clear();
        Hovered = null;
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
