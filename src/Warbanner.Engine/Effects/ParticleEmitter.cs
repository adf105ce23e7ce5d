using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>
/// How one burst of particles looks: how many, how long they live, how fast and how widely they fly, their
/// size, the pull on them, and their colour from birth to death. Sparks fall (negative gravity), smoke rises.
/// </summary>
public sealed class ParticleEmitter
{
    public int count = 10;

    /// <summary>Extra particles for each unit of the play's intensity (a harder blow throws more sparks).</summary>
    public float countPerIntensity;

    /// <summary>The most one burst throws, whatever the intensity.</summary>
    public int maxCount = 200;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float lifetimeJitter;

    public float speed = 2f;

    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float speedJitter;

    /// <summary>Half-angle in degrees of the cone particles fly in around <see cref="direction"/>; 180 is all round.</summary>
    public float spread = 30f;

    public Vector3 direction = Vector3.UnitY;

    /// <summary>Added to the play position (a puff at the feet, sparks at the chest).</summary>
    public Vector3 offset;

    public float size = 0.1f;

    /// <summary>Size at death as a multiple of the size at birth.</summary>
    public float endSizeScale = 1f;

    /// <summary>Vertical acceleration: -9.81 for sparks and rubble, a little above 0 for rising smoke.</summary>
    public float gravity;

    public Vector4 startColor = Vector4.One;

    public Vector4 endColor = new(1f, 1f, 1f, 0f);

    /// <summary>The number of particles a burst at <paramref name="intensity"/> throws.</summary>
    public int CountFor(float intensity)
    {
        var extra = float.IsFinite(intensity) ? MathF.Round(countPerIntensity * intensity) : 0f;
        var total = count + (int)Math.Clamp(extra, -count, maxCount);
        return Math.Clamp(total, 0, Math.Max(0, maxCount));
    }
}
