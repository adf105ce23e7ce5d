using System.Numerics;

namespace Warbanner.Engine.Audio;

/// <summary>
/// Where the player hears the field from: the ground point the camera looks at, the camera's right on the
/// ground, and how far around that point a sound is heard at full loudness (wider as the camera draws back).
/// </summary>
public readonly record struct SoundListener(Vector3 Focus, Vector3 Right, float Reach, float Loudness)
{
    /// <summary>Even at the edge of the field a sound keeps a little of the other ear, as it would outdoors.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>A fight at the far end of the field, or a castle falling there, is still faintly heard.</summary>
    public const float Farthest = 0.1f;

    /// <summary>The pan and the share of loudness that carries from <paramref name="place"/> to the listener.</summary>
    public (float Pan, float DistanceGain) Hear(Vector3 place)
    {
        var offset = place - Focus;
        var across = Vector3.Dot(offset, Right);
        var pan = Math.Clamp(across / Reach, -1f, 1f) * MaxPan;

        // Height does not count: a unit on a wall is as near as one below it.
        var distance = MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));
        var beyond = Math.Max(0f, distance - Reach) / Reach;
        return (pan, Loudness * Math.Max(Farthest, 1f / (1f + (2f * beyond * beyond))));
    }
}
