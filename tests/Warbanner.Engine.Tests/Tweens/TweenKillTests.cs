/*
 * These tests end tweens early and check what remains: by id, by target, all at once, through a
 * destroyed object, a scene change or a failing callback. Each starts several tweens, steps part
 * of the way, ends some and then steps past the durations. That last stretch matters, because a
 * tween that was only paused or a late callback would show up there. Counters and call lists
 * record which callbacks ran.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class TweenKillTests
{
    [Fact]
    public void Kill_by_id_stops_only_those_tweens_where_they_are_and_leaves_the_rest_running()
    {
        var world = new TweenWorld();
        var castle = world.Create("Castle");
        var other = world.Create("Other Castle");
        var calls = new List<string>();
        // Two tweens share the id "shaker", so a single Kill must find both and return 2.
        world.Tweens.ShakePosition(castle, 0.4f, new Vector3(0.5f, 0f, 0.5f), 3).SetLoops(-1).SetId("shaker");
        world.Tweens.MoveX(castle, 10f, 1f).SetEase(Ease.Linear).SetId("shaker").OnComplete(() => calls.Add("shaker"));
        world.Tweens.MoveX(other, 10f, 1f).SetEase(Ease.Linear).SetId("sinking").OnComplete(() => calls.Add("sinking"));
        world.Seconds(0.5f);

        Assert.Equal(2, world.Tweens.Kill("shaker"));
        var stoppedAt = castle.Transform.Position;
        world.Seconds(1f);

        // Compared exactly, since even one more step of the shake or the move would shift the
        // castle.
        Assert.Equal(stoppedAt, castle.Transform.Position);
        Assert.False(world.Tweens.IsActive("shaker"));
        Assert.Equal(10f, other.Transform.Position.X, 1e-4f);
        Assert.Equal(new[] { "sinking" }, calls);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_callback_once()
    {
        var world = new TweenWorld();
        var panel = world.Create("Fade Panel");
        var alpha = 0f;
        var completions = 0;
        world.Tweens.To(panel, () => alpha, a => alpha = a, 1f, 2f).SetId(panel).OnComplete(() =>
        {
            completions++;
            // The callback kills its own tween with completion again. That nested call must not
            // run the callback a second time.
            world.Tweens.Kill(panel, complete: true);
        });
        // After 3 frames of a 2 s fade alpha is still near 0, so reaching 1 is due to the kill.
        world.Frames(3);

        world.Tweens.Kill(panel, complete: true);
        world.Seconds(2f);

        Assert.Equal(1f, alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_all_stops_every_tween_and_sequence_and_tweens_made_afterwards_run()
    {
        var world = new TweenWorld();
        var a = world.Create("A");
        var fired = false;
        world.Tweens.MoveX(a, 5f, 1f);
        world.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => fired = true);
        world.Frames(2);

        // The sequence counts as one beside the move, whatever it holds.
        Assert.Equal(2, world.Tweens.KillAll());
        world.Tweens.MoveY(a, 3f, 0.5f);
        world.Seconds(1f);

        Assert.False(fired);
        // Only 2 of 60 frames had run, so X must still be close to its start.
        Assert.True(a.Transform.Position.X < 1f);
        Assert.Equal(3f, a.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Kill_all_from_a_callback_stops_the_rest_of_the_frame_and_a_tween_made_there_starts_next_frame()
    {
        var world = new TweenWorld();
        var menu = world.Create("Main Menu");
        var shop = world.Create("Unit Shop");
        var fade = 0f;
        var loaded = false;
        var t = world.Tweens;
        // 0.1 s is 6 frames, so this callback runs inside the last frame stepped by Seconds(0.1f)
        // below.
        t.MoveX(menu, 1f, 0.1f).OnComplete(() =>
        {
            t.KillAll();
            fade = 0.5f;
            t.To(menu, () => fade, a => fade = a, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => loaded = true);
        });
        t.MoveX(shop, 100f, 0.2f).SetEase(Ease.Linear);

        world.Seconds(0.1f);
        var shopX = shop.Transform.Position.X;
        // Still the exact start value, which shows that the tween made in the callback was not
        // advanced in that same frame.
        Assert.Equal(0.5f, fade);
        world.Frames(1);

        // One frame of a 1 s fade from 0.5 to 1 adds 0.5 / 60, giving about 0.508.
        Assert.Equal(0.5f + TweenWorld.Frame * 0.5f, fade, 1e-4f);
        world.Seconds(1f);

        Assert.True(loaded);
        Assert.Equal(shopX, shop.Transform.Position.X);
    }

    [Fact]
    public void A_target_destroyed_mid_tween_ends_the_tween_silently()
    {
        var world = new TweenWorld();
        var unit = world.Create("Unit");
        var label = world.Create("Label");
        var text = string.Empty;
        var callbacks = 0;
        world.Tweens.MoveY(unit, -5f, 4f).OnComplete(() => callbacks++);
        world.Tweens.Text(label, t => text = t, "Cannot deploy here", 1f).OnComplete(() => callbacks++);
        // The sequence is tied to the unit only through the appended scale. Losing that object
        // must end the whole sequence, so neither its later callback nor its completion runs.
        var sequence = world.Tweens.Sequence()
            .Append(world.Tweens.Scale(unit, 2f, 0.5f))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => callbacks++);
        world.Frames(10);
        var typed = text;

        world.Scene.Destroy(unit);
        world.Scene.Destroy(label);
        // Goes past the longest duration, the 4 s move, so a surviving tween would have completed
        // and been counted.
        world.Seconds(5f);

        Assert.Equal(0, callbacks);
        Assert.Equal(typed, text);
        Assert.Equal(0, world.Tweens.ActiveCount);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Kill_by_target_leaves_other_targets_alone()
    {
        var world = new TweenWorld();
        var a = world.Create("A");
        var b = world.Create("B");
        world.Tweens.MoveX(a, 5f, 1f);
        world.Tweens.Scale(a, 2f, 1f);
        world.Tweens.MoveX(b, 5f, 1f);

        Assert.Equal(2, world.Tweens.KillTarget(a));
        world.Seconds(1.1f);

        // Exactly 0, because the tweens of a were killed before any frame ran.
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(5f, b.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_scene_change_ends_target_less_tweens_and_keeps_those_of_kept_objects()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Next", () => Array.Empty<SceneObject>());
        var world = new TweenWorld();
        world.Scene.Catalog = catalog;
        var kept = world.Create("Army Holder");
        // Only this object survives the scene change, so its move should go on to 6 while that of
        // the dropped panel ends without completing.
        world.Scene.KeepOnSceneChange(kept);
        var dropped = world.Create("Panel");
        var calls = 0;
        world.Tweens.MoveX(kept, 6f, 1f).SetEase(Ease.Linear);
        world.Tweens.MoveX(dropped, 6f, 1f).OnComplete(() => calls++);
        // This sequence has no object to keep it, so the scene change must end it before its
        // callback at 0.5 s.
        world.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++);
        world.Frames(2);

        world.Scene.LoadSceneNow("Next");
        world.Seconds(1f);

        Assert.Equal(0, calls);
        Assert.Equal(6f, kept.Transform.Position.X, 1e-4f);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var world = new TweenWorld();
        // TweenWorld turns rethrowing on, which would let the exception out of the step and fail
        // the test. With it off the exception goes to the scene's log.
        world.Scene.RethrowBehaviourExceptions = false;
        var a = world.Create("A");
        world.Tweens.MoveX(a, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        world.Tweens.MoveY(a, 2f, 0.5f);

        world.Seconds(0.6f);

        // The second tween outlasts the failing one by 0.4 s, so its end value shows that updating
        // went on after the exception.
        Assert.Equal(2f, a.Transform.Position.Y, 1e-4f);
        Assert.True(world.Scene.Log.Contains("boom"));
    }
}
