/*
 * Pins down when animation events fire, in what order, with which arguments and on which
 * behaviours. Each test builds a one-unit world through AnimationKit, steps it by hand and reads
 * what the EventRecorder beside the animator noted. Timing cases use the sample-melee controller,
 * whose blow falls at 0.45 s and every second after; ordering cases use small controllers written
 * as text.
 */
using Warbanner.Engine.Animation;
using static Warbanner.Engine.Tests.Animation.AnimationKit;

namespace Warbanner.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The events are listed out of time order on purpose, so A,B,C can only come from sorting by
    /// time. The other state has no events and adds nothing to the record once entered.
    /// </summary>
    private const string ThreeBeats = """
        parameters: { go: bool }
        states:
          beat:
            length: 0.5
            loop: true
            events:
              - { time: 0.3, call: C }
              - { time: 0.1, call: A }
              - { time: 0.2, call: B }
          other: { length: 1, loop: true }
        transitions:
          - { from: beat, to: other, when: [ go ] }
        """;

    /// <summary>
    /// Three real seconds at speed 1 reach the blows at 0.45, 1.45 and 2.45; a factor of 1.5 on
    /// either side makes 4.5 seconds of clip and adds 3.45 and 4.45. A zero on either side stops
    /// the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3)]
    [InlineData(1.5f, 1f, 5)]
    [InlineData(1f, 1.5f, 5)]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 0f, 0)]
    public void Blows_land_at_their_clip_time_scaled_by_game_speed_and_animator_speed(float timeScale, float animatorSpeed, int expectedBlows)
    {
        var (scene, animator, recorder) = World(Shipped("sample-melee"), timeScale);
        animator.speed = animatorSpeed;
        animator.SetBool("is_attacking", true);

        Run(scene, 3f);

        Assert.Equal(expectedBlows, recorder.Calls.Count);
        for (var k = 0; k < recorder.Calls.Count; k++)
        {
            var (call, gameTime, stateTime) = recorder.Calls[k];
            Assert.Equal("SoundAndEffects", call);
            // The state time handed over is the event's own moment, counted on across loops, not
            // the time of the frame that delivered it.
            Assert.Equal(0.45f + k, stateTime, 3);

            // The blow comes in the frame whose time crosses it, never before and at most one frame late.
            var due = (0.45 + k) / animatorSpeed;
            // Game time already contains the time scale, so only the animator's speed divides: at
            // 1.5 the second blow is due at 1.45 / 1.5, about 0.967. One frame advances game time
            // by Frame * timeScale, which is the allowed lateness.
            Assert.InRange(gameTime, due - 1e-4, due + (Frame * timeScale) + 1e-4);
        }

        // With no time passing even the transition out of idle is not taken, although its flag is
        // set.
        if (expectedBlows == 0)
        {
            Assert.Equal("idle", animator.CurrentState);
            Assert.Equal(0f, animator.StateTime);
        }
    }

    /// <summary>
    /// One step of 1.1 s passes two whole 0.5 s loops and then A once more, giving seven calls. Two
    /// steps of 0.05 s only arrive at A's 0.1 without passing it, so nothing fires yet.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1, "A,B,C")]
    [InlineData(1.1f, 1, "A,B,C,A,B,C,A")]
    [InlineData(0.125f, 8, "A,B,C,A,B,C")]
    [InlineData(0.05f, 2, "")]
    public void Every_crossed_event_fires_once_in_clip_order_whatever_the_frame_length(float frame, int frames, string expected)
    {
        var (scene, _, recorder) = World(FromText(ThreeBeats));

        for (var i = 0; i < frames; i++)
        {
            scene.Step(frame);
        }

        Assert.Equal(expected, string.Join(",", recorder.Names()));
    }

    /// <summary>
    /// The clip does not loop, so its time stops at 0.5 and never passes the last event, which must
    /// fire all the same. Running four times its length shows that neither event repeats.
    /// </summary>
    [Fact]
    public void A_one_shot_fires_its_first_and_last_moment_once_and_holds_its_end()
    {
        var controller = FromText("""
            states:
              fall:
                length: 0.5
                events: [ { time: 0.5, call: B }, { time: 0, call: A } ]
            """);
        var (scene, animator, recorder) = World(controller);

        Run(scene, 2f);

        Assert.Equal("A,B", string.Join(",", recorder.Names()));
        Assert.Equal(0.5f, animator.ClipTime);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    /// <summary>
    /// The way the argument is written picks its type: charge is text, 3 a whole number and 0.5 a
    /// number.
    /// </summary>
    [Fact]
    public void Event_arguments_reach_the_method_as_text_whole_number_or_number()
    {
        var controller = FromText("""
            states:
              talk:
                length: 1
                events:
                  - { time: 0.1, call: Say, argument: charge }
                  - { time: 0.2, call: Count, argument: 3 }
                  - { time: 0.3, call: Scale, argument: 0.5 }
            """);
        var (scene, _, recorder) = World(controller);

        Run(scene, 0.5f);

        Assert.Equal(["Say:charge", "Count:3", "Scale:0.5"], recorder.Names());
    }

    /// <summary>
    /// One second holds a single blow, so each recorder on the animator's object gets exactly one
    /// call; the bystander shares only the scene.
    /// </summary>
    [Fact]
    public void Every_behaviour_of_the_object_with_the_method_is_called_and_others_are_not()
    {
        var (scene, animator, recorder) = World(Shipped("sample-melee"));
        var second = animator.Owner.AddComponent<EventRecorder>();
        var bystander = scene.Create("Bystander").AddComponent<EventRecorder>();
        animator.SetBool("is_attacking", true);

        Run(scene, 1f);

        Assert.Single(recorder.Calls);
        Assert.Single(second.Calls);
        Assert.Empty(bystander.Calls);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_handler_that_ends_the_clip_stops_the_rest_of_the_frames_events(string action)
    {
        var (scene, animator, recorder) = World(FromText(ThreeBeats));
        recorder.OnCall = r =>
        {
            switch (action)
            {
                case "play":
                    animator.Play("other");
                    break;
                case "disable":
                    animator.Enabled = false;
                    break;
                default:
                    scene.Destroy(r.Owner);
                    break;
            }
        };

        // This step alone would cross seven events, but A's handler ends the clip at the first.
        // The second step shows that the dropped ones are not delivered later.
        scene.Step(1.1f);
        scene.Step(1.1f);

        Assert.Equal(["A"], recorder.Names());
        if (action == "play")
        {
            Assert.Equal("other", animator.CurrentState);
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_animators_play_on()
    {
        var controller = Shipped("sample-melee");
        var (scene, first, firstRecorder) = World(controller);
        // World turns rethrowing on, which would let the exception out of Step and end the test
        // before the second animator could be checked.
        scene.RethrowBehaviourExceptions = false;
        firstRecorder.OnCall = _ => throw new InvalidOperationException("broken blow");
        var other = scene.Create("Other");
        var second = other.AddComponent<Animator>();
        second.controller = controller;
        var secondRecorder = other.AddComponent<EventRecorder>();
        first.SetBool("is_attacking", true);
        second.SetBool("is_attacking", true);

        Run(scene, 2f);

        // Blows at 0.45 and 1.45 both arrive, so a handler that threw once is still called the
        // next time; each throw logs one error.
        Assert.Equal(2, firstRecorder.Calls.Count);
        Assert.Equal(2, secondRecorder.Calls.Count);
        Assert.True(scene.Log.Contains("broken blow"));
        Assert.Equal(2, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_behaviour_added_after_the_first_event_is_called_from_then_on()
    {
        var (scene, animator, recorder) = World(Shipped("sample-melee"));
        animator.SetBool("is_attacking", true);
        Run(scene, 1f);

        // It joins between the blows at 0.45 and 1.45, so it must be found for the second although
        // the first was already delivered without it.
        var late = animator.Owner.AddComponent<EventRecorder>();
        Run(scene, 1f);

        Assert.Equal(2, recorder.Calls.Count);
        Assert.Single(late.Calls);
    }
}
