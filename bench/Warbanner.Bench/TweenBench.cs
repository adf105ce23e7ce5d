/*
 * Measures the tween engine alone with five tweens on each of 2,000 objects. Run starts the
 * tweens, lets whole scene frames pass as a warm-up, then calls OnLateFrame directly so that other
 * scene work stays out of the figures. It prints the median and 95th percentile time and the bytes
 * allocated per frame.
 */
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;

namespace Warbanner.Bench;

/// <summary>The tween engine's cost per frame with a battlefield's worth of tweens running.</summary>
public static class TweenBench
{
    private const int Objects = 2_000;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output)
    {
        var scene = new Scene(seed: 1);
        var tweens = scene.Tweens();
        var values = new float[Objects];
        for (var i = 0; i < Objects; i++)
        {
            // Five tweens an object: a march, an endless shake, a pulse, a UI value and a looping sequence.
            var obj = scene.Create("Unit " + i.ToString(CultureInfo.InvariantCulture));
            // The lambdas below need their own copy: a for loop has one shared i, which would be
            // 2,000 by the time they run, past the end of values.
            var index = i;
            tweens.Move(obj, new Vector3(i, 0f, 100f), 1000f);
            tweens.ShakePosition(obj, 0.4f, new Vector3(0.5f, 0f, 0.5f), 3).SetLoops(-1);
            tweens.Scale(obj, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            tweens.To(obj, () => values[index], v => values[index] = v, 1f, 1000f).SetUpdate(unscaled: true);
            tweens.Sequence().Append(tweens.MoveY(obj, -5f, 4f)).AppendInterval(1f).SetLoops(-1, LoopType.Yoyo);
        }

        const float frame = 1f / 60f;
        for (var i = 0; i < WarmFrames; i++)
        {
            scene.Step(frame);
        }

        // Allocated before the byte count is read, so the array is not charged to the tweens.
        var samples = new double[MeasuredFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = CostClock.Now();
            tweens.OnLateFrame(frame, frame);
            samples[i] = CostClock.MicrosecondsSince(start);
        }

        // Read before sorting and formatting, whose allocations would otherwise count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Once sorted, index 300 of the 600 samples is the median and index 570 the 95th
        // percentile.
        Array.Sort(samples);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"tween.update_{tweens.ActiveCount} us_per_frame={samples[MeasuredFrames / 2]:0.0} p95_us={samples[MeasuredFrames * 95 / 100]:0.0} bytes_per_frame={allocated / MeasuredFrames}"));
    }
}
