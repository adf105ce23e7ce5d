/*
 * Checks the bookkeeping behind drawing distant figures as small cached pictures. ImpostorCells
 * hands out atlas cells by key, limited by its capacity and by a budget of new pictures that the
 * caller passes by reference; no test here draws anything. ImpostorFrames turns a time within a
 * stance and a heading into the few steps that keep the number of different keys small. The keys
 * share one swordsman mesh and differ in heading, clip and frame.
 */
using Warbanner.Desktop.Rendering;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;

namespace Warbanner.Game.Tests.Desktop;

public class ImpostorCellsTests
{
    private static readonly ModelMesh Swordsman = Far("models/swordsman");

    /// <summary>
    /// Builds the far-detail mesh from the shipped content, so the tests need the models folder
    /// beside the test program.
    /// </summary>
    private static ModelMesh Far(string name)
    {
        var library = ModelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "models"), new List<ContentError>());
        return ModelMeshBuilder.Build(library.Find(name)!, ModelTeam.Player, ModelDetail.Far);
    }

    private static ImpostorKey Key(int heading, string clip = StockPoses.Walk, int frame = 0) => new(Swordsman, clip, frame, heading, 5);

    [Fact]
    public void A_picture_is_drawn_once_and_keeps_its_cell_while_it_is_seen()
    {
        var cells = new ImpostorCells(8);
        var budget = 8;

        // True means the figure has a cell; draw then tells the caller that the cell is still
        // empty and must be painted now.
        Assert.True(cells.TryGet(Key(3), 1, ref budget, out var first, out var draw));
        Assert.True(draw);
        Assert.True(cells.TryGet(Key(3), 1, ref budget, out var again, out draw));
        Assert.False(draw);
        Assert.Equal(first, again);

        // Another heading, frame or stance is another picture.
        Assert.True(cells.TryGet(Key(4), 1, ref budget, out var other, out draw));
        Assert.True(draw);
        Assert.NotEqual(first, other);
        Assert.True(cells.TryGet(Key(3, StockPoses.Strike), 1, ref budget, out _, out draw));
        Assert.True(draw);
        Assert.True(cells.TryGet(Key(3, frame: 1), 1, ref budget, out _, out draw));
        Assert.True(draw);
        // Four different pictures were drawn out of a budget of 8; the repeated request cost
        // nothing.
        Assert.Equal(4, budget);
        Assert.Equal(4, cells.Count);
    }

    [Fact]
    public void Only_so_many_new_pictures_are_drawn_in_a_frame_and_the_rest_wait_as_meshes()
    {
        var cells = new ImpostorCells(16);
        var budget = 2;
        Assert.True(cells.TryGet(Key(0), 1, ref budget, out _, out _));
        Assert.True(cells.TryGet(Key(1), 1, ref budget, out _, out _));

        // The budget is used up although 14 cells are free, so the refusal comes from the budget
        // alone: cell -1 and nothing to draw.
        Assert.False(cells.TryGet(Key(2), 1, ref budget, out var cell, out var draw));
        Assert.Equal(-1, cell);
        Assert.False(draw);
        // A picture already drawn needs no new one.
        Assert.True(cells.TryGet(Key(0), 1, ref budget, out _, out _));

        // The caller refills the budget for the new frame; the cells do not do it themselves.
        budget = 2;
        Assert.True(cells.TryGet(Key(2), 2, ref budget, out _, out draw));
        Assert.True(draw);
    }

    [Fact]
    public void A_full_atlas_gives_the_cells_of_pictures_unseen_for_a_while_and_never_one_seen_this_frame()
    {
        var cells = new ImpostorCells(2);
        // The budget is ample, so each refusal below is due to the two cells being taken.
        var budget = 99;
        Assert.True(cells.TryGet(Key(0), 1, ref budget, out var old, out _));
        Assert.True(cells.TryGet(Key(1), 1, ref budget, out _, out _));

        // Both seen lately: nothing to give, the figure stays a mesh.
        var soon = 1 + ImpostorCells.KeepUnseenFrames;
        // This request also marks picture 1 as seen now, which protects it later. Picture 0 has
        // gone unseen for exactly KeepUnseenFrames, which is not yet long enough.
        Assert.True(cells.TryGet(Key(1), soon, ref budget, out var kept, out _));
        Assert.False(cells.TryGet(Key(2), soon, ref budget, out _, out _));

        // Later, the picture unseen since frame 1 gives up its cell; the one seen since stays.
        var later = 2 + ImpostorCells.KeepUnseenFrames;
        // Picture 0 has now been unseen for KeepUnseenFrames + 1 frames, so its cell passes to
        // picture 2, which must be painted over it.
        Assert.True(cells.TryGet(Key(2), later, ref budget, out var reused, out var draw));
        Assert.True(draw);
        Assert.Equal(old, reused);
        Assert.True(cells.TryGet(Key(1), later, ref budget, out var still, out draw));
        Assert.False(draw);
        Assert.Equal(kept, still);
        // Both cells were seen in this very frame, so picture 0 cannot come back yet.
        Assert.False(cells.TryGet(Key(0), later, ref budget, out _, out _));
    }

    [Fact]
    public void Clearing_lets_every_picture_go_to_be_drawn_again()
    {
        var cells = new ImpostorCells(4);
        var budget = 99;
        Assert.True(cells.TryGet(Key(0), 1, ref budget, out _, out _));
        cells.Clear();

        Assert.Equal(0, cells.Count);
        // Same key and same frame as before, yet it must be drawn again: nothing is remembered
        // across Clear.
        Assert.True(cells.TryGet(Key(0), 1, ref budget, out _, out var draw));
        Assert.True(draw);
    }

    [Theory]
    // stance, seconds into it, frame, seconds the picture is posed at
    [InlineData(StockPoses.Walk, 0f, 0, 0.0390625f)]
    [InlineData(StockPoses.Walk, 0.3f, 3, 0.2734375f)]
    [InlineData(StockPoses.Walk, 0.625f, 0, 0.0390625f)]
    [InlineData(StockPoses.Walk, 1.3f, 0, 0.0390625f)]
    [InlineData(StockPoses.Strike, 0.79f, 7, 0.75f)]
    [InlineData(StockPoses.Fall, 0f, 0, 0.05f)]
    [InlineData(StockPoses.Fall, 0.35f, 3, 0.35f)]
    [InlineData(StockPoses.Fall, 0.6f, 6, 0.6f)]
    [InlineData(StockPoses.Fall, 12f, 6, 0.6f)]
    [InlineData(StockPoses.Idle, 3.7f, 0, 0f)]
    [InlineData("jig", 3.7f, 0, 0f)]
    public void A_stance_is_cut_into_a_few_frames_each_posed_at_its_middle(string clip, float time, int frame, float poseTime)
    {
        // Walking repeats every 0.625 s in eight frames of 0.078125 s: 0.3 s falls in frame 3,
        // posed at 3.5 × 0.078125 = 0.2734375. A fall does not repeat; from 0.6 s on it holds
        // frame 6, posed at the end rather than at a middle. Idle and unknown stances have a
        // single frame at time 0.
        Assert.Equal(frame, ImpostorFrames.FrameOf(clip, time, out var posed));
        Assert.Equal(poseTime, posed, 4);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(11f, 0)]
    [InlineData(12f, 1)]
    [InlineData(-12f, 15)]
    [InlineData(180f, 8)]
    [InlineData(355f, 0)]
    [InlineData(-345f, 1)]
    [InlineData(700f, 15)]
    public void A_heading_rounds_to_the_nearest_of_sixteen(float degrees, int step)
    {
        // A step is 22.5 degrees, so the border lies at 11.25: 11 gives 0 and 12 gives 1. Results
        // wrap into 0..15: 355 rounds up to 16, which is 0 again, and -12 rounds to -1, which is
        // 15.
        Assert.Equal(step, ImpostorFrames.Step(degrees, ImpostorAtlas.Headings));
    }
}
