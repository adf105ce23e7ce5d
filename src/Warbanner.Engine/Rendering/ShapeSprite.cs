using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// A flat shape on the map's plane (a region, the sea, a river): a polygon filled in <see cref="color"/> with a
/// border line, or with <see cref="closed"/> off an ink stroke along the points; optionally a name and an icon
/// at its centre. Points are in the object's own units: its position moves the shape, its scale stretches it.
/// </summary>
public sealed class ShapeSprite : Behaviour, IColoured
{
    [ContentDoc("The outline's points in order, [x, y] each, in the object's own units.")]
    public List<Vector2> points = [];

    [ContentDoc("Fill colour (colour tweens animate it); the stroke's colour for an open shape.")]
    public Colour color = Colour.White;

    [ContentDoc("Colour of the border line; fully clear for none.")]
    public Colour outlineColor = Colour.Clear;

    [ContentDoc("Border or stroke width in pixels of a 1080-pixel-high window.")]
    public float outlineWidth = 2f;

    [ContentDoc("False for a line through the points (a river, a ridge) instead of a filled shape.")]
    public bool closed = true;

    [ContentDoc("Shapes with a higher order are drawn over lower ones and hear taps first.")]
    public int sortOrder;

    [ContentDoc("Translation key of the name written at the shape's centre; empty for none.")]
    public string labelKey = "";

    [ContentDoc("The name's letter height in pixels of a 1080-pixel-high window.")]
    public float labelSize = 22f;

    public Colour labelColor = Colour.FromBytes(0x2A, 0x1C, 0x12);

    [ContentDoc("Icon drawn above the name: castle, town, village, tower or none.")]
    public string icon = "";

    [ContentDoc("Where the name and icon sit, relative to the shape's centre of area, in the object's own units.")]
    public Vector2 labelOffset;

    private IShapeTapHandler? tapHandler;
    private List<int>? triangles;
    private int trianglesFor = -1;

    public Colour Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>True while the pointer rests on this shape and its tap handler would take a tap.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A short text shown under the name while the shape is hovered (a region's mission number).</summary>
    public string Caption { get; set; } = "";

    /// <summary>A short text always shown under the name, above any caption (a won region's best stars).</summary>
    public string Badge { get; set; } = "";

    /// <summary>The tap handler beside the shape; looked for again until one is there (it may be added after the shape).</summary>
    public IShapeTapHandler? TapHandler
    {
        get
        {
            if (tapHandler is null)
            {
                var components = Owner.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is IShapeTapHandler handler)
                    {
                        tapHandler = handler;
                        break;
                    }
                }
            }

            return tapHandler;
        }
    }

    /// <summary>A point of the outline in world units on the map's plane.</summary>
    public Vector2 WorldPoint(int index)
    {
        var position = Transform.Position;
        var scale = Transform.LocalScale;
        var p = points[index];
        return new Vector2(position.X + (p.X * scale.X), position.Y + (p.Y * scale.Y));
    }

    /// <summary>Where the name and icon go, in world units.</summary>
    public Vector2 LabelPoint
    {
        get
        {
            var position = Transform.Position;
            var scale = Transform.LocalScale;
            var c = PolygonMath.Centroid(points) + labelOffset;
            return new Vector2(position.X + (c.X * scale.X), position.Y + (c.Y * scale.Y));
        }
    }

    /// <summary>Whether a world point lies inside the filled shape (never for an open stroke).</summary>
    public bool Contains(Vector2 world)
    {
        if (!closed || points.Count < 3)
            return false;
        var position = Transform.Position;
        var scale = Transform.LocalScale;
        var local = new Vector2(
            (world.X - position.X) / (MathF.Abs(scale.X) < 1e-6f ? 1f : scale.X),
            (world.Y - position.Y) / (MathF.Abs(scale.Y) < 1e-6f ? 1f : scale.Y));
        return PolygonMath.Contains(points, local);
    }

    /// <summary>The fill's triangles (indices into <see cref="points"/>), cut again only when the point count changes.</summary>
    public IReadOnlyList<int> Triangles
    {
        get
        {
            if (triangles is null || trianglesFor != points.Count)
            {
                triangles = PolygonMath.Triangulate(points);
                trianglesFor = points.Count;
            }

            return triangles;
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<ShapeRegistry>().Add(this);

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        SceneOrNull?.TryGetSystem<ShapeRegistry>()?.Remove(this);
    }
}
