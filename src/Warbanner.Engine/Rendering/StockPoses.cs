namespace Warbanner.Engine.Rendering;

/// <summary>
/// Simple procedural poses by state name and time, enough for a battle to read at a glance:
/// idle, walk, strike, loose, work, cheer and fall. Unknown names stand at rest.
/// </summary>
public static class StockPoses
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Strike = "strike";
    public const string Loose = "loose";
    public const string Work = "work";
    public const string Cheer = "cheer";
    public const string Fall = "fall";

    /// <summary>A gate standing shut: nothing moves.</summary>
    public const string Shut = "shut";

    /// <summary>A gate's two leaves (the left and right arm groups, hinged at their outer edges) swinging back, away from its face.</summary>
    public const string Open = "open";

    public static void Evaluate(string? state, float time, ModelPose pose)
    {
        pose.Reset();
        switch (state)
        {
            case Walk:
                WalkCycle(time, pose);
                break;
            case Strike:
                StrikeSwing(time, pose);
                break;
            case Loose:
                LooseArrow(time, pose);
                break;
            case Work:
                WorkSwing(time, pose);
                break;
            case Cheer:
                CheerJump(time, pose);
                break;
            case Fall:
                FallDown(time, pose);
                break;
            case Shut:
                break;
            case Open:
                SwingOpen(time, pose);
                break;
            default:
                Breathe(time, pose);
                break;
        }
    }

    private static void Breathe(float time, ModelPose pose)
    {
        var s = MathF.Sin(time * 2f);
        pose.Set(ModelGroup.Body, 1.5f * s);
        pose.Set(ModelGroup.LeftArm, 0f, 0f, 3f + (2f * s));
        pose.Set(ModelGroup.RightArm, 0f, 0f, -3f - (2f * s));
    }

    private static void WalkCycle(float time, ModelPose pose)
    {
        var phase = time * MathF.Tau * 1.6f;
        var swing = MathF.Sin(phase);
        pose.Set(ModelGroup.LeftLeg, 30f * swing);
        pose.Set(ModelGroup.RightLeg, -30f * swing);
        pose.Set(ModelGroup.LeftArm, -22f * swing);
        pose.Set(ModelGroup.RightArm, 22f * swing);
        pose.Set(ModelGroup.MountFrontLeftLeg, 28f * swing);
        pose.Set(ModelGroup.MountBackRightLeg, 28f * swing);
        pose.Set(ModelGroup.MountFrontRightLeg, -28f * swing);
        pose.Set(ModelGroup.MountBackLeftLeg, -28f * swing);
        pose.RootOffset = new System.Numerics.Vector3(0f, 0.05f * MathF.Abs(MathF.Cos(phase)), 0f);
    }

    private static void StrikeSwing(float time, ModelPose pose)
    {
        // Wind up over the first 40% of a 0.8 s swing, then cut down fast.
        var t = Cycle(time, 0.8f);
        var raise = t < 0.4f ? Smooth(t / 0.4f) : 1f - Smooth((t - 0.4f) / 0.25f);
        pose.Set(ModelGroup.RightArm, -40f - (110f * raise));
        pose.Set(ModelGroup.Body, -6f * (1f - raise), 12f * raise);
        pose.Set(ModelGroup.LeftArm, -25f);
        pose.Set(ModelGroup.MountFrontLeftLeg, -20f * raise);
        pose.Set(ModelGroup.MountFrontRightLeg, -20f * raise);
    }

    private static void LooseArrow(float time, ModelPose pose)
    {
        var t = Cycle(time, 1.2f);
        var draw = t < 0.7f ? Smooth(t / 0.7f) : 1f - Smooth((t - 0.7f) / 0.3f);
        pose.Set(ModelGroup.LeftArm, -85f, 0f, -10f);
        pose.Set(ModelGroup.RightArm, -80f + (20f * draw), 25f * draw, 20f);
        pose.Set(ModelGroup.Body, 0f, -10f * draw);
    }

    private static void WorkSwing(float time, ModelPose pose)
    {
        var t = Cycle(time, 1f);
        var lift = t < 0.5f ? Smooth(t / 0.5f) : 1f - Smooth((t - 0.5f) / 0.2f);
        pose.Set(ModelGroup.RightArm, -20f - (130f * lift));
        pose.Set(ModelGroup.LeftArm, -20f - (100f * lift));
        pose.Set(ModelGroup.Body, -15f * (1f - lift));
    }

    private static void CheerJump(float time, ModelPose pose)
    {
        var phase = time * MathF.Tau * 1.5f;
        var wave = MathF.Sin(phase);
        pose.Set(ModelGroup.LeftArm, 0f, 0f, -150f - (15f * wave));
        pose.Set(ModelGroup.RightArm, 0f, 0f, 150f + (15f * wave));
        pose.RootOffset = new System.Numerics.Vector3(0f, 0.15f * MathF.Max(0f, wave), 0f);
    }

    private static void FallDown(float time, ModelPose pose)
    {
        // Topple backwards in 0.6 s and lie there, lifted by half the body's depth so it does not cut the ground.
        var t = Smooth(MathF.Min(1f, time / 0.6f));
        pose.Set(ModelGroup.Root, -85f * t);
        pose.Set(ModelGroup.LeftArm, 0f, 0f, -40f * t);
        pose.Set(ModelGroup.RightArm, 0f, 0f, 40f * t);
        pose.RootOffset = new System.Numerics.Vector3(0f, 0.15f * t, 0f);
    }

    private static void SwingOpen(float time, ModelPose pose)
    {
        // Both leaves swing 100 degrees back, away from the gate's face (+Z), over 1.5 s and stay open.
        var t = Smooth(MathF.Min(1f, time / 1.5f));
        pose.Set(ModelGroup.LeftArm, 0f, 100f * t, 0f);
        pose.Set(ModelGroup.RightArm, 0f, -100f * t, 0f);
    }

    private static float Cycle(float time, float length)
    {
        var t = time / length;
        return t - MathF.Floor(t);
    }

    private static float Smooth(float t)
    {
        var c = MathUtil.Clamp01(t);
        return c * c * (3f - (2f * c));
    }
}
