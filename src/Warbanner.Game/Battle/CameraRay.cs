using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;

namespace Warbanner.Game.Battle;

/// <summary>The ray from the main camera through a window pixel, for taps on the battlefield.</summary>
public static class CameraRay
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The vertical field of view of a camera without a rig.</summary>
    public const float FieldOfViewDegrees = 45f;

    /// <summary>
    /// Through the battle camera's rig when the camera has one; otherwise the camera looks along its object's
    /// forward axis. Pixels count from the top left of the window.
    /// </summary>
    public static void Through(SceneObject camera, Vector2 pixel, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        if (camera.GetComponent<CameraRig>() is { } rig)
        {
            rig.ScreenPointToRay(pixel, screenSize, out origin, out direction);
            return;
        }

        var ndcX = (2f * pixel.X / MathF.Max(1f, screenSize.X)) - 1f;
        var ndcY = 1f - (2f * pixel.Y / MathF.Max(1f, screenSize.Y));
        var tanHalf = MathF.Tan(FieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var transform = camera.Transform;
        origin = transform.Position;
        direction = Vector3.Normalize(transform.Forward + (transform.Right * (ndcX * tanHalf * aspect)) + (transform.Up * (ndcY * tanHalf)));
    }
}
