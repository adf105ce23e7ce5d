/*
 * Checks how a pose becomes one matrix per model group and which way the stock poses move the
 * limbs. A test fills a ModelPose, by hand with Set or through StockPoses.Evaluate, then either
 * reads its Rotations or has ComputeGroupMatrices fill an array the test supplies. Rotations and
 * matrices alike are indexed by casting a ModelGroup to int, so the array needs ModelGroups.Count
 * slots. The group definitions are shared between the tests, which only pass them in.
 */
using System.Numerics;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Rendering;

[Collection(MeasuredAlone.Name)]
public class ModelPoseTests
{
    private static readonly GroupDefinition[] Groups = ModelGroups.Defaults();

    [Fact]
    public void A_turned_group_pivots_about_its_pivot_and_carries_its_children()
    {
        var pose = new ModelPose();
        pose.Set(ModelGroup.RightArm, -90f);
        var matrices = new Matrix4x4[ModelGroups.Count];

        pose.ComputeGroupMatrices(Groups, matrices);

        var shoulder = ModelGroups.DefaultPivot(ModelGroup.RightArm);
        // The pivot is the fixed point of the turn, so it must come back unchanged, here even
        // without a tolerance.
        Assert.Equal(shoulder, Vector3.Transform(shoulder, matrices[(int)ModelGroup.RightArm]));

        // A hand hanging half a unit below the shoulder swings forward (+Z) to shoulder height, and the weapon follows it.
        var hand = shoulder - new Vector3(0f, 0.5f, 0f);
        AssertNear(shoulder + new Vector3(0f, 0f, 0.5f), Vector3.Transform(hand, matrices[(int)ModelGroup.RightArm]));
        AssertNear(shoulder + new Vector3(0f, 0f, 0.5f), Vector3.Transform(hand, matrices[(int)ModelGroup.Weapon]));
        // The left arm is not a child of the right one, so its matrix must leave the same point
        // where it was.
        Assert.Equal(hand, Vector3.Transform(hand, matrices[(int)ModelGroup.LeftArm]));
    }

    [Fact]
    public void The_root_offset_and_turn_move_every_group()
    {
        var pose = new ModelPose { RootOffset = new Vector3(0f, 0.2f, 0f) };
        pose.Set(ModelGroup.Root, 0f, 90f);
        var matrices = new Matrix4x4[ModelGroups.Count];

        pose.ComputeGroupMatrices(Groups, matrices);

        foreach (var group in new[] { ModelGroup.Head, ModelGroup.Weapon, ModelGroup.MountBackLeftLeg })
        {
            // A quarter turn about Y takes (0, 1, -1) to (-1, 1, 0), and the root offset then
            // lifts it by 0.2 to (-1, 1.2, 0).
            AssertNear(new Vector3(-1f, 1.2f, 0f), Vector3.Transform(new Vector3(0f, 1f, -1f), matrices[(int)group]));
        }
    }

    [Theory]
    [InlineData(StockPoses.Walk, 0.15f)]
    [InlineData(StockPoses.Walk, 0.45f)]
    public void Walking_swings_the_legs_against_each_other(string state, float time)
    {
        var pose = new ModelPose();

        StockPoses.Evaluate(state, time, pose);

        var left = ForwardRaise(pose.Rotations[(int)ModelGroup.LeftLeg]);
        var right = ForwardRaise(pose.Rotations[(int)ModelGroup.RightLeg]);
        // Without a minimum swing, two legs hanging still at 0 degrees would pass the mirror check
        // below.
        Assert.True(MathF.Abs(left) > 5f);
        Assert.Equal(-left, right, 2);
        // The arm swings against the leg on its own side, so the signs must be opposite.
        Assert.Equal(MathF.Sign(left), -MathF.Sign(ForwardRaise(pose.Rotations[(int)ModelGroup.LeftArm])));
    }

    [Theory]
    [InlineData(StockPoses.Strike, 0.3f, ModelGroup.RightArm)]
    [InlineData(StockPoses.Loose, 0.5f, ModelGroup.LeftArm)]
    [InlineData(StockPoses.Work, 0.4f, ModelGroup.RightArm)]
    public void Action_poses_raise_the_working_arm_forward(string state, float time, ModelGroup arm)
    {
        var pose = new ModelPose();

        StockPoses.Evaluate(state, time, pose);

        Assert.True(ForwardRaise(pose.Rotations[(int)arm]) > 60f, $"{state} arm raised {ForwardRaise(pose.Rotations[(int)arm])}");
    }

    [Fact]
    public void A_fallen_figure_lies_down_and_stays_down()
    {
        var pose = new ModelPose();
        var matrices = new Matrix4x4[ModelGroups.Count];
        var headTop = new Vector3(0f, 1.8f, 0f);

        // Time 0 has to leave the figure upright, which gives a standing height to compare with.
        // The second evaluation reuses the same pose and matrices, so it must overwrite what the
        // first one left.
        StockPoses.Evaluate(StockPoses.Fall, 0f, pose);
        pose.ComputeGroupMatrices(Groups, matrices);
        var standing = Vector3.Transform(headTop, matrices[(int)ModelGroup.Head]).Y;
        StockPoses.Evaluate(StockPoses.Fall, 5f, pose);
        pose.ComputeGroupMatrices(Groups, matrices);
        var lying = Vector3.Transform(headTop, matrices[(int)ModelGroup.Head]).Y;

        Assert.Equal(1.8f, standing, 3);
        Assert.InRange(lying, 0f, 0.5f);
    }

    [Fact]
    public void Posing_a_crowd_every_frame_does_not_allocate()
    {
        var pose = new ModelPose();
        var matrices = new Matrix4x4[ModelGroups.Count];
        string[] states = [StockPoses.Walk, StockPoses.Strike, StockPoses.Idle, StockPoses.Fall];
        // Warm-up: one-time costs such as static initialisation and compilation are paid here,
        // with each of the four states visited 25 times, so they stay out of the measurement.
        for (var i = 0; i < 100; i++)
        {
            StockPoses.Evaluate(states[i % 4], i * 0.016f, pose);
            pose.ComputeGroupMatrices(Groups, matrices);
        }

        // The counter covers this thread only, so allocations made on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3000; i++)
        {
            StockPoses.Evaluate(states[i % 4], i * 0.016f, pose);
            pose.ComputeGroupMatrices(Groups, matrices);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>How far forward (+Z) a hanging limb swings, in degrees: 90 points it straight ahead.</summary>
    private static float ForwardRaise(Quaternion q)
    {
        // Turns a straight-down limb by the rotation and measures its angle in the YZ plane,
        // ignoring sideways lean. At rest (0, -1, 0) gives atan2(0, 1) = 0, a pitch of -90 gives
        // (0, 0, 1) and so 90, and a limb swung backwards comes out negative.
        var down = Vector3.Transform(-Vector3.UnitY, q);
        return MathF.Atan2(down.Z, -down.Y) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Sines and cosines in single precision leave small rounding errors, so points are compared by
    /// distance instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
