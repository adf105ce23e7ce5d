using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>
/// Every live particle of the world in one packed array: bursts add to it, each frame ages and moves them by
/// game time (a paused battle freezes its sparks), and the dead are dropped. The renderer reads <see cref="Live"/>.
/// </summary>
public sealed class ParticleSystem : SceneSystem
{
    private Particle[] particles = new Particle[256];
    private int count;
    private GameRandom? random;

    /// <summary>Bursts beyond this many live particles are cut short, so a huge battle cannot run away.</summary>
    public int MaxParticles { get; set; } = 20000;

    public override int Order => 200;

    public int LiveCount => count;

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>
    /// The particles' own draws, seeded from the world's seed: the same battle throws the same sparks, and a
    /// change to how an effect looks never shifts the draws that decide the battle.
    /// </summary>
    private GameRandom Random => random ??= new GameRandom(Scene.Random.Seed ^ 0x5A17C3);

    /// <summary>Throws one burst at <paramref name="position"/>; returns how many particles were born.</summary>
    public int Emit(ParticleEmitter emitter, Vector3 position, float intensity = 1f)
    {
        var wanted = Math.Min(emitter.CountFor(intensity), MaxParticles - count);
        if (wanted <= 0)
        {
            return 0;
        }

        EnsureCapacity(count + wanted);
        var frame = Scene.Time.FrameCount;
        var random = Random;
        var axis = emitter.direction.LengthSquared() > 1e-12f ? Vector3.Normalize(emitter.direction) : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(axis, side);
        var cosSpread = MathF.Cos(Math.Clamp(emitter.spread, 0f, 180f) * MathUtil.Deg2Rad);
        var origin = position + emitter.offset;
        for (var i = 0; i < wanted; i++)
        {
            // Uniform over the cap of the cone around the axis.
            var z = MathUtil.Lerp(cosSpread, 1f, random.Value());
            var phi = random.Value() * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var dir = (side * (r * MathF.Cos(phi))) + (up * (r * MathF.Sin(phi))) + (axis * z);
            var speed = emitter.speed * (1f + (emitter.speedJitter * random.Range(-1f, 1f)));
            var life = emitter.lifetime * (1f + (emitter.lifetimeJitter * random.Range(-1f, 1f)));
            particles[count++] = new Particle
            {
                BornInFrame = frame,
                Position = origin,
                Velocity = dir * speed,
                Lifetime = MathF.Max(life, 1e-3f),
                StartSize = emitter.size,
                EndSize = emitter.size * emitter.endSizeScale,
                Gravity = emitter.gravity,
                StartColor = emitter.startColor,
                EndColor = emitter.endColor,
            };
        }

        return wanted;
    }

    public void Clear() => count = 0;

    protected internal override void OnAfterFrame(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }

        var frame = Scene.Time.FrameCount;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            ref var p = ref particles[read];

            // A particle born during this frame has not lived through any of it yet.
            if (p.BornInFrame != frame)
            {
                p.Age += delta;
                if (p.Age >= p.Lifetime)
                {
                    continue;
                }

                p.Velocity.Y += p.Gravity * delta;
                p.Position += p.Velocity * delta;
            }

            if (write != read)
            {
                particles[write] = p;
            }

            write++;
        }

        count = write;
    }

    protected internal override void OnSceneUnloading() => Clear();

    private void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length)
        {
            return;
        }

        var size = particles.Length;
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref particles, size);
    }
}
