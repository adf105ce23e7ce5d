/*
 * Paints a two-dimensional map in window pixels in three passes: resting shapes, then the hovered
 * one, then icons, names, badges and captions. DrawScreen runs the passes with the shapes and the
 * map view of the scene's ShapeRegistry, and draws nothing without them. For one shape, DrawShape
 * calls Project, which fills the shared screen list, and then Fill and Border, which read that
 * list, so Project has to come first. Sizes are written for a window 1080 pixels high and scaled
 * by the real height.
 */
using System.Numerics;
using Raylib_cs;
using Warbanner.Desktop.Interface;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Draws a scene's map shapes through its <see cref="MapView"/>, under the interface: the backdrop, each shape
/// filled and bordered (or stroked, for rivers and ridges), then its icon and name. A shape under the pointer
/// that would take a tap lifts a little over its own shadow and shows its caption.
/// </summary>
public sealed class ShapeDrawer : IOverlayDrawer
{
    /// <summary>Pixels a hovered region rises, in a 1080-pixel-high window.</summary>
    public const float HoverLift = 7f;

    private static readonly Color Ink = new(0x3B, 0x2A, 0x1E, 255);
    private static readonly Color Shadow = new(0x2A, 0x1C, 0x12, 90);

    private readonly UiPainter painter;
    /// <summary>
    /// Corners of the shape being drawn, in window pixels and in the order of its points, so the
    /// triangle indices fit both lists. Project overwrites it for the next shape.
    /// </summary>
    private readonly List<Vector2> screen = [];

    public ShapeDrawer(UiPainter painter) => this.painter = painter;

    public void DrawWorld(FrameView view)
    {
    }

    public void DrawScreen(FrameView view)
    {
        var registry = view.Scene.TryGetSystem<ShapeRegistry>();
        if (registry?.View is not { } map)
            return;
        var size = view.ScreenSize;
        Raylib.DrawRectangle(0, 0, view.Width, view.Height, UiPainter.ToColor(map.background));
        // Scale from the 1080-pixel design height: a window 2160 high gives 2, so HoverLift
        // becomes 14 pixels.
        var pixel = view.Height / 1080f;
        var translations = view.Scene.Services.TryGet<ITranslations>();
        var shapes = registry.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            // The hovered shape waits to be drawn last, so its raised edge lies over its neighbours.
            if (!shapes[i].IsHovered)
                DrawShape(shapes[i], map, size, pixel);
        }

        if (registry.Hovered is { IsHovered: true } hovered)
            DrawShape(hovered, map, size, pixel);

        // Names and icons go over every shape, so a neighbour's border never cuts through a name.
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            // A shape with neither a name nor an icon is passed over whole, its badge and caption
            // included.
            if (shape.labelKey.Length == 0 && shape.icon.Length == 0)
                continue;
            var lift = shape.IsHovered ? new Vector2(0f, -HoverLift * pixel) : Vector2.Zero;
            var at = map.WorldToScreen(shape.LabelPoint, size) + lift;
            var textSize = shape.labelSize * pixel;
            if (shape.icon.Length > 0)
                DrawIcon(shape.icon, at - new Vector2(0f, textSize * 1.2f), textSize * 1.1f);
            if (shape.labelKey.Length > 0)
            {
                // Without a translation service, or when the text found is empty, the key itself
                // is shown.
                var name = translations?.Get(shape.labelKey) is { Length: > 0 } found ? found : shape.labelKey;
                Centred(name, at, textSize, UiPainter.ToColor(shape.labelColor));
            }

            // Offsets count from the name's centre: with 20-pixel text the badge sits 27 pixels
            // below it, and the caption 25, or 57 when a badge takes the first row.
            var below = at + new Vector2(0f, textSize * 1.25f);
            if (shape.Badge.Length > 0)
            {
                Caption(shape.Badge, below + new Vector2(0f, textSize * 0.1f), textSize * 1.05f, BadgeGold);
                below += new Vector2(0f, textSize * 1.6f);
            }

            if (shape.IsHovered && shape.Caption.Length > 0)
                Caption(shape.Caption, below, textSize * 0.85f, CaptionInk);
        }
    }

    private void DrawShape(ShapeSprite shape, MapView map, Vector2 size, float pixel)
    {
        var lift = shape.IsHovered ? new Vector2(0f, -HoverLift * pixel) : Vector2.Zero;
        Project(shape, map, size);
        if (shape.closed)
        {
            // The shadow ignores the lift and falls 3 right and 4 down while the shape rises 7, so
            // in a 1080-pixel window the two stand 11 apart vertically. It goes first so that the
            // fill covers it.
            if (shape.IsHovered)
                Fill(shape, new Vector2(3f * pixel, 4f * pixel), Shadow);
            Fill(shape, lift, UiPainter.ToColor(shape.color));
            Border(lift, UiPainter.ToColor(shape.outlineColor), shape.outlineWidth * pixel, closed: true);
        }
        else
        {
            Border(lift, UiPainter.ToColor(shape.color), shape.outlineWidth * pixel, closed: false);
        }
    }

    private void Project(ShapeSprite shape, MapView map, Vector2 size)
    {
        screen.Clear();
        for (var p = 0; p < shape.points.Count; p++)
            screen.Add(map.WorldToScreen(shape.WorldPoint(p), size));
    }

    /// <summary>
    /// Needs Project to have run for this shape, since the triangles are indices, in threes, into
    /// the screen list. An incomplete last group is ignored.
    /// </summary>
    private void Fill(ShapeSprite shape, Vector2 offset, Color colour)
    {
        if (colour.A == 0)
            return;
        var triangles = shape.Triangles;
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var a = screen[triangles[t]] + offset;
            var b = screen[triangles[t + 1]] + offset;
            var c = screen[triangles[t + 2]] + offset;
            // Raylib fills triangles given anticlockwise as the window sees them; the map's anticlockwise
            // triangles stay so once flipped to the window's downward Y, by its own reckoning.
            Raylib.DrawTriangle(a, b, c, colour);
        }
    }

    private void Border(Vector2 offset, Color colour, float width, bool closed)
    {
        if (colour.A == 0 || width <= 0f || screen.Count < 2)
            return;
        // A closed outline of 4 corners has 4 edges, the last returning to corner 0 through the
        // modulo below; an open line of 4 points has 3.
        var count = closed ? screen.Count : screen.Count - 1;
        for (var p = 0; p < count; p++)
        {
            var a = screen[p] + offset;
            var b = screen[(p + 1) % screen.Count] + offset;
            Raylib.DrawLineEx(a, b, width, colour);
            // Straight segments leave a notch on the outer side of a bend, which a disc as wide as
            // the line fills.
            if (width > 2.5f)
                Raylib.DrawCircleV(a, width * 0.5f, colour);
        }

        if (!closed && width > 2.5f)
            Raylib.DrawCircleV(screen[^1] + offset, width * 0.5f, colour);
    }

    private float Width(string text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            // A surrogate pair is two chars but one character, so its second half is skipped and
            // its advance counted once.
            if (!char.IsLowSurrogate(text[i]))
                width += painter.Font.Advance(TextLayout.Codepoint(text, i)) * size;
        }

        return width;
    }

    // The stars' gold on the caption's dark pill, so they read on every owner's tint.
    private static readonly Color BadgeGold = new(0xE8, 0xB9, 0x23, 255);
    private static readonly Color CaptionInk = new(0xE9, 0xDC, 0xC0, 255);

    private void Centred(string text, Vector2 centre, float size, Color colour)
    {
        var topLeft = new Vector2(centre.X - (Width(text, size) * 0.5f), centre.Y - (size * 0.5f));
        painter.Font.Draw(text, 0, text.Length, topLeft, size, colour);
    }

    /// <summary>
    /// The pill reaches 0.45 of the text size past the text on either side: text 100 wide at size
    /// 20 gets a box of 118 by 26.
    /// </summary>
    private void Caption(string text, Vector2 centre, float size, Color ink)
    {
        var width = Width(text, size) + (size * 0.9f);
        var box = new Rectangle(centre.X - (width * 0.5f), centre.Y - (size * 0.65f), width, size * 1.3f);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Color(0x3B, 0x2A, 0x1E, 230));
        Centred(text, centre, size, ink);
    }

    /// <summary>Small ink pictograms in the parchment map's manner, about <paramref name="size"/> pixels across.</summary>
    private static void DrawIcon(string icon, Vector2 centre, float size)
    {
        var s = size;
        switch (icon)
        {
            case "castle":
                Keep(centre + new Vector2(-0.42f * s, 0f), 0.28f * s, 0.75f * s);
                Keep(centre + new Vector2(0.42f * s, 0f), 0.28f * s, 0.75f * s);
                Raylib.DrawRectangleV(centre + new Vector2(-0.42f * s, -0.1f * s), new Vector2(0.84f * s, 0.45f * s), Ink);
                // These merlons span exactly the stretch between the inner edges of the two
                // towers, 0.42 - 0.14 = 0.28 to either side.
                Merlons(centre + new Vector2(-0.28f * s, -0.1f * s), 0.56f * s, 3, 0.1f * s);
                Raylib.DrawRectangleV(centre + new Vector2(-0.09f * s, 0.12f * s), new Vector2(0.18f * s, 0.23f * s), new Color(0xE9, 0xDC, 0xC0, 255));
                break;
            case "tower":
                Keep(centre, 0.36f * s, 0.9f * s);
                break;
            case "town":
                House(centre + new Vector2(-0.3f * s, 0.05f * s), 0.42f * s);
                House(centre + new Vector2(0.25f * s, -0.05f * s), 0.52f * s);
                break;
            case "village":
                House(centre, 0.5f * s);
                break;
        }
    }

    /// <summary>
    /// The centre given is not the middle: 65% of the height lies above it and 35% below, and the
    /// merlons stand on top of that.
    /// </summary>
    private static void Keep(Vector2 centre, float width, float height)
    {
        var top = centre.Y + (0.35f * height) - height;
        Raylib.DrawRectangleV(new Vector2(centre.X - (width * 0.5f), top), new Vector2(width, height), Ink);
        Merlons(new Vector2(centre.X - (width * 0.5f), top), width, 2, width * 0.3f);
    }

    private static void Merlons(Vector2 topLeft, float width, int count, float height)
    {
        // Blocks and gaps share one width, with a block at both ends: 3 blocks make 5 steps, so a
        // width of 50 puts blocks 10 wide at 0, 20 and 40.
        var step = width / ((count * 2) - 1);
        for (var m = 0; m < count; m++)
            Raylib.DrawRectangleV(new Vector2(topLeft.X + (m * 2 * step), topLeft.Y - height), new Vector2(step, height), Ink);
    }

    private static void House(Vector2 centre, float size)
    {
        var half = size * 0.5f;
        Raylib.DrawRectangleV(new Vector2(centre.X - (half * 0.8f), centre.Y - (half * 0.2f)), new Vector2(size * 0.8f, half * 0.9f), Ink);
        // Apex, left, right is anticlockwise on screen, the order raylib fills. The eaves lie
        // slightly below the top of the walls, so no gap shows.
        Raylib.DrawTriangle(
            new Vector2(centre.X, centre.Y - (half * 0.95f)),
            new Vector2(centre.X - half, centre.Y - (half * 0.15f)),
            new Vector2(centre.X + half, centre.Y - (half * 0.15f)),
            Ink);
    }
}
