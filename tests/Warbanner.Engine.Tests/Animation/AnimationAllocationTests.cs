/*
 * Proves that stepping a scene of 300 animated units allocates no managed memory once it has
 * settled. A warm-up drives the units through their states, then 600 more frames are measured on
 * the test's own thread, while blow counters show that animation events really fired.
 */
using Warbanner.Engine.Animation;
using static Warbanner.Engine.Tests.Animation.AnimationKit;

namespace Warbanner.Engine.Tests.Animation;

[Collection(MeasuredAlone.Name)]
public class AnimationAllocationTests
{
    [Fact]
    public void A_battle_of_units_running_and_swinging_allocates_nothing_per_frame()
    {
        var controller = Shipped("sample-melee");
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var animators = new List<Animator>();
        var counters = new List<BlowCounter>();
        for (var i = 0; i < 300; i++)
        {
            var unit = scene.Create("Unit " + i);
            var animator = unit.AddComponent<Animator>();
            animator.controller = controller;
            counters.Add(unit.AddComponent<BlowCounter>());
            animators.Add(animator);
        }

        void Drive(int frame)
        {
            for (var i = 0; i < animators.Count; i++)
            {
                // Each unit runs 7 frames ahead of the one before it, so states change throughout
                // the measurement: a 240-frame cycle has 60 of running and 180 of attacking. Unit
                // 10 at frame 200 gets 270 % 240 = 30 and runs.
                var phase = (frame + (i * 7)) % 240;
                animators[i].SetBool("is_running", phase < 60);
                animators[i].SetBool("is_attacking", phase >= 60);
                animators[i].SetInteger("attack", 1 + (i % 2));
            }
        }

        // Two full cycles come first, so that one-time costs such as compiling methods and growing
        // buffers fall outside the measurement.
        for (var frame = 0; frame < 480; frame++)
        {
            Drive(frame);
            scene.Step(Frame);
        }

        // Summed before the allocation reading, because the LINQ call may itself allocate; the
        // closing sum likewise comes after the final reading.
        var blowsBefore = counters.Sum(c => c.Blows);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 480; frame < 1080; frame++)
        {
            Drive(frame);
            scene.Step(Frame);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, a scene in which nothing was animated would pass as free of allocations.
        Assert.True(counters.Sum(c => c.Blows) - blowsBefore > 1000);
        Assert.Equal(0, allocated);
    }
}
