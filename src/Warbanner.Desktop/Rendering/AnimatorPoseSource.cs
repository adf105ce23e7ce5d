using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Poses a model from the animator on its object: the playing clip's name picks the stock pose, and the
/// clip's progress drives it, so a strike lands when the clip's hit event fires whatever the clip's
/// length. During a cross-fade the old pose blends into the new one. Models without an animator keep the
/// pose their renderer names.
/// </summary>
public sealed class AnimatorPoseSource : IPoseSource
{
    private readonly ModelPose fading = new();

    public bool TryPose(ModelRenderer renderer, ModelPose pose)
    {
        if (!TryStockPose(renderer, out var clip, out var time))
        {
            return false;
        }

        StockPoses.Evaluate(clip, time, pose);
        var animator = renderer.Owner.GetComponent<Animator>()!;
        var weight = animator.TransitionWeight;
        var previous = animator.PreviousClipName;
        if (weight < 1f && previous.Length > 0)
        {
            StockPoses.Evaluate(previous, StockTime(previous, animator.PreviousClipTime, 0f), fading);
            Blend(fading, pose, weight);
        }

        return true;
    }

    /// <summary>
    /// The stock pose and its time that the animator on <paramref name="renderer"/>'s object plays now, leaving
    /// out any cross-fade from the clip before; false when no animator drives the model.
    /// </summary>
    public static bool TryStockPose(ModelRenderer renderer, out string clip, out float time)
    {
        clip = string.Empty;
        time = 0f;
        var animator = renderer.Owner.GetComponent<Animator>();
        if (animator is null || !animator.IsActiveAndEnabled || animator.ClipName.Length == 0)
        {
            return false;
        }

        clip = animator.ClipName;
        time = StockTime(clip, animator.ClipTime, ClipLength(animator));
        return true;
    }

    /// <summary>
    /// The stock pose's time for a clip time: cycles are stretched so one pass of the clip is one stock
    /// cycle (the swing's blow meets the clip's hit); idle and fall run on the clip's own seconds.
    /// </summary>
    public static float StockTime(string clip, float clipTime, float clipLength)
    {
        var cycle = StockCycle(clip);
        if (cycle <= 0f || clipLength <= 1e-4f)
        {
            return clipTime;
        }

        return clipTime / clipLength * cycle;
    }

    /// <summary>Seconds of one stock cycle, or 0 for poses that are not cycles.</summary>
    public static float StockCycle(string clip) => clip switch
    {
        StockPoses.Walk => 1f / 1.6f,
        StockPoses.Strike => 0.8f,
        StockPoses.Loose => 1.2f,
        StockPoses.Work => 1f,
        StockPoses.Cheer => 1f / 1.5f,
        _ => 0f,
    };

    /// <summary>Blends <paramref name="from"/> into <paramref name="to"/> (kept in <paramref name="to"/>).</summary>
    public static void Blend(ModelPose from, ModelPose to, float weight)
    {
        var rotations = to.Rotations;
        var old = from.Rotations;
        for (var i = 0; i < rotations.Length; i++)
        {
            rotations[i] = Quaternion.Slerp(old[i], rotations[i], weight);
        }

        to.RootOffset = Vector3.Lerp(from.RootOffset, to.RootOffset, weight);
    }

    private static float ClipLength(Animator animator)
    {
        // One pass of the clip is its state time over its normalised time.
        var normalised = animator.NormalizedTime;
        return normalised > 1e-4f ? animator.StateTime / normalised : 0f;
    }
}
