using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>The ray from the main camera through a window pixel, for taps on the battlefield.</summary>
public static class CameraRay
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The battle camera's vertical field of view.</summary>
    public const float FieldOfViewDegrees = 45f;

    /// <summary>The camera looks along its object's forward axis; pixels count from the top left of the window.</summary>
    public static void Through(SceneObject camera, Vector2 pixel, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        var ndcX = (2f * pixel.X / MathF.Max(1f, screenSize.X)) - 1f;
        var ndcY = 1f - (2f * pixel.Y / MathF.Max(1f, screenSize.Y));
        var tanHalf = MathF.Tan(FieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var transform = camera.Transform;
        origin = transform.Position;
        direction = Vector3.Normalize(transform.Forward + (transform.Right * (ndcX * tanHalf * aspect)) + (transform.Up * (ndcY * tanHalf)));
    }
}
