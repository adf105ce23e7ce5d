using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>Lines its children up along one axis, each keeping its own size (rows and columns).</summary>
public abstract class LineLayout : LayoutGroup
{
    public float spacing;

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    protected abstract bool AlongX { get; }

    /// <summary>Whether every child is stretched across the line (full height of a row, full width of a column).</summary>
    protected abstract bool FillAcross { get; }

    protected sealed override void Arrange(RectF area)
    {
        var alongX = AlongX;
        var children = Owner.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is { } child)
            {
                var size = SizeOf(child, area);
                total += alongX ? size.X : size.Y;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += spacing * (count - 1);
        var along = alongX
            ? area.X + ((area.Width - total) * Alignment.Horizontal(childAlignment))
            : area.Y + ((area.Height - total) * Alignment.Vertical(childAlignment));
        var across = alongX ? Alignment.Vertical(childAlignment) : Alignment.Horizontal(childAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child)
            {
                continue;
            }

            var size = SizeOf(child, area);
            if (alongX)
            {
                if (FillAcross)
                {
                    size.Y = area.Height;
                }

                Place(child, new Vector2(along, area.Y + ((area.Height - size.Y) * across)), size);
                along += size.X + spacing;
            }
            else
            {
                if (FillAcross)
                {
                    size.X = area.Width;
                }

                Place(child, new Vector2(area.X + ((area.Width - size.X) * across), along), size);
                along += size.Y + spacing;
            }
        }
    }
}
