using System.Numerics;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>
/// Leading a moving target: where a projectile of a given ground speed meets it, found in closed form in the
/// ground plane, and the launch velocity whose arc arrives at that point's height at the same moment.
/// </summary>
public static class Interception
{
    /// <summary>Shortest flight we ever plan, so a target straight above or below the shooter gets a finite lob.</summary>
    public const float MinFlightTime = 0.25f;

    /// <summary>Ground directions shorter than this count as none.</summary>
    public const float DirectionEpsilon = 1e-5f;

    /// <summary>
    /// The aim point for a target at <paramref name="targetPosition"/> moving with <paramref name="targetSpeed"/>
    /// (its climb ignored), shot from <paramref name="attackerPosition"/> at ground speed
    /// <paramref name="bulletSpeed"/>; <paramref name="time"/> is the flight time, always positive and finite.
    /// A target the shot cannot catch (faster, or as fast, as the projectile) is aimed at where it stands.
    /// </summary>
    public static Vector3 GetHitPoint(Vector3 targetPosition, Vector3 targetSpeed, Vector3 attackerPosition, float bulletSpeed, out float time)
    {
        var dx = targetPosition.X - attackerPosition.X;
        var dz = targetPosition.Z - attackerPosition.Z;
        var wx = targetSpeed.X;
        var wz = targetSpeed.Z;

        var a = (wx * wx) + (wz * wz) - (bulletSpeed * bulletSpeed);
        var b = 2f * ((wx * dx) + (wz * dz));
        var c = (dx * dx) + (dz * dz);
        var discriminant = (b * b) - (4f * a * c);
        if (a != 0f && discriminant >= 0f)
        {
            var q = MathF.Sqrt(discriminant);
            var t1 = (q - b) / (2f * a);
            var t2 = (-b - q) / (2f * a);
            var t = MathF.Max(t1, t2);
            var aim = new Vector3(targetPosition.X + (wx * t), targetPosition.Y, targetPosition.Z + (wz * t));
            if (t > 0f && float.IsFinite(t) && IsFinite(aim))
            {
                time = t;
                return aim;
            }
        }

        time = FallbackTime(MathF.Sqrt(c), bulletSpeed);
        return targetPosition;
    }

    /// <summary>
    /// The launch velocity from <paramref name="from"/> (the shooter) toward aim point <paramref name="hitPoint"/>:
    /// <paramref name="speed"/> along the ground, and the climb that brings a body spawned at
    /// <paramref name="spawnHeight"/> to the aim height after <paramref name="time"/> under
    /// <paramref name="gravityY"/>. Never infinite or NaN.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 from, Vector3 hitPoint, float spawnHeight, float speed, float time, float gravityY)
    {
        var flat = new Vector3(hitPoint.X - from.X, 0f, hitPoint.Z - from.Z);
        var length = flat.Length();
        var direction = length > DirectionEpsilon ? flat / length : Vector3.Zero;
        if (!(time > 0f) || !float.IsFinite(time))
        {
            time = FallbackTime(length, speed);
        }

        var climb = ((hitPoint.Y - spawnHeight) / time) - (0.5f * gravityY * time);
        var velocity = new Vector3(direction.X * speed, climb, direction.Z * speed);
        return IsFinite(velocity) ? velocity : Vector3.Zero;
    }

    /// <summary>The time to cover a ground distance at the projectile's speed, held to a short positive flight.</summary>
    private static float FallbackTime(float distance, float speed)
    {
        var t = speed > 0f ? distance / speed : float.PositiveInfinity;
        return t >= MinFlightTime && float.IsFinite(t) ? t : MinFlightTime;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
