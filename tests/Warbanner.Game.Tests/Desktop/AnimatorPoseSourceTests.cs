/*
 * Checks how AnimatorPoseSource turns an animator's clip and time into a ModelPose. World builds a
 * unit with a small controller, Run steps the scene, and the result is compared with a pose taken
 * straight from StockPoses by Stock. The clip lengths in the controller differ from those of the
 * stock motions, so most comparisons depend on StockTime scaling one to the other. Further tests
 * cover blending, units without a working animator, and memory use.
 */
using System.Numerics;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Rendering;

namespace Warbanner.Game.Tests.Desktop;

[Collection(MeasuredAlone.Name)]
public class AnimatorPoseSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The lengths here are used as numbers in the tests: 1.6 for strike, 0.8 for walk, 1.4 for
    /// fall, and the 0.2 s fade from idle to run. No transition leads to dance, so it is reached
    /// only through Play, and its clip jig serves as the unknown one.
    /// </summary>
    private const string Controller = """
        parameters:
          is_running: bool
          is_attacking: bool
          is_dead: bool
        defaultState: idle
        states:
          idle: { clip: idle, length: 2, loop: true }
          run: { clip: walk, length: 0.8, loop: true }
          attack: { clip: strike, length: 1.6, loop: true }
          death: { clip: fall, length: 1.4 }
          dance: { clip: jig, length: 1, loop: true }
        transitions:
          - { from: any, to: death, when: [ is_dead ] }
          - { from: idle, to: run, when: [ is_running ], duration: 0.2 }
          - { from: [idle, run], to: attack, when: [ is_attacking ] }
        """;

    private static (Scene Scene, Animator Animator, ModelRenderer Renderer) World()
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var unit = scene.Create("Swordsman");
        var animator = unit.AddComponent<Animator>();
        animator.controller = AnimatorControllerParser.Parse("animators/test.yaml", Controller);
        var renderer = unit.AddComponent<ModelRenderer>();
        renderer.model = "models/swordsman";
        // One step is taken before the tests set parameters, so they start from a unit that has
        // already been through a frame.
        scene.Step(Frame);
        return (scene, animator, renderer);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounding matters because the division is done in floats: 0.1 s is meant to be 6 frames,
        // and a quotient just under 6 would be cut to 5.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            scene.Step(Frame);
        }
    }

    private static ModelPose Stock(string name, float time)
    {
        var pose = new ModelPose();
        StockPoses.Evaluate(name, time, pose);
        return pose;
    }

    private static void AssertSamePose(ModelPose expected, ModelPose actual)
    {
        for (var g = 0; g < ModelGroups.Count; g++)
        {
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows about 1.6 degrees of difference in each group.
            Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotations[g], actual.Rotations[g])) > 0.9999f, $"group {(ModelGroup)g} differs");
        }

        Assert.True(Vector3.Distance(expected.RootOffset, actual.RootOffset) < 1e-4f);
    }

    [Fact]
    public void A_strike_is_stretched_so_one_pass_of_the_clip_is_one_swing()
    {
        var (scene, animator, renderer) = World();
        animator.SetBool("is_attacking", true);
        Run(scene, 0.8f);
        Assert.Equal("strike", animator.ClipName);

        var pose = new ModelPose();
        Assert.True(new AnimatorPoseSource().TryPose(renderer, pose));

        // Halfway through the 1.6 s clip is halfway through the 0.8 s stock swing.
        AssertSamePose(Stock(StockPoses.Strike, animator.ClipTime / 1.6f * 0.8f), pose);
    }

    /// <summary>
    /// Looping motions are scaled by their share of the clip: walk at 0.4 of 0.8 is halfway, and
    /// gives 0.3125. The fall and idle rows keep their time as it is. In the last row the clip
    /// length is 0, where no share can be formed, and the time also comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("walk", 0.4f, 0.8f, 0.3125f)]
    [InlineData("strike", 0.5f, 1.0f, 0.4f)]
    [InlineData("loose", 0.6f, 1.2f, 0.6f)]
    [InlineData("cheer", 0.6f, 1.2f, 0.3333f)]
    [InlineData("fall", 0.9f, 1.4f, 0.9f)]
    [InlineData("idle", 1.5f, 2f, 1.5f)]
    [InlineData("strike", 0.3f, 0f, 0.3f)]
    public void Clip_time_maps_to_stock_time(string clip, float clipTime, float clipLength, float expected)
    {
        Assert.Equal(expected, AnimatorPoseSource.StockTime(clip, clipTime, clipLength), 3);
    }

    [Fact]
    public void During_a_cross_fade_the_pose_lies_between_the_old_and_the_new()
    {
        var (scene, animator, renderer) = World();
        Run(scene, 0.5f);
        animator.SetBool("is_running", true);
        // Half of the 0.2 s fade has passed, so the weight should be near 0.5; the wide range
        // below leaves room for a frame either way.
        Run(scene, 0.1f);
        Assert.InRange(animator.TransitionWeight, 0.2f, 0.8f);

        var source = new AnimatorPoseSource();
        var pose = new ModelPose();
        Assert.True(source.TryPose(renderer, pose));

        // The idle time needs no StockTime, because idle is not scaled; the walk does, with the
        // controller's length of 0.8.
        var from = Stock(StockPoses.Idle, animator.PreviousClipTime);
        var to = Stock(StockPoses.Walk, AnimatorPoseSource.StockTime("walk", animator.ClipTime, 0.8f));
        // Blend writes its result into the second pose, so from here on "to" is the mixed pose and
        // no longer the pure walk.
        AnimatorPoseSource.Blend(from, to, animator.TransitionWeight);
        AssertSamePose(to, pose);

        // Once the fade is over it is the walk alone.
        Run(scene, 0.3f);
        Assert.True(source.TryPose(renderer, pose));
        AssertSamePose(Stock(StockPoses.Walk, AnimatorPoseSource.StockTime("walk", animator.ClipTime, 0.8f)), pose);
    }

    [Fact]
    public void A_fallen_unit_lies_down_and_an_unknown_clip_stands_at_rest()
    {
        var (scene, animator, renderer) = World();
        animator.SetBool("is_dead", true);
        // 1.5 s is longer than the 1.4 s fall, which does not loop, so the unit must be held in
        // the clip's last pose.
        Run(scene, 1.5f);
        var pose = new ModelPose();
        Assert.True(new AnimatorPoseSource().TryPose(renderer, pose));
        AssertSamePose(Stock(StockPoses.Fall, 1.4f), pose);

        // Cleared before Play, because the transition to death starts from any state and would
        // otherwise pull the unit back on the next step.
        animator.SetBool("is_dead", false);
        animator.Play("dance");
        scene.Step(Frame);
        Assert.Equal("jig", animator.ClipName);
        Assert.True(new AnimatorPoseSource().TryPose(renderer, pose));
        // StockPoses is asked for the same unknown name, so this shows that the source passes it
        // on and still returns true; the resting pose itself is chosen by StockPoses.
        AssertSamePose(Stock("jig", animator.ClipTime), pose);
    }

    [Fact]
    public void Without_an_animator_the_renderer_keeps_its_own_pose()
    {
        var scene = new Scene();
        var tree = scene.Create("Tree").AddComponent<ModelRenderer>();
        scene.Step(Frame);

        Assert.False(new AnimatorPoseSource().TryPose(tree, new ModelPose()));

        var (_, animator, renderer) = World();
        // A disabled animator counts as none: TryPose returns false, although a controller and a
        // clip are in place.
        animator.Enabled = false;
        Assert.False(new AnimatorPoseSource().TryPose(renderer, new ModelPose()));
    }

    [Fact]
    public void Posing_a_crowd_every_frame_allocates_nothing()
    {
        var scene = new Scene();
        var controller = AnimatorControllerParser.Parse("animators/test.yaml", Controller);
        var renderers = new List<ModelRenderer>();
        for (var i = 0; i < 50; i++)
        {
            var unit = scene.Create("Unit");
            var animator = unit.AddComponent<Animator>();
            animator.controller = controller;
            renderers.Add(unit.AddComponent<ModelRenderer>());
            animator.SetBool("is_running", i % 2 == 0);
        }

        var source = new AnimatorPoseSource();
        var pose = new ModelPose();
        // 0.1 s stops the 25 running units in the middle of their 0.2 s fade, and the scene is not
        // stepped again, so the measured rounds cover blended poses as well as plain ones.
        Run(scene, 0.1f);
        // One unmeasured round lets anything that is set up on first use be allocated before
        // counting begins.
        for (var i = 0; i < renderers.Count; i++)
        {
            source.TryPose(renderers[i], pose);
        }

        // The counter belongs to this thread, so allocations on other threads do not disturb it.
        // The pose and source are reused, and 1000 calls must add not a single byte.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 20; frame++)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                source.TryPose(renderers[i], pose);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
