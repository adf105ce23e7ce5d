/*
 * These tests run each kind of transform tween, and value tweens over plain variables, past their
 * duration and check where they land. Several also stop halfway, because a wrong path or start
 * value can still lead to the right end. The move and scale tests choose the tween by Kind, so one
 * body serves several calls.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class TransformAndValueTweenTests
{
    public enum Kind
    {
        Move,
        LocalMove,
        MoveX,
        MoveY,
        MoveZ,
        ScaleVector,
        ScaleEven,
    }

    [Theory]
    [InlineData(Kind.Move, 4f, 5f, 6f, 4f, 5f, 6f)]
    [InlineData(Kind.LocalMove, 4f, 5f, 6f, 14f, 5f, 6f)]
    [InlineData(Kind.MoveX, 4f, 0f, 0f, 4f, 2f, 3f)]
    [InlineData(Kind.MoveY, -5f, 0f, 0f, 11f, -5f, 3f)]
    [InlineData(Kind.MoveZ, 9f, 0f, 0f, 11f, 2f, 9f)]
    public void Moves_reach_their_world_or_local_target_and_axis_moves_keep_the_other_axes(
        Kind kind, float a, float b, float c, float worldX, float worldY, float worldZ)
    {
        var world = new TweenWorld();
        var parent = world.Create("Characters");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var unit = world.Scene.Create("Unit", parent);
        // World position (11, 2, 3) under a parent at x = 10 is local (1, 2, 3). A local move to x
        // = 4 must therefore end at world x = 14, while a world move to 4 ends at 4.
        unit.Transform.Position = new Vector3(11f, 2f, 3f);
        var t = world.Tweens;
        // The axis moves read only a, so b and c are filler in their rows. The expected values for
        // the other axes are the unit's starting ones.
        _ = kind switch
        {
            Kind.Move => t.Move(unit, new Vector3(a, b, c), 0.5f),
            Kind.LocalMove => t.LocalMove(unit, new Vector3(a, b, c), 0.5f),
            Kind.MoveX => t.MoveX(unit, a, 0.5f),
            Kind.MoveY => t.MoveY(unit, a, 0.5f),
            _ => t.MoveZ(unit, a, 0.5f),
        };

        world.Seconds(0.6f);

        var p = unit.Transform.Position;
        Assert.Equal(worldX, p.X, 1e-4f);
        Assert.Equal(worldY, p.Y, 1e-4f);
        Assert.Equal(worldZ, p.Z, 1e-4f);
    }

    [Theory]
    [InlineData(Kind.ScaleVector, 1.1f)]
    [InlineData(Kind.ScaleEven, 1.1f)]
    public void Scales_reach_their_local_scale(Kind kind, float to)
    {
        var world = new TweenWorld();
        var button = world.Create("Button");
        if (kind == Kind.ScaleVector)
        {
            // Y is given as 1 here, so the last check tells the vector form from the even one,
            // which must scale Y too.
            world.Tweens.Scale(button, new Vector3(to, 1f, to), 0.1f);
        }
        else
        {
            world.Tweens.Scale(button, to, 0.1f);
        }

        world.Seconds(0.05f);
        // After 3 of 6 frames the scale must lie strictly between 1 and 1.1. The range is wide
        // because no ease is set, so the exact halfway value is left open.
        Assert.InRange(button.Transform.LocalScale.X, 1.01f, 1.099f);
        world.Seconds(0.1f);

        Assert.Equal(to, button.Transform.LocalScale.X, 1e-5f);
        Assert.Equal(kind == Kind.ScaleVector ? 1f : to, button.Transform.LocalScale.Y, 1e-5f);
    }

    [Fact]
    public void A_rotation_turns_the_short_way_to_its_target()
    {
        var world = new TweenWorld();
        var catapult = world.Create("Catapult");
        catapult.Transform.Rotation = MathUtil.Yaw(350f);
        // From 350 to 20 degrees the short way is 30 degrees through zero, so halfway is 365,
        // which is 5. The long way would be at 185 there.
        world.Tweens.Rotate(catapult, new Vector3(0f, 20f, 0f), 1f).SetEase(Ease.Linear);

        world.Seconds(0.5f);
        Assert.True(MathUtil.Angle(MathUtil.Yaw(5f), catapult.Transform.Rotation) < 0.5f);
        world.Seconds(0.6f);

        Assert.True(MathUtil.Angle(MathUtil.Yaw(20f), catapult.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_relative_move_goes_by_its_amount_from_where_the_object_is_when_it_starts()
    {
        var world = new TweenWorld();
        var body = world.Create("Body");
        world.Tweens.MoveY(body, -5f, 4f).SetRelative().SetDelay(2.5f);
        world.Seconds(1f);
        // Written at 1 s, inside the 2.5 s delay. The move must start from this height, giving 1.5
        // - 5 = -3.5, where a start read at creation would give -5.
        body.Transform.Position = new Vector3(0f, 1.5f, 0f);

        // Brings the total to 7 s, past the 2.5 s delay plus the 4 s move.
        world.Seconds(6f);

        Assert.Equal(-3.5f, body.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Value_tweens_drive_floats_vectors_and_colours_through_their_setters()
    {
        var world = new TweenWorld();
        var ui = world.Create("Canvas");
        var alpha = 0f;
        var anchored = new Vector2(0f, 900f);
        var offset = Vector3.Zero;
        var colour = new Vector4(1f, 1f, 1f, 1f);
        var t = world.Tweens;
        // The tween reads its start through the getter and writes through the setter, both over
        // captured locals. The object passed first is not itself changed by these setters.
        t.To(ui, () => alpha, v => alpha = v, 1f, 1f).SetEase(Ease.Linear);
        t.To(ui, () => anchored, v => anchored = v, Vector2.Zero, 1f).SetEase(Ease.Linear);
        t.To(ui, () => offset, v => offset = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        t.To(ui, () => colour, v => colour = v, new Vector4(1f, 0f, 0f, 1f), 1f).SetEase(Ease.Linear);

        world.Seconds(0.5f);
        Assert.Equal(0.5f, alpha, 0.01f);
        // Half of 900. One frame moves this value by 15, so the tolerance of 5 still catches a
        // tween that is a frame early or late.
        Assert.Equal(450f, anchored.Y, 5f);
        Assert.Equal(2f, offset.Y, 0.05f);
        Assert.Equal(0.5f, colour.Y, 0.01f);
        world.Seconds(0.55f);

        // Compared without tolerance, so the final write must be the end value itself and not a
        // rounded interpolation.
        Assert.Equal(1f, alpha);
        Assert.Equal(Vector2.Zero, anchored);
        Assert.Equal(new Vector3(2f, 4f, 6f), offset);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), colour);
    }
}
