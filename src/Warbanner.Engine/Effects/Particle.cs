using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>One live particle, as the renderer draws it: a camera-facing quad of <see cref="Size"/> and <see cref="Color"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float EndSize;
    public float Gravity;
    public Vector4 StartColor;
    public Vector4 EndColor;
    internal long BornInFrame;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;

    public readonly float Size => MathUtil.Lerp(StartSize, EndSize, Life);

    public readonly Vector4 Color => Vector4.Lerp(StartColor, EndColor, Life);
}
