/*
 * Runs 2000 objects with five tweens each and requires that stepping them allocates no managed
 * memory. The tweens are first warmed up, then measured over 60 frames.
 */
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

[Collection(MeasuredAlone.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void Ten_thousand_running_tweens_update_without_allocating()
    {
        var world = new TweenWorld();
        var t = world.Tweens;
        var values = new float[2000];
        for (var i = 0; i < 2000; i++)
        {
            var obj = world.Create("Unit " + i);
            // A for variable is shared by all closures of the loop, so each getter and setter
            // needs its own copy to reach its own slot.
            var index = i;
            t.Move(obj, new Vector3(i, 0f, 1f), 30f);
            t.ShakePosition(obj, 0.4f, new Vector3(0.5f, 0f, 0.5f), 3).SetLoops(-1);
            t.Scale(obj, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            t.To(obj, () => values[index], v => values[index] = v, 1f, 30f).SetUpdate(unscaled: true);
            // The appended move belongs to its sequence and is not counted apart, which gives 5 ×
            // 2000 = 10,000 active.
            t.Sequence().Append(t.MoveY(obj, -5f, 10f)).AppendInterval(5f).SetLoops(-1, LoopType.Yoyo);
        }

        // Two seconds take the 0.4 s and 0.5 s loops through several turns, so one-time
        // allocations fall before the measurement. The finite tweens last 30 s and stay active
        // throughout.
        world.Frames(120);
        Assert.Equal(10_000, t.ActiveCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10_000, t.ActiveCount);
    }
}
