using Warbanner.Engine;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// The camera a world is seen through: its camera rig, or else the object tagged "MainCamera" looking
/// along its forward at the ground, or else a default view of the field's centre.
/// </summary>
public sealed class ViewCamera
{
    public const string MainCameraTag = "MainCamera";

    private readonly CameraRig fallback = new();

    public CameraRig For(Scene scene)
    {
        if (scene.TryGetSystem<RenderRegistry>()?.MainCamera is { } rig)
        {
            return rig;
        }

        if (scene.FindWithTag(MainCameraTag) is not { } holder)
        {
            return fallback;
        }

        var position = holder.Transform.Position;
        var forward = holder.Transform.Forward;
        fallback.pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        fallback.yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var distance = forward.Y < -0.05f ? position.Y / -forward.Y : 50f;
        fallback.distance = distance;
        fallback.target = position + (forward * distance);
        return fallback;
    }
}
