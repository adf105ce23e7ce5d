using System.Numerics;

namespace Warbanner.Engine.Tweens;

/// <summary>
/// The jolts of one shake, drawn once when the shake is made so that the scene's seed replays it and the
/// frame rate never changes how many draws a shake takes. Each jolt swings back roughly opposite the
/// previous one; <c>randomness</c> (degrees) is how far it may stray from straight back.
/// </summary>
internal static class ShakePath
{
    /// <summary>Offsets at evenly spaced times; the first and the last are zero, so a shake ends at rest.</summary>
    public static Vector3[] Build(
        GameRandom random,
        float duration,
        Vector3 strength,
        int vibrato,
        float randomness,
        bool fadeOut)
    {
        // vibrato is jolts per second; even the shortest shake goes out and back once.
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        var points = new Vector3[segments + 1];
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        if (mask == Vector3.Zero)
        {
            return points;
        }

        var spread = Math.Clamp(randomness, 0f, 180f) * MathUtil.Deg2Rad;
        var direction = RandomDirection(random, mask);
        for (var i = 1; i < segments; i++)
        {
            if (i > 1)
            {
                direction = Turn(-direction, random, mask, spread);
            }

            // Fading out, the first jolt is at full strength and the last one is the smallest.
            var fade = fadeOut && segments > 2 ? 1f - ((i - 1f) / (segments - 1f)) : 1f;
            points[i] = direction * strength * fade;
        }

        return points;
    }

    /// <summary>The offset at progress <paramref name="t"/> (0..1), straight between jolts.</summary>
    public static Vector3 Sample(Vector3[] points, float t)
    {
        var segments = points.Length - 1;
        var at = MathUtil.Clamp01(t) * segments;
        var index = Math.Min((int)at, segments - 1);
        return Vector3.Lerp(points[index], points[index + 1], at - index);
    }

    /// <summary>A unit direction in the axes that shake (a shake of x and z never lifts the object).</summary>
    private static Vector3 RandomDirection(GameRandom random, Vector3 mask)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * mask;
            var lengthSq = v.LengthSquared();
            if (lengthSq > 1e-4f)
            {
                return v / MathF.Sqrt(lengthSq);
            }
        }

        return Vector3.Normalize(mask);
    }

    /// <summary>Tilts <paramref name="back"/> by a random angle up to <paramref name="spread"/> radians within the shaking axes.</summary>
    private static Vector3 Turn(Vector3 back, GameRandom random, Vector3 mask, float spread)
    {
        var angle = random.Range(0f, spread);
        var side = RandomDirection(random, mask);
        side -= Vector3.Dot(side, back) * back;
        var sideLengthSq = side.LengthSquared();
        if (sideLengthSq < 1e-6f)
        {
            // A single shaking axis has no side to turn to: the jolt goes straight back.
            return back;
        }

        side /= MathF.Sqrt(sideLengthSq);
        return (back * MathF.Cos(angle)) + (side * MathF.Sin(angle));
    }
}
