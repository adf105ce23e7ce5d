/*
 * These tests drive position, rotation and scale shakes through a TweenWorld and compare the
 * object's transform with its rest pose. RecordShake builds a fresh seeded world, steps it frame
 * by frame and returns the castle's position after each frame, so the first two tests judge the
 * whole path. The other two set up their own worlds, to combine an endless shake with a move and
 * to check rotation and scale.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class ShakeTests
{
    private static List<Vector3> RecordShake(int seed, Vector3 strength, bool fadeOut = true)
    {
        var world = new TweenWorld(seed);
        var castle = world.Create("Castle");
        castle.Transform.Position = new Vector3(10f, 0f, 20f);
        world.Tweens.ShakePosition(castle, 0.4f, strength, 10, 90f, fadeOut);
        var path = new List<Vector3>();
        // 30 frames are 0.5 s, while the shake lasts 0.4 s or 24 frames, so the last samples show
        // where the castle rests afterwards.
        for (var i = 0; i < 30; i++)
        {
            world.Frames(1);
            path.Add(castle.Transform.Position);
        }

        return path;
    }

    [Fact]
    public void A_shake_replays_with_the_same_seed_and_differs_with_another()
    {
        var strength = new Vector3(0.5f, 0f, 0.5f);

        // Each call builds its own world, so the two equal paths have only the seed in common.
        Assert.Equal(RecordShake(3, strength), RecordShake(3, strength));
        Assert.NotEqual(RecordShake(3, strength), RecordShake(4, strength));
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, true)]
    [InlineData(30f, 30f, 0f, true)]
    [InlineData(0f, 2f, 0f, false)]
    [InlineData(1f, 1f, 1f, false)]
    public void A_shake_stays_within_its_strength_leaves_still_axes_alone_and_ends_at_rest(float x, float y, float z, bool fadeOut)
    {
        var strength = new Vector3(x, y, z);
        var rest = new Vector3(10f, 0f, 20f);
        var path = RecordShake(11, strength, fadeOut);

        // Holds the largest offset per axis over the whole path, so its three parts may come from
        // different frames.
        var largest = Vector3.Zero;
        foreach (var p in path)
        {
            largest = Vector3.Max(largest, Vector3.Abs(p - rest));
        }

        Assert.True(largest.X <= x + 1e-4f && largest.Y <= y + 1e-4f && largest.Z <= z + 1e-4f, $"{largest} beyond {strength}");
        // Without a lower bound, a shake that never moved would pass the limit above. For strength
        // (0.5, 0, 0.5) the length is about 0.71, so the peak must exceed about 0.21.
        Assert.True(largest.Length() > 0.3f * strength.Length(), $"barely moved: {largest}");
        Assert.Equal(rest.X, path[^1].X, 1e-4f);
        Assert.Equal(rest.Y, path[^1].Y, 1e-4f);
        Assert.Equal(rest.Z, path[^1].Z, 1e-4f);
    }

    [Fact]
    public void A_castle_shaking_without_end_while_it_sinks_arrives_at_its_sunken_height()
    {
        var world = new TweenWorld();
        var castle = world.Create("Castle");
        castle.Transform.Position = new Vector3(5f, 2f, 5f);
        var t = world.Tweens;
        t.ShakePosition(castle, 0.4f, new Vector3(0.5f, 0f, 0.5f), 3, 90f).SetLoops(-1).SetId("shaker");
        // The move ends the endless shake from its completion callback. Both write the same
        // position, so the Y of 2 - 15 = -13 is reached only if the shake, with zero Y strength,
        // leaves the height to the move.
        t.MoveY(castle, 2f - 15f, 8f).OnComplete(() => t.Kill("shaker"));

        world.Seconds(8.1f);

        Assert.Equal(-13f, castle.Transform.Position.Y, 1e-4f);
        Assert.False(t.IsActive("shaker"));
        // Kill stops the shake at whatever offset it has, so X and Z need only lie within the
        // strength of 0.5.
        Assert.Equal(5f, castle.Transform.Position.X, 0.5f);
        Assert.Equal(5f, castle.Transform.Position.Z, 0.5f);
    }

    [Fact]
    public void Rotation_and_scale_shakes_return_to_where_they_started()
    {
        var world = new TweenWorld();
        var tower = world.Create("Tower");
        var start = MathUtil.Yaw(30f);
        tower.Transform.Rotation = start;
        var t = world.Tweens;
        t.ShakeRotation(tower, 0.5f, new Vector3(0f, 20f, 10f));
        t.ShakeScale(tower, 0.5f, new Vector3(0.3f));

        world.Seconds(0.25f);
        // Checked halfway, because a shake that did nothing would also end at its start.
        Assert.True(MathUtil.Angle(start, tower.Transform.Rotation) > 0.5f);
        world.Seconds(0.35f);

        Assert.True(MathUtil.Angle(start, tower.Transform.Rotation) < 0.01f);
        Assert.Equal(1f, tower.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(1f, tower.Transform.LocalScale.Z, 1e-4f);
    }
}
