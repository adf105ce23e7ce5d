using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// Places its children in cells of one size, row by row from the top left. The number of columns is
/// <see cref="columns"/>, or as many as fit the width when that is 0 or less.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public int columns;

    /// <summary>The number of columns the grid uses for its current width.</summary>
    public int ColumnCount(float width)
    {
        if (columns > 0)
        {
            return columns;
        }

        var step = cellSize.X + spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((width + spacing.X + 1e-3f) / step));
    }

    protected override void Arrange(RectF area)
    {
        var children = Owner.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not null)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var cols = Math.Min(ColumnCount(area.Width), count);
        var rows = (count + cols - 1) / cols;
        var blockWidth = (cols * cellSize.X) + ((cols - 1) * spacing.X);
        var blockHeight = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        var left = area.X + ((area.Width - blockWidth) * Alignment.Horizontal(childAlignment));
        var top = area.Y + ((area.Height - blockHeight) * Alignment.Vertical(childAlignment));
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child)
            {
                continue;
            }

            var column = index % cols;
            var row = index / cols;
            var corner = new Vector2(left + (column * (cellSize.X + spacing.X)), top + (row * (cellSize.Y + spacing.Y)));
            Place(child, corner, cellSize);
            index++;
        }
    }
}
