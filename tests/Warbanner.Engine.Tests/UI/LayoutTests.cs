/*
 * Places children with the row, column and grid layouts and compares the resulting canvas
 * rectangles, in which Y points up. Children are added with their own sizes, then a frame or a
 * request for the draw list runs the layouts, and only then are the rectangles read. The last test
 * covers layouts inside layouts, where the outer one must run first because it decides the size
 * the inner one works with.
 */
using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

public class LayoutTests
{
    private readonly UITestWorld world = new();

    /// <summary>
    /// The three shown children take 100 + 5 + 150 + 5 + 100 = 360 of the 980 units between the
    /// paddings. Centred, the row starts at 10 + (980 - 360) / 2 = 320; aligned right, it starts at
    /// 990 - 360 = 630. Height is aligned child by child, so in the middle case the 50 high child
    /// sits at 75 and the 80 high one at 60.
    /// </summary>
    public static TheoryData<TextAlignment, float[]> RowAlignments => new()
    {
        // x, y of the three laid-out children (canvas units, Y up); the row is 1000 x 200 with padding 10/10/20/20.
        { TextAlignment.UpperLeft, [10, 130, 115, 100, 270, 130] },
        { TextAlignment.MiddleCenter, [320, 75, 425, 60, 580, 75] },
        { TextAlignment.LowerRight, [630, 20, 735, 20, 890, 20] },
    };

    [Theory]
    [MemberData(nameof(RowAlignments))]
    public void A_row_places_active_children_left_to_right_with_spacing_padding_and_alignment(TextAlignment alignment, float[] expected)
    {
        var bar = world.Panel("Character buttons", world.Canvas, 0, 0, 1000, 200);
        var layout = bar.AddComponent<HorizontalLayout>();
        layout.spacing = 5;
        layout.padding = new Padding { left = 10, right = 10, top = 20, bottom = 20 };
        layout.childAlignment = alignment;
        var a = world.Cell("0", bar, 100, 50);
        var b = world.Cell("1", bar, 150, 80);
        // A hidden child takes up neither width nor spacing, so the fourth cell follows the second
        // directly.
        world.Cell("2", bar, 70, 70).Owner.SetActive(false);
        var c = world.Cell("3", bar, 100, 50);

        world.Step();

        Assert.Equal(new RectF(expected[0], expected[1], 100, 50), a.CanvasRect);
        Assert.Equal(new RectF(expected[2], expected[3], 150, 80), b.CanvasRect);
        Assert.Equal(new RectF(expected[4], expected[5], 100, 50), c.CanvasRect);
    }

    [Fact]
    public void A_column_stacks_children_downwards_and_can_stretch_them_across()
    {
        var column = world.Panel("Menu", world.Canvas, 0, 0, 300, 600);
        var layout = column.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        // Stretching replaces the children's width of 120 with the column's 300 and leaves their
        // heights alone. From the top, the first sits at 600 - 100 = 500 and the second at 500 -
        // 10 - 50 = 440.
        layout.fillWidth = true;
        layout.childAlignment = TextAlignment.UpperCenter;
        var a = world.Cell("Campaign", column, 120, 100);
        var b = world.Cell("Shop", column, 120, 50);

        world.Step();

        Assert.Equal(new RectF(0, 500, 300, 100), a.CanvasRect);
        Assert.Equal(new RectF(0, 440, 300, 50), b.CanvasRect);
    }

    /// <summary>
    /// With 0 columns, four cells fit: 4 x 100 + 3 x 10 = 430, while five would need 540 of the 500
    /// available. Child 4 therefore opens the second row. Two fixed columns make a block 210 wide
    /// and 320 high, which is centred at x 145 and y 40, with its top row at y 260.
    /// </summary>
    public static TheoryData<int, TextAlignment, int, float[]> GridCases => new()
    {
        // columns (0 fits the width), alignment, child index, expected x, y
        { 0, TextAlignment.UpperLeft, 3, [330, 300] },
        { 0, TextAlignment.UpperLeft, 4, [0, 190] },
        { 2, TextAlignment.MiddleCenter, 0, [145, 260] },
        { 2, TextAlignment.MiddleCenter, 5, [255, 40] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_rows_of_equal_cells(int columns, TextAlignment alignment, int index, float[] expected)
    {
        var panel = world.Panel("Shop buttons", world.Canvas, 0, 0, 500, 400);
        var grid = panel.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.columns = columns;
        grid.childAlignment = alignment;
        var cells = new List<UIRect>();
        for (var i = 0; i < 6; i++)
        {
            // The cells start at 30 x 30, so the 100 x 100 in the assertion shows that cellSize
            // overrides a child's own size.
            cells.Add(world.Cell(i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel, 30, 30));
        }

        world.Step();

        Assert.Equal(new RectF(expected[0], expected[1], 100, 100), cells[index].CanvasRect);
    }

    [Fact]
    public void Buttons_instantiated_into_a_layout_are_placed_before_they_are_drawn()
    {
        var panel = world.Panel("Character buttons", world.Canvas, 0, 0, 1000, 120);
        panel.AddComponent<HorizontalLayout>().spacing = 20;
        var template = world.Cell("button", panel, 120, 120).Owner;
        world.Step();

        var copy = world.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, panel);
        copy.AddComponent<Image>();
        // No step runs between adding the copy and asking for the list, so the list itself must
        // bring the layout up to date. The copy goes after the template, at 120 + 20 = 140.
        var drawn = world.DrawList().Single(i => i.Source.Owner == copy);

        CanvasPlacementTests.AssertRect(new RectF(140, 1080 - 120, 120, 120), drawn.Rect);
    }

    [Fact]
    public void A_layout_with_nothing_shown_rests_until_its_children_change_and_wakes_before_the_layouts_inside_it()
    {
        // A column stretching a row of stars across its width; the row starts hidden, so the column has nothing to place.
        var column = world.Panel("Unit", world.Canvas, 0, 0, 400, 300);
        var outer = column.AddComponent<VerticalLayout>();
        outer.fillWidth = true;
        var row = world.Cell("Stars", column, 100, 50);
        var stars = row.Owner.AddComponent<HorizontalLayout>();
        stars.childAlignment = TextAlignment.UpperRight;
        var first = world.Cell("Star 1", row.Owner, 40, 40);
        var second = world.Cell("Star 2", row.Owner, 40, 40);
        second.Owner.SetActive(false);
        row.Owner.SetActive(false);
        // Several frames pass with nothing to place, which lets both layouts come to rest before
        // they are woken.
        world.Step(3);

        // Shown again in one frame: the column stretches the row first, then the row places its star at the right end
        // (a layout that leaves in the same frame leaves a hole behind the row, which the column steps over).
        row.Owner.SetActive(true);
        var banner = world.Panel("Banner", world.Panel("Side", world.Canvas, 0, 400, 400, 100), 0, 0, 400, 100);
        banner.AddComponent<HorizontalLayout>();
        world.Cell("Flag", banner, 40, 40);
        banner.SetActive(false);
        world.Step();
        // The column stretches the row from 100 to 400 wide, so a right-aligned star of 40 lands
        // at 360. Had the row run first, at its old width, the star would be at 60.
        Assert.Equal(new RectF(0, 250, 400, 50), row.CanvasRect);
        Assert.Equal(new RectF(360, 260, 40, 40), first.CanvasRect);

        // The row rests while both stars are hidden, and places the second when it shows.
        first.Owner.SetActive(false);
        world.Step(3);
        // With the first star hidden, the second takes the same place at the right end, and no gap
        // is kept for the hidden one.
        second.Owner.SetActive(true);
        world.Step();
        Assert.Equal(new RectF(360, 260, 40, 40), second.CanvasRect);
    }
}
