/*
 * Runs an Animator inside a scene and checks the state, clip and times it reaches. Each test gets
 * its own scene, animator and recorder from World, sets parameters, advances with scene.Step or
 * Run and then reads the animator. Parameters take effect on the next step, whereas Play changes
 * the state at once. The recorder lists the methods that clip events called, in order.
 */
using System.Numerics;
using Warbanner.Engine.Animation;
using static Warbanner.Engine.Tests.Animation.AnimationKit;

namespace Warbanner.Engine.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// A second trigger fired during the shot stays set until idle can use it, which gives a second
    /// WindUp and LaunchRock. Clearing it by either call before then leaves a single shot.
    /// </summary>
    [Theory]
    [InlineData(false, "", "WindUp,LaunchRock")]
    [InlineData(true, "", "WindUp,LaunchRock,WindUp,LaunchRock")]
    [InlineData(true, "ResetTrigger", "WindUp,LaunchRock")]
    [InlineData(true, "SetBool", "WindUp,LaunchRock")]
    public void A_trigger_starts_one_shot_and_is_used_up_by_it(bool fireAgainMidShot, string clearWith, string expected)
    {
        var (scene, animator, recorder) = World(Shipped("sample-siege"));
        animator.SetTrigger("is_attacking");

        scene.Step(Frame);
        Assert.Equal("launch", animator.CurrentState);
        // Taking the transition uses the trigger up. GetBool reads triggers as well as bools.
        Assert.False(animator.GetBool("is_attacking"));

        // The launch has no transition that tests the trigger, so one fired now waits for idle.
        if (fireAgainMidShot)
        {
            animator.SetTrigger("is_attacking");
        }

        // Units that stop attacking clear the flag with SetBool whether their controller keeps it as a bool or a trigger.
        if (clearWith == "ResetTrigger")
        {
            animator.ResetTrigger("is_attacking");
        }
        else if (clearWith == "SetBool")
        {
            animator.SetBool("is_attacking", false);
        }

        // One launch lasts about 1.2 s, as the exit time test below shows, so 4 s leaves room for
        // two launches and the return to idle.
        Run(scene, 4f);

        Assert.Equal(expected, string.Join(",", recorder.Names()));
        Assert.Equal("idle", animator.CurrentState);
        Assert.False(animator.GetBool("is_attacking"));
    }

    [Fact]
    public void A_one_shot_with_an_exit_time_leaves_once_it_has_played_through()
    {
        var (scene, animator, _) = World(Shipped("sample-siege"));
        animator.SetTrigger("is_attacking");

        // The two runs bracket the end of the clip: still launching after 1.15 s, back in idle by
        // about 1.25 s.
        Run(scene, 1.15f);
        Assert.Equal("launch", animator.CurrentState);
        Run(scene, 0.1f);

        Assert.Equal("idle", animator.CurrentState);
    }

    /// <summary>
    /// The row with 7 ends in swing-1 just as 1 does, so an attack number beyond the listed ones
    /// still gives a swing instead of leaving the unit idle.
    /// </summary>
    [Theory]
    [InlineData(1, "swing-1", "swing-overhead")]
    [InlineData(2, "swing-2", "swing-side")]
    [InlineData(7, "swing-1", "swing-overhead")]
    public void The_attack_variant_is_picked_by_the_integer_parameter(int attack, string state, string clip)
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));
        animator.SetInteger("attack", attack);
        // The flag starts the swing and the integer only picks which one, so both are set before
        // the step that takes the transition.
        animator.SetBool("is_attacking", true);

        scene.Step(Frame);

        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(clip, animator.ClipName);
    }

    [Theory]
    [InlineData("is_running", "run", 1, "death-1")]
    [InlineData("is_running", "run", 2, "death-2")]
    [InlineData("is_attacking", "swing-1", 2, "death-2")]
    public void Death_is_entered_from_any_state_first_and_is_not_restarted_while_it_plays(string doing, string from, int death, string state)
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));
        animator.SetBool(doing, true);
        Run(scene, 0.5f);
        // Makes sure the unit really is in the other state, or the test would say nothing about
        // leaving it for death.
        Assert.Equal(from, animator.CurrentState);

        // The state's own way out holds too; the way out of any state is tried first.
        animator.SetBool(doing, false);
        animator.SetInteger("death", death);
        // The flag stays set for the whole run, so the way into death keeps holding while the
        // death plays.
        animator.SetBool("is_dead", true);
        Run(scene, 3f);

        Assert.Equal(state, animator.CurrentState);
        // A death clip that does not loop rests at 1. Had the transition been taken again and
        // again, the time would keep falling back towards 0.
        Assert.Equal(1f, animator.NormalizedTime);
    }

    /// <summary>
    /// With a clip of 1 s and an exit time of 0.5, go set at 0 or 0.2 has to wait until 0.5. Set at
    /// 2.2 it acts at once, because 2.2 passes are already past 0.5; it does not wait for the
    /// middle of the next pass at 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(2.2f, 2.2f)]
    public void An_exit_time_holds_a_transition_until_the_state_has_played_that_far(float goAt, float leftAt)
    {
        var controller = FromText("""
            parameters: { go: bool }
            states:
              march: { length: 1, loop: true }
              halt: { length: 1, loop: true }
            transitions:
              - { from: march, to: halt, when: [ go ], exitTime: 0.5 }
            """);
        var (scene, animator, _) = World(controller);
        // A negative value means the state has not been left. It also ends the loop condition, and
        // if the state is never left it fails the range check below.
        var left = -1.0;

        for (var i = 0; i < 240 && left < 0; i++)
        {
            // The small allowance absorbs rounding in the summed frame times. Setting the bool
            // again on later frames changes nothing.
            if (scene.Time.Now >= goAt - 1e-6)
            {
                animator.SetBool("go", true);
            }

            // Taken before the step, so the result is the start of the frame in which the change
            // happened.
            var before = scene.Time.Now;
            scene.Step(Frame);
            if (animator.CurrentState == "halt")
            {
                left = before;
            }
        }

        // A change can only happen on a step, so it may come up to one frame late; 1e-4 covers
        // rounding.
        Assert.InRange(left, leftAt - 1e-4, leftAt + Frame + 1e-4);
    }

    [Fact]
    public void A_cross_fade_exposes_the_outgoing_state_until_it_has_faded()
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));
        // Gives idle some played time, so that the outgoing clip's time can be told apart from a
        // restarted one.
        Run(scene, 0.5f);
        animator.SetBool("is_running", true);

        scene.Step(Frame);
        Assert.Equal("run", animator.CurrentState);
        Assert.Equal("idle", animator.PreviousState);
        Assert.Equal("idle", animator.PreviousClipName);
        // The weight is the part of the 0.1 s fade that has passed, here one frame of it.
        Assert.Equal(Frame / 0.1f, animator.TransitionWeight, 3);
        // The outgoing clip goes on playing during the fade: 0.5 s plus the one frame.
        Assert.Equal(0.5f + Frame, animator.PreviousClipTime, 3);

        // Together with the step above this is longer than the fade, so the outgoing state is
        // dropped and the weight rests at 1.
        Run(scene, 0.1f);
        Assert.Equal(string.Empty, animator.PreviousState);
        Assert.Equal(1f, animator.TransitionWeight);
    }

    [Fact]
    public void Looping_time_wraps_the_clip_and_counts_the_passes()
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));

        Run(scene, 5f);

        Assert.Equal("idle", animator.CurrentState);
        // The idle clip lasts 2 s, so 5 s are 2.5 passes and the clip stands at 5 - 2 * 2 = 1 s.
        // StateTime does not wrap.
        Assert.Equal(1f, animator.ClipTime, 2);
        Assert.Equal(2.5f, animator.NormalizedTime, 2);
        Assert.Equal(5f, animator.StateTime, 2);
    }

    [Fact]
    public void Play_jumps_to_a_state_from_its_start_and_an_unknown_name_is_warned_once()
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));
        Run(scene, 0.5f);

        animator.Play("death-2");
        Assert.Equal("death-2", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        // An unknown state leaves the current one playing, and repeating the same name adds no
        // second warning.
        animator.Play("dance");
        animator.Play("dance");
        animator.SetBool("is_flying", true);
        // The type is wrong, as is_running is a bool, so the value is refused. With 'dance' and
        // the undeclared is_flying that makes three warnings.
        animator.SetInteger("is_running", 3);

        Assert.Equal("death-2", animator.CurrentState);
        Assert.False(animator.GetBool("is_running"));
        Assert.Equal(3, scene.Log.WarningCount);
        Assert.True(scene.Log.Contains("'dance'"));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_an_animator_without_controller_is_inert()
    {
        var (scene, animator, _) = World(Shipped("sample-melee"));
        Assert.Equal(1, animator.GetInteger("attack"));
        Assert.False(animator.GetBool("is_running"));

        // Without a controller there are no parameters to check names against, so setting one is
        // ignored without a warning and the state name is empty.
        animator.controller = null;
        animator.SetBool("is_running", true);
        scene.Step(Frame);

        Assert.Equal(string.Empty, animator.CurrentState);
        Assert.Equal(0, scene.Log.WarningCount);
    }

    [Fact]
    public void A_copy_of_a_live_unit_carries_its_pose_and_parameters_and_calls_its_own_behaviours()
    {
        var (scene, animator, recorder) = World(Shipped("sample-melee"));
        animator.SetInteger("attack", 2);
        animator.SetBool("is_attacking", true);
        // Stops partway through the swing, before its event, so that neither recorder has an entry
        // when the copy is made.
        Run(scene, 0.3f);

        var copy = scene.Instantiate(animator.Owner, Vector3.Zero, Quaternion.Identity);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyRecorder = copy.GetComponent<EventRecorder>()!;
        Assert.Equal("swing-2", copyAnimator.CurrentState);
        Assert.Equal(animator.StateTime, copyAnimator.StateTime);
        Assert.Equal(2, copyAnimator.GetInteger("attack"));

        // Only the original is told to stop. The copy has its own parameter values, keeps
        // attacking and so plays on to the event.
        animator.SetBool("is_attacking", false);
        Run(scene, 0.5f);

        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal("swing-2", copyAnimator.CurrentState);
        // The original left the swing before the event. If the copy still called the original's
        // behaviours, the entry would turn up in this list.
        Assert.Empty(recorder.Calls);
        Assert.Single(copyRecorder.Calls);
    }
}
