using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>Lines its children up from left to right, each keeping its own size.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public float spacing;

    /// <summary>Stretches every child to the full height of the row.</summary>
    public bool fillHeight;

    protected override void Arrange(RectF area)
    {
        var children = Owner.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is { } child)
            {
                total += SizeOf(child, area).X;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += spacing * (count - 1);
        var x = area.X + ((area.Width - total) * Alignment.Horizontal(childAlignment));
        var vertical = Alignment.Vertical(childAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child)
            {
                continue;
            }

            var size = SizeOf(child, area);
            if (fillHeight)
            {
                size.Y = area.Height;
            }

            var y = area.Y + ((area.Height - size.Y) * vertical);
            Place(child, new Vector2(x, y), size);
            x += size.X + spacing;
        }
    }
}
