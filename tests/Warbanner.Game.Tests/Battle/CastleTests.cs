/*
 * Drives a Castle frame by frame through its fall: lives reach zero, the tag is cleared, smoke
 * appears, and the castle shakes and sinks until it is destroyed. World builds a scene with one
 * castle and runs a first frame, the tests then set lives by hand, and the next step is the one
 * that notices the fall. Steps turns seconds into whole frames and Count looks for live objects by
 * name. The shaking runs under a single id shared by the castles of a scene, and one test holds
 * that behaviour in place.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Tests.Battle;

public sealed class CastleTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-250f, true)]
    public void A_castle_falls_at_zero_lives_or_below_and_is_untagged_at_once(float lives, bool falls)
    {
        var (scene, castle) = World();
        castle.lives = lives;

        scene.Step(Frame);

        Assert.Equal(falls, castle.IsDead);
        Assert.Equal(falls ? "Untagged" : "Enemy Castle", castle.Owner.Tag);
        Assert.Equal(falls ? 1 : 0, Count(scene, "Castle Smoke"));
    }

    [Fact]
    public void Hits_while_it_sinks_neither_restart_nor_repeat_the_fall()
    {
        var (scene, castle) = World();
        castle.lives = 0f;
        scene.Step(Frame);
        var smoke = scene.Find("Castle Smoke")!;

        // Two seconds of hits take lives from 0 to -3600, each frame giving the fall another
        // chance to start again.
        for (var i = 0; i < 120; i++)
        {
            castle.lives -= 30f;
            scene.Step(Frame);
        }

        // Raising lives again does not revive a castle; death is remembered apart from the number
        // of lives.
        castle.lives = 500f;
        scene.Step(Frame);

        Assert.Equal(1, Count(scene, "Castle Smoke"));
        Assert.True(castle.IsDead);
        Assert.Equal("Untagged", castle.Owner.Tag);
        // The smoke starts one unit above the castle's base and stays there while the castle sinks
        // away from it.
        Assert.Equal(new Vector3(52f, 1f, 0f), smoke.Transform.Position);
        Assert.True(castle.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_fallen_castle_sinks_fifteen_units_and_is_gone_nine_seconds_after_its_fall()
    {
        var (scene, castle) = World();
        castle.lives = 0f;
        scene.Step(Frame);
        var smoke = scene.Find("Castle Smoke")!;

        // Timed from the frame of the fall: at 8.05 seconds the sinking is complete and the smoke
        // gone, at 8.95 the castle still exists, and at 9.05 it does not.
        Steps(scene, 8.05f);
        Assert.Equal(-15f, castle.Transform.Position.Y, 2);
        Assert.False(smoke.IsAlive);
        Assert.True(castle.Owner.IsAlive);

        Steps(scene, 0.9f);
        Assert.True(castle.Owner.IsAlive);
        Steps(scene, 0.1f);
        Assert.False(castle.Owner.IsAlive);
    }

    [Fact]
    public void The_end_of_one_castle_sinking_stops_every_castle_shaking_while_the_others_keep_sinking()
    {
        var (scene, first) = World();
        var secondObject = scene.Create("Second Castle");
        secondObject.Tag = "Enemy Castle";
        secondObject.Transform.Position = new Vector3(52f, 0f, 20f);
        var second = secondObject.AddComponent(new Castle { lives = 100f, size = 6f, deathEffect = first.deathEffect });
        first.lives = 0f;
        scene.Step(Frame);
        // The falls are staggered by three seconds so that the first castle finishes while the
        // second is still on its way down.
        Steps(scene, 3f);
        second.lives = 0f;
        scene.Step(Frame);
        Assert.True(scene.Tweens().IsActive(Castle.ShakerId));

        // About 8.1 seconds after the first fall but only 5.1 after the second, so the first
        // castle's end has stopped the shared shaker.
        Steps(scene, 5.1f);

        Assert.False(scene.Tweens().IsActive(Castle.ShakerId));
        var height = second.Transform.Position.Y;
        var across = new Vector2(second.Transform.Position.X, second.Transform.Position.Z);
        Steps(scene, 1f);
        Assert.True(second.Transform.Position.Y < height - 0.1f);
        // Exact equality is intended: with the shaking stopped, nothing may move the castle
        // sideways, while its height keeps falling.
        Assert.Equal(across, new Vector2(second.Transform.Position.X, second.Transform.Position.Z));
        Assert.True(second.Owner.IsAlive);
    }

    [Fact]
    public void The_shaking_moves_the_castle_across_the_ground_only()
    {
        var (scene, castle) = World();
        castle.lives = 0f;
        scene.Step(Frame);
        var strayed = 0f;
        for (var i = 0; i < 30; i++)
        {
            scene.Step(Frame);
            var p = castle.Transform.Position;
            // Height is left out because the sinking changes it. The lower bound of 0.01 below
            // proves that shaking happens, the upper one that it stays slight.
            strayed = MathF.Max(strayed, MathF.Max(MathF.Abs(p.X - 52f), MathF.Abs(p.Z)));
        }

        Assert.InRange(strayed, 0.01f, 0.5f);
    }

    private static (Scene Scene, Castle Castle) World()
    {
        // Rethrowing makes an exception inside a component fail the test instead of passing
        // unnoticed.
        var scene = new Scene(3) { RethrowBehaviourExceptions = true };
        var smoke = new SceneObject("Castle Smoke");
        var obj = scene.Create("Enemy Castle");
        obj.Tag = "Enemy Castle";
        obj.Transform.Position = new Vector3(52f, 0f, 0f);
        var castle = obj.AddComponent(new Castle { lives = 100f, size = 6f, deathEffect = new Template("fortifications/smoke", smoke) });
        scene.Step(Frame);
        return (scene, castle);
    }

    private static void Steps(Scene scene, float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.1 seconds becomes 6 frames, where
        // truncation could give 5.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            scene.Step(Frame);
        }
    }

    private static int Count(Scene scene, string name)
    {
        var count = 0;
        foreach (var obj in scene.AllObjects)
        {
            // Destroyed objects may still be listed, so only live ones count.
            if (obj is { IsAlive: true } && obj.Name == name)
            {
                count++;
            }
        }

        return count;
    }
}
