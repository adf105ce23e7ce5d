using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// How a distant figure's stock pose is cut into the few frames its pictures show: a cycle into eight steps,
/// a fall into its steps down and the lying still, and standing at rest into one.
/// </summary>
internal static class ImpostorFrames
{
    /// <summary>Pictures of one pass of a cycle (a stride, a swing): at a dozen pixels tall eight read as motion.</summary>
    public const int CycleFrames = 8;

    /// <summary>Seconds between the pictures of a fall.</summary>
    public const float FallStep = 0.1f;

    /// <summary>Seconds a fall takes before the figure lies still.</summary>
    public const float FallLength = 0.6f;

    /// <summary>False for poses a picture does not show (a gate's leaves, which belong with their walls).</summary>
    public static bool Shows(string clip) => clip is not (StockPoses.Shut or StockPoses.Open);

    /// <summary>The frame of <paramref name="clip"/> at <paramref name="time"/> and the time at which its picture is posed.</summary>
    public static int FrameOf(string clip, float time, out float poseTime)
    {
        var cycle = AnimatorPoseSource.StockCycle(clip);
        if (cycle > 0f)
        {
            var turns = time / cycle;
            var frame = Math.Clamp((int)((turns - MathF.Floor(turns)) * CycleFrames), 0, CycleFrames - 1);
            poseTime = (frame + 0.5f) / CycleFrames * cycle;
            return frame;
        }

        if (clip == StockPoses.Fall)
        {
            var last = (int)MathF.Round(FallLength / FallStep);
            var frame = Math.Clamp((int)(time / FallStep), 0, last);
            poseTime = frame == last ? FallLength : (frame + 0.5f) * FallStep;
            return frame;
        }

        // Standing at rest only breathes, too little to see from afar.
        poseTime = 0f;
        return 0;
    }

    /// <summary>The step (of <paramref name="steps"/> round the compass) nearest <paramref name="degrees"/>, from 0 to steps - 1.</summary>
    public static int Step(float degrees, int steps)
    {
        var step = (int)MathF.Round(degrees / (360f / steps)) % steps;
        return step < 0 ? step + steps : step;
    }
}
