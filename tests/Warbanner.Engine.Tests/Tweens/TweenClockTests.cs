/*
 * These tests fix how a tween turns elapsed time into progress: which clock it follows, when it
 * reads its start value, and what delays, loops and a zero duration do. Each builds a world,
 * starts one tween and steps a known number of frames. Most use linear easing, so the expected
 * value is simply the elapsed share of the distance.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class TweenClockTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 10f)]
    [InlineData(false, 1f, 10f)]
    [InlineData(false, 0.5f, 5f)]
    [InlineData(true, 0.5f, 10f)]
    public void Game_speed_drives_scaled_tweens_and_real_time_drives_unscaled_ones(bool unscaled, float speed, float expectedX)
    {
        var world = new TweenWorld();
        var panel = world.Create("Pause Panel");
        world.Tweens.MoveX(panel, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        // The speed is set after the tween is made, so it must be read while running. At 0.5 a
        // scaled tween covers 10 × 0.5 = 5 in one real second, and an unscaled one the full 10.
        world.Scene.Time.Scale = speed;

        world.Seconds(1f);

        Assert.Equal(expectedX, panel.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void A_tween_reads_its_start_at_its_first_update_so_a_write_in_the_same_frame_counts()
    {
        var world = new TweenWorld();
        var region = world.Create("Region");
        var colour = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        world.Tweens.To(region, () => colour, c => colour = c, Vector4.One, 0.4f).SetEase(Ease.Linear);

        // The tint of the same frame lands before the tween has ever run.
        colour = new Vector4(0f, 0.5f, 0f, 1f);
        world.Seconds(0.2f);

        // Halfway from the new red of 0 to 1 is 0.5. A start read at creation would be 0.2 and
        // give 0.6.
        Assert.Equal(0.5f, colour.X, 0.01f);
        Assert.Equal(0.75f, colour.Y, 0.01f);
    }

    [Fact]
    public void A_delay_holds_the_tween_back_and_its_start_is_read_when_the_delay_is_over()
    {
        var world = new TweenWorld();
        var body = world.Create("Body");
        var completed = false;
        world.Tweens.MoveY(body, -5f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        world.Frames(15);
        // 15 frames are 0.25 s, half of the delay, so this write must become the start of the
        // move.
        body.Transform.Position = new Vector3(0f, 5f, 0f);

        world.Frames(15);
        // The delay ends about now. One frame of the move covers 10 / 60, or about 0.17, so the
        // tolerance allows for a single step.
        Assert.Equal(5f, body.Transform.Position.Y, 0.2f);
        world.Seconds(0.5f);
        // Half of the way from 5 to -5 is 0. A start of 0, read at creation, would give -2.5
        // instead.
        Assert.Equal(0f, body.Transform.Position.Y, 0.2f);
        Assert.False(completed);
        world.Seconds(0.55f);

        Assert.True(completed);
        Assert.Equal(-5f, body.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.1f)]
    [InlineData(LoopType.Restart, 2, 1.1f)]
    [InlineData(LoopType.Restart, 1, 1.1f)]
    public void Finite_loops_end_where_their_last_run_ends(LoopType loopType, int loops, float expectedScale)
    {
        var world = new TweenWorld();
        var button = world.Create("Attack");
        // A zero start keeps the two possible ends, 0 and 1.1, clearly apart.
        button.Transform.LocalScale = Vector3.Zero;
        var completions = 0;
        world.Tweens.Scale(button, 1.1f, 0.5f).SetLoops(loops, loopType).OnComplete(() => completions++);

        // Covers all runs plus a margin: three loops take 1.5 s and are stepped for 1.6 s. An even
        // number of yoyo runs ends at the start, an odd number at the target.
        world.Seconds((0.5f * loops) + 0.1f);

        Assert.Equal(expectedScale, button.Transform.LocalScale.X, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_endless_yoyo_pulses_between_its_start_and_end_and_never_completes()
    {
        var world = new TweenWorld();
        var button = world.Create("Attack");
        var completed = false;
        world.Tweens.Scale(button, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear)
            .SetId("attackButton").OnComplete(() => completed = true);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            world.Frames(1);
            var scale = button.Transform.LocalScale.X;
            lowest = MathF.Min(lowest, scale);
            highest = MathF.Max(highest, scale);
        }

        // 20 s is 40 half-runs: the pulse is back at its start, and it stayed within its two ends throughout.
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);
        Assert.True(lowest >= 1f - 1e-4f && highest <= 1.1f + 1e-4f, $"scale left [1, 1.1]: {lowest}..{highest}");
        // Shows that the pulse really nears its top, since a scale stuck at 1 would satisfy the
        // range check.
        Assert.True(highest > 1.09f);
        Assert.True(world.Tweens.IsActive("attackButton"));
        Assert.False(completed);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_value_read_once()
    {
        var world = new TweenWorld();
        var arrow = world.Create("Arrow");
        world.Tweens.MoveZ(arrow, 4f, 1f).SetEase(Ease.Linear).SetLoops(3);

        world.Seconds(1.25f);

        // At 1.25 s the second run is a quarter done, so Z is 4 × 0.25 = 1. The tolerance is about
        // one frame of travel, 4 / 60.
        Assert.Equal(1f, arrow.Transform.Position.Z, 0.07f);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_at_the_next_update()
    {
        var world = new TweenWorld();
        var flag = world.Create("Flag");
        var completed = false;
        // Endless loops of zero length could never use up any time, so such a tween has to
        // complete at once despite the -1.
        world.Tweens.Move(flag, new Vector3(1f, 2f, 3f), 0f).SetLoops(-1).OnComplete(() => completed = true);

        world.Frames(1);

        Assert.Equal(new Vector3(1f, 2f, 3f), flag.Transform.Position);
        Assert.True(completed);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
