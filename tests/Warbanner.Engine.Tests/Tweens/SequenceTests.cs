/*
 * Checks how a Sequence lays tweens, pauses and callbacks on one timeline and plays them. Each
 * test takes tweens from the Tweens of a new TweenWorld, hands them to a sequence, then moves time
 * on with Seconds or Frames and looks at object positions or a log filled by callbacks. A sequence
 * has to be built completely before the first frame plays it, and from then on it alone drives the
 * tweens it holds.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void Appends_play_one_after_another_joins_play_together_and_callbacks_fire_in_timeline_order()
    {
        var world = new TweenWorld();
        var button = world.Create("Unlock Button");
        var log = new List<string>();
        var tint = Vector4.Zero;
        var anchored = new Vector2(40f, 0f);
        var t = world.Tweens;
        // The first scale and the shake fill 0 to 0.3 s, the second scale and its joined tween 0.3
        // to 0.4 s, and the tint 0.4 to 0.9 s. The callback inserted at 0.35 is added after the
        // later steps, yet fires between "grown" and "back", because its place on the timeline
        // decides.
        t.Sequence().SetId("buyTween")
            .InsertCallback(0f, () => log.Add($"start scale={button.Transform.LocalScale.X:0.00}"))
            .Append(t.Scale(button, 1.1f, 0.3f).OnComplete(() => log.Add("grown")))
            .Join(t.Shake(button, () => anchored, v => anchored = v, 0.3f, new Vector2(30f), 10, 90f))
            .Append(t.Scale(button, 1f, 0.1f))
            .Join(t.To(button, () => anchored, v => anchored = v, new Vector2(40f, 0f), 0.1f))
            .AppendCallback(() => log.Add($"back scale={button.Transform.LocalScale.X:0.00} x={anchored.X:0.0}"))
            .Append(t.To(button, () => tint, c => tint = c, Vector4.One, 0.5f))
            .InsertCallback(0.35f, () => log.Add("mid"))
            .OnComplete(() => log.Add($"done tint={tint.X:0.00}"));

        world.Frames(1);
        // The logged scale is still 1.00, so a callback at 0 fires before the first tween changes
        // anything.
        Assert.Equal(new[] { "start scale=1.00" }, log);
        world.Seconds(0.2f);
        Assert.True(anchored != new Vector2(40f, 0f), "the shake runs together with the first scale");
        Assert.Single(log);

        world.Seconds(1f);

        Assert.Equal(new[] { "start scale=1.00", "grown", "mid", "back scale=1.00 x=40.0", "done tint=1.00" }, log);
        Assert.False(world.Tweens.IsActive("buyTween"));
    }

    [Fact]
    public void A_step_reads_its_start_when_the_timeline_reaches_it()
    {
        var world = new TweenWorld();
        var stone = world.Create("Stone");
        var t = world.Tweens;
        t.Sequence()
            .Append(t.MoveX(stone, 10f, 0.5f))
            .AppendInterval(0.5f)
            .Append(t.MoveX(stone, 0f, 0.5f).SetEase(Ease.Linear));

        world.Seconds(0.75f);
        // The last step begins at 1 s, after this jump, so it runs from 20 to 0. At 1.25 s it is
        // halfway, at 10. A start taken when the sequence was built would give 0, and one taken
        // from the first step's end would give 5.
        stone.Transform.Position = new Vector3(20f, 0f, 0f);
        world.Seconds(0.5f);

        Assert.Equal(10f, stone.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void A_looping_sequence_restarts_from_its_first_steps_start_and_fires_its_callbacks_every_run()
    {
        var world = new TweenWorld();
        var flag = world.Create("Flag");
        var starts = 0;
        var t = world.Tweens;
        var completed = false;
        t.Sequence()
            .AppendCallback(() => starts++)
            .Append(t.MoveY(flag, 2f, 0.5f))
            .Append(t.MoveY(flag, 3f, 0.5f))
            .SetLoops(3)
            .OnComplete(() => completed = true);

        // One run lasts 1 s, so this is 0.1 s into the second. The flag has gone back to 0 and
        // risen to about 0.72, instead of going on from 3.
        world.Seconds(1.1f);
        Assert.Equal(2, starts);
        Assert.True(flag.Transform.Position.Y < 1f, $"second run starts over from 0, y={flag.Transform.Position.Y}");

        world.Seconds(2f);
        Assert.Equal(3, starts);
        Assert.True(completed);
        Assert.Equal(3f, flag.Transform.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10)]
    [InlineData(LoopType.Yoyo, 10)]
    public void An_endless_sequence_passes_its_callback_once_per_run(LoopType loopType, int runs)
    {
        var world = new TweenWorld();
        var region = world.Create("Region");
        var passes = 0;
        var t = world.Tweens;
        t.Sequence()
            .Append(t.MoveX(region, 1f, 0.2f))
            .AppendCallback(() => passes++)
            .Append(t.MoveX(region, 2f, 0.2f))
            .SetLoops(-1, loopType);

        // Each run lasts 0.4 s with the callback in its middle, the same point in either
        // direction. For ten runs time stops at 3.9 s, after the tenth callback at 3.8 s and
        // before an eleventh run begins.
        world.Seconds((0.4f * runs) - 0.1f);

        Assert.Equal(runs, passes);
        Assert.InRange(region.Transform.Position.X, 0f, 2f);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_firing_passed_callbacks_on_the_way()
    {
        var world = new TweenWorld();
        var gate = world.Create("Gate");
        var log = new List<string>();
        var t = world.Tweens;
        t.Sequence()
            .Append(t.MoveX(gate, 4f, 0.5f))
            .AppendCallback(() => log.Add("open"))
            .Append(t.MoveZ(gate, 4f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        // The way back starts at 1 s and undoes the Z move first. At 1.25 s Z is on its way down,
        // while X stays at 4 until the callback point is passed again at 1.5 s.
        world.Seconds(1.25f);
        Assert.Equal(4f, gate.Transform.Position.X, 1e-4f);
        Assert.True(gate.Transform.Position.Z < 4f);

        world.Seconds(1f);

        Assert.Equal(Vector3.Zero, gate.Transform.Position);
        Assert.Equal(new[] { "open", "open" }, log);
    }

    [Fact]
    public void A_sequence_waits_for_its_delay_and_runs_on_real_time_when_asked()
    {
        var world = new TweenWorld();
        var panel = world.Create("Pause Panel");
        var t = world.Tweens;
        t.Sequence().Append(t.MoveY(panel, 900f, 0.5f)).SetDelay(0.25f).SetUpdate(unscaled: true);
        // This stops scaled time, so both the delay and the move can only advance on the unscaled
        // clock.
        world.Scene.Time.Scale = 0f;

        world.Seconds(0.25f);
        Assert.Equal(0f, panel.Transform.Position.Y, 30f);
        world.Seconds(0.5f);

        Assert.Equal(900f, panel.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_hold()
    {
        var world = new TweenWorld();
        var a = world.Create("A");
        var t = world.Tweens;
        var first = t.Sequence();
        var moved = t.MoveX(a, 1f, 1f);
        first.Append(moved);

        // In turn, these are refused: a tween already held by another sequence, a tween that loops
        // without end, and a sequence added to itself. After one frame has played, even a plain
        // interval is refused.
        Assert.Throws<InvalidOperationException>(() => t.Sequence().Append(moved));
        Assert.Throws<InvalidOperationException>(() => t.Sequence().Append(t.MoveY(a, 1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => first.Append(first));
        world.Frames(1);
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1f));
    }

    [Fact]
    public void A_held_tween_is_driven_by_its_sequence_only()
    {
        var world = new TweenWorld();
        var a = world.Create("A");
        var t = world.Tweens;
        t.Sequence().AppendInterval(1f).Append(t.MoveX(a, 5f, 0.5f).SetId("inner"));

        world.Seconds(0.5f);

        // At 0.5 s the timeline is still within its opening 1 s interval, so the move has not
        // begun. A held tween is not found by its own id, and only the sequence counts as active.
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.False(t.IsActive("inner"));
        Assert.Equal(1, t.ActiveCount);
    }
}
