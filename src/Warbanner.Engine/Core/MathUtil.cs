/*
 * Builds and compares rotations and does small vector and scalar sums without keeping any state;
 * angles go in and out as degrees, while the trigonometry inside works in radians. LookRotation
 * and Euler make rotations, and Forward, Right and Up read one back by turning a unit axis with
 * it. RotateTowards uses Angle to work out what share of a turn fits its limit.
 */
using System.Numerics;

namespace Warbanner.Engine;

/// <summary>Small vector and rotation helpers the game leans on (Y up, forward +Z).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The rotation whose forward points along <paramref name="direction"/>, keeping up towards +Y.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var lengthSq = direction.LengthSquared();
        // A zero or non-finite direction has no heading, and dividing by its length would spread
        // NaN into the rotation.
        if (lengthSq < 1e-12f || !float.IsFinite(lengthSq))
        {
            return Quaternion.Identity;
        }

        var d = direction / MathF.Sqrt(lengthSq);
        var yaw = MathF.Atan2(d.X, d.Z);
        var horizontal = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        // A positive turn about X tips +Z downwards, hence the minus: straight up (0, 1, 0) gives
        // a pitch of -90 degrees.
        var pitch = MathF.Atan2(-d.Y, horizontal);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Rotation about +Y by <paramref name="degrees"/>.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    public static Quaternion Euler(float xDegrees, float yDegrees, float zDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yDegrees * Deg2Rad, xDegrees * Deg2Rad, zDegrees * Deg2Rad);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The dot is the cosine of half the angle. Abs treats q and -q as the one rotation they
        // are, and Min stops rounding above 1 from making Acos return NaN.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 1e-4f)
        {
            return to;
        }

        // With 90 degrees to go and a limit of 30, t is 1/3; a limit beyond the angle lands on the
        // target.
        var t = MathF.Min(1f, maxDegrees / angle);
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance < 1e-9f)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// t is not clamped: from 2 to 6, a t of 1.5 gives 8.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Distance in the ground plane, ignoring height.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
