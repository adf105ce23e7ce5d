using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>Stacks its children from top to bottom, each keeping its own size.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float spacing;

    /// <summary>Stretches every child to the full width of the column.</summary>
    public bool fillWidth;

    protected override void Arrange(RectF area)
    {
        var children = Owner.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is { } child)
            {
                total += SizeOf(child, area).Y;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += spacing * (count - 1);
        var y = area.Y + ((area.Height - total) * Alignment.Vertical(childAlignment));
        var horizontal = Alignment.Horizontal(childAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child)
            {
                continue;
            }

            var size = SizeOf(child, area);
            if (fillWidth)
            {
                size.X = area.Width;
            }

            var x = area.X + ((area.Width - size.X) * horizontal);
            Place(child, new Vector2(x, y), size);
            y += size.Y + spacing;
        }
    }
}
